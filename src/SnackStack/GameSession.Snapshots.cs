using SnackStack.Platform;

namespace SnackStack;

/// <summary>
/// The state snapshots of a run (<c>--dump-state FILE</c>): one when the run ends, and in the window one more
/// at every press of F12, numbered beside it, so a player can mark the moment a bug shows.
/// </summary>
public sealed partial class GameSession
{
    private int snapshotsTaken;

    /// <summary>The save's keys as the game sees them now.</summary>
    private IEnumerable<KeyValuePair<string, object>> SaveEntries() => prefs switch
    {
        FilePreferences file => file.Entries(),
        MemoryPreferences memory => memory.Values,
        _ => [],
    };

    /// <summary>In the window, F12 writes a numbered snapshot after the frame it was pressed in.</summary>
    private void SnapshotOnF12()
    {
        if (options.DumpState == null) return;
        World.AfterFrame += () =>
        {
            if (!World.Input.WasKeyPressed(Key.F12)) return;
            string path = StateSnapshot.Numbered(options.DumpState, ++snapshotsTaken);
            if (StateSnapshot.TryWrite(path, World, SaveEntries(), out var problem)) log.Info($"state snapshot: {path}");
            else log.Error($"state snapshot: could not write {path}: {problem}");
        };
    }

    /// <summary>The snapshot at the end of the run; a file that cannot be written is said, and the run still ends well.</summary>
    private void SnapshotAtEnd(TextWriter stderr)
    {
        if (options.DumpState == null) return;
        if (StateSnapshot.TryWrite(options.DumpState, World, SaveEntries(), out var problem)) log.Info($"state snapshot: {options.DumpState}");
        else stderr.WriteLine($"snackstack: could not write the state snapshot {options.DumpState}: {problem}");
    }
}
