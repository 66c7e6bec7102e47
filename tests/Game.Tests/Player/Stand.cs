using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

/// <summary>A spot that counts how often the player's standing made it react.</summary>
public sealed class Kiosk : Component, IInteractable
{
    public int Interactions;
    public bool Answer = true;

    public bool Interact()
    {
        Interactions++;
        return Answer;
    }

    public void BotInteract(Worker worker) { }
}

/// <summary>A receiver that wants a fixed number of some items and writes down when each batch came.</summary>
public sealed class Receiver : Component, IStorable
{
    public readonly Dictionary<DropInfo, int> Wants = new();
    public readonly Dictionary<DropInfo, int> Got = new();
    public readonly List<(double Time, int Count, int FlyingBefore)> Batches = new();

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        Got[dropInfo] = Got.GetValueOrDefault(dropInfo) + count;
        Wants[dropInfo] = Wants.GetValueOrDefault(dropInfo) - count;
        int flying = World.Scenes.ActiveScene!.FindComponents<DropObject>().Count(d => d.TargetPlayer == this);
        Batches.Add((World.TimeExact, count, flying));
    }

    public int NeedDropCount(DropInfo dropInfo) => Wants.GetValueOrDefault(dropInfo);
}
