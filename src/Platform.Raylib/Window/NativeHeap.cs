using System.Runtime.InteropServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The C heap that GL and Raylib allocate from (glibc's; elsewhere this does nothing). Blocks of
/// <see cref="BigBlock"/> or more (font atlases and their pictures, big textures) get pages of their own, handed
/// back when freed (see <see cref="KeepBigBlocksApart"/>); what the rest leaves free inside the heap is handed
/// back with <see cref="Trim"/>.
/// </summary>
internal static partial class NativeHeap
{
    private static bool available = OperatingSystem.IsLinux();

    /// <summary>Blocks this large or larger are mapped apart from the heap.</summary>
    internal const int BigBlock = 2 * 1024 * 1024;

    private const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>
    /// Left alone, glibc raises its threshold for mapping a block apart to the largest block freed so far: once
    /// the first font atlas (a few megabytes, made and freed again at its upload) is gone, every later atlas and
    /// texture is cut from the heap and leaves holes there that are never given back, and the heap grows by ten
    /// to twenty megabytes over a few minutes of play. Fixing the threshold at two megabytes keeps those apart;
    /// the heap's top is still kept while less than two such blocks are free there, as glibc does by itself, so
    /// that GL's per-draw buffers (smaller) stay in the heap instead of being mapped and unmapped every frame.
    /// Called before the window opens.
    /// </summary>
    public static void KeepBigBlocksApart()
    {
        if (!available) return;
        try
        {
            mallopt(MmapThreshold, BigBlock);
            mallopt(TrimThreshold, 2 * BigBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    /// <summary>Returns the heap's free pages to the system.</summary>
    public static void Trim()
    {
        if (!available) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
