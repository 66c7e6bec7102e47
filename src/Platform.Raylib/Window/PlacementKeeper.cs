namespace SnackStack.Platform.Raylib;

/// <summary>
/// Decides when the window's placement is written while the game runs: once a resize or a move has settled,
/// not on every frame of a drag, so that a crash loses no resize the player made.
/// </summary>
public sealed class PlacementKeeper
{
    /// <summary>How long a placement stays unchanged before it counts as settled, in seconds of real time.</summary>
    public const double SettleSeconds = 0.5;

    private WindowPlacement? written;
    private WindowPlacement? seen;
    private double seenSince;

    /// <param name="written">The placement already on disk or the window opened with; it is not written again.</param>
    public PlacementKeeper(WindowPlacement? written)
    {
        this.written = written;
        seen = written;
    }

    /// <summary>Fed every frame with the placement now; true when it has settled and differs from the one written.</summary>
    public bool ShouldWrite(WindowPlacement now, double time)
    {
        if (now != seen)
        {
            seen = now;
            seenSince = time;
            return false;
        }
        if (now == written || time - seenSince < SettleSeconds) return false;
        written = now;
        return true;
    }

    /// <summary>The placement was written by someone else (as the window closes).</summary>
    public void Written(WindowPlacement placement) => written = placement;
}
