namespace SnackStack;

/// <summary>
/// A run without a window allocates little: a ten-minute run of a full Level 5 about 27 MB in all, a third of it
/// while the level is built. With the young generation held to 4 MB for the window's sake, that build stopped for
/// two or three collections of 5 to 15 ms each, which found most of what they looked at still alive. Such a run
/// therefore starts with collections held back for its first <see cref="HeldBytes"/>; past them the runtime
/// collects as it always does. What the run allocates stays in memory until then (about 12 MB more at the end of
/// that ten-minute run).
/// </summary>
internal static class HeadlessCollections
{
    public const long HeldBytes = 32L * 1024 * 1024;

    public static void HoldBackIfHeadless(string[] args)
    {
        if (!args.Contains("--headless")) return;
        // A runtime that cannot set that much aside just collects as usual.
        try { GC.TryStartNoGCRegion(HeldBytes); }
        catch (ArgumentOutOfRangeException) { }
    }
}
