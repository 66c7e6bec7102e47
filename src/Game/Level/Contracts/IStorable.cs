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

    /// <summary>
    /// Where flying items head. A receiver whose point is not its own object implements this explicitly
    /// over a named point (<c>ReceivePoint</c>), so a component's <c>Transform</c> is always its own.
    /// </summary>
    Transform Transform { get; }
}
