/*
 * Ends a tutorial step with success on the OnOpenNextLevelScreen event of the player's level
 * screens, listened to between Track and ForceStop.
 */
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Succeeds when the next-level screen opens.</summary>
public sealed class OpenNextLevelEndCondition : TutorialEndCondition
{
    private PlayerMoveController? currentPlayer;
    private LevelUIController? screens;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        currentPlayer = player;
        screens = player.LevelUIController ?? throw new InvalidOperationException($"OpenNextLevelEndCondition on '{Name}': the player has no level screens");
        screens.OnOpenNextLevelScreen += OnOpenNextLevelScreen;
    }

    public override void ForceStop()
    {
        if (screens != null) screens.OnOpenNextLevelScreen -= OnOpenNextLevelScreen;
        // Cleared so that a repeated stop, such as the one on destruction after a report, finds
        // nothing to undo.
        screens = null;
    }

    private void OnOpenNextLevelScreen()
    {
        ForceStop();
        Complete(true);
    }
}
