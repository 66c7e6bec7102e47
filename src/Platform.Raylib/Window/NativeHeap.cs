using System.Runtime.InteropServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The C heap that GL, Skia and Raylib allocate from: what start-up and freed textures leave free inside it
/// is handed back to the system with <see cref="Trim"/> (glibc's; elsewhere it does nothing). The heap's own
/// big-block policy is left alone: fixing it makes GL map and unmap its per-draw buffers every frame.
/// </summary>
internal static partial class NativeHeap
{
    private static bool available = OperatingSystem.IsLinux();

    /// <summary>Returns the heap's free pages to the system.</summary>
    public static void Trim()
    {
        if (!available) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
