/*
 * Starts the real first level from a prepared save holding three oranges and checks that the hand
 * tips and the lifted tutorial card follow without a new pickup. The save is written before Load,
 * and half a second of game time lets the interface react.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

/// <summary>The hint corner of the first level after a restart, on the real content.</summary>
[Collection("Saved state")]
public class RestoredHintsTests
{
    [Fact]
    public void Oranges_carried_over_from_the_save_are_hinted_at_once_and_lift_the_tutorial_card()
    {
        var game = new TestGame(save: prefs =>
        {
            prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, 2);
            prefs.SetString(SaveDataManager.PLAYER_STORE, """{"Elements":[{"Count":3,"DropName":"Orange"}]}""");
        }).Load("Level 1");
        game.Host.RunSeconds(0.5f);

        var tips = game.Find<LevelUIController>().CreateFromHandTipContainer!;
        Assert.True(tips.GameObject.ActiveInHierarchy);
        Assert.Contains(tips.Children, c => c.GameObject.ActiveSelf);
        Assert.True(game.Find<TutorialCardPlacement>().IsLifted);
    }
}
