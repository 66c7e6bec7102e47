using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Anything that can receive items: the player, workers, customers, counters, build zones and the
/// building-side receivers. A giver asks <see cref="NeedDropCount"/> first and gives at most that many.
/// </summary>
public interface IStorable
{
    /// <summary>Receives <paramref name="count"/> items now. <paramref name="owner"/> is the giving holder, or none. No limit is applied here.</summary>
    void AddToStore(DropInfo dropInfo, int count, IStorable? owner);

    /// <summary>How many of the item it takes now; 0 or less means none.</summary>
    int NeedDropCount(DropInfo dropInfo);

    /// <summary>Where flying items head.</summary>
    Transform Transform { get; }
}
