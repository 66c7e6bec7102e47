using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Turns one input item into one output item at a kitchen station.</summary>
public class Recipe : DataAsset
{
    /// <summary>The item used up, one per cooking.</summary>
    public DropInfo Input { get; init; } = null!;

    public DropInfo Output { get; init; } = null!;

    /// <summary>Seconds a worker needs to cook it.</summary>
    public float WorkerProcessingTime { get; init; }

    /// <summary>When set, stands for this dish and its siblings in the player's hand hint.</summary>
    public Sprite? GroupOutputIcon { get; init; }

    /// <summary>The recipe's own picture; without one the dish's icon is shown (<see cref="ShownIcon"/>).</summary>
    public Sprite? Icon { get; init; }

    /// <summary>The dish's silhouette while the player cooks it.</summary>
    public Sprite? DarkIcon { get; init; }

    /// <summary>Money granted when the player unlocks the recipe.</summary>
    public int MoneyReward { get; init; }

    /// <summary>Seconds the player needs to cook it without tapping.</summary>
    public float CookingTime { get; init; } = 5f;

    /// <summary>Seconds each tap of the player takes off the cooking.</summary>
    public float DecreaseTimePerTap { get; init; } = 1f;

    public Sprite? ShownIcon => Icon ?? Output?.Icon;

    public override string ToString() => $"{Input} -> {Output}";
}
