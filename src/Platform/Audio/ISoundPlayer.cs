namespace SnackStack.Platform;

/// <summary>Plays the game's sound clips by name. The window plays them; headless runs record them.</summary>
public interface ISoundPlayer
{
    /// <summary>Starts a clip from its beginning; false when no clip has that name (nothing plays).</summary>
    bool Play(string clip, float volume = 1f, float pitch = 1f);

    /// <summary>Stops every playing instance of the clip.</summary>
    void Stop(string clip);

    /// <summary>While on, a played clip starts again each time it ends, until it is stopped.</summary>
    void Loop(string clip, bool on);
}

/// <summary>No sound at all, but a record of what was asked: headless runs and tests use it.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    private readonly List<string> played = new();
    private readonly HashSet<string> looping = new();
    private readonly HashSet<string> stopped = new();

    /// <summary>Clip names known to this player; null means every name is accepted.</summary>
    public HashSet<string>? KnownClips { get; init; }

    public IReadOnlyList<string> Played => played;
    public IReadOnlyCollection<string> Looping => looping;
    public int StopCount { get; private set; }
    public IReadOnlyCollection<string> Stopped => stopped;

    public bool Play(string clip, float volume = 1f, float pitch = 1f)
    {
        if (KnownClips != null && !KnownClips.Contains(clip)) return false;
        played.Add(clip);
        return true;
    }

    public void Stop(string clip)
    {
        StopCount++;
        stopped.Add(clip);
    }

    public void Loop(string clip, bool on)
    {
        if (on) looping.Add(clip); else looping.Remove(clip);
    }
}
