/*
 * Ends a tutorial step on the vault manager's first OnPlayerMove event: Track subscribes, and the
 * handler unsubscribes and reports success.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Succeeds as soon as the player walks.</summary>
public sealed class MoveEndCondition : TutorialEndCondition
{
    [Setting] private GameVaultManager? vaultManager;

    private GameVaultManager? watched;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        watched = vaultManager ?? throw new InvalidOperationException($"MoveEndCondition on '{Name}' has no vaultManager");
        watched.OnPlayerMove += OnPlayerMove;
    }

    public override void ForceStop()
    {
        if (watched != null) watched.OnPlayerMove -= OnPlayerMove;
        watched = null;
    }

    private void OnPlayerMove()
    {
        // Unsubscribes before reporting, because Complete can begin the next step from inside this
        // call.
        ForceStop();
        Complete(true);
    }
}
