namespace SnackStack.Game;

/// <summary>One zone the player stands in.</summary>
public sealed class TriggerStay
{
    /// <summary>Seconds of standing left before the zone may interact.</summary>
    public float Delay { get; set; }

    /// <summary>The zone is a build zone.</summary>
    public bool IsOpenBuild { get; set; }

    /// <summary>The zone was handed items and waits for the player to leave.</summary>
    public bool IsUsed { get; set; }

    /// <summary>The player was walking when it entered.</summary>
    public bool IsPlayerMoving { get; set; }
}
