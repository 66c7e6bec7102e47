/*
 * Lets a tutorial step start when the player's store is empty or holds a listed drop, testing in
 * Track and, if that fails, at each store change until it passes.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Ready once the player carries nothing, or carries one of <see cref="drops"/>.</summary>
public sealed class PlayerEmptyStoreStartCondition : TutorialStartCondition
{
    [Setting] private DropInfo[] drops = [];

    private PlayerMoveController? player;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        this.player = player;
        if (IsMet()) Ready();
        else player.OnChangeStore += OnChangeStore;
    }

    public override void ForceStop()
    {
        if (player != null) player.OnChangeStore -= OnChangeStore;
    }

    private void OnChangeStore()
    {
        if (!IsMet()) return;
        ForceStop();
        Ready();
    }

    private bool IsMet()
    {
        var store = player!.Store;
        // An empty store passes before the list is read, so with no drops set only empty hands
        // will do.
        if (store.Count == 0) return true;
        foreach (var drop in drops)
            if (store.ContainsKey(drop)) return true;
        return false;
    }
}
