using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>The tutorial card and the hint corner on screens of different shapes, on the real content.</summary>
[Collection("Saved state")]
public class CardPlacementTests
{
    [Theory]
    [InlineData(720, 1280, true)]   // a tall window: the tips sit under the card, which moves up
    [InlineData(1920, 1080, false)] // full screen on a wide monitor: the tips sit far left, the card stays down
    public void The_card_moves_up_only_when_the_hint_corner_lies_under_it(int width, int height, bool lifted)
    {
        var game = new TestGame(save: prefs => prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, 2)).Load("Level 1");
        game.World.ScreenSize = new Vector2(width, height);
        game.Host.RunSeconds(0.5f);
        var player = game.Find<PlayerMoveController>();
        player.AddToStore(game.Library.GetAsset<DropInfo>("items/orange", out _)!, 2, null);
        game.Host.RunFrames(2);

        var tips = game.Find<LevelUIController>().CreateFromHandTipContainer!;
        Assert.True(tips.GameObject.ActiveInHierarchy && tips.ChildCount > 0);
        Assert.Equal(lifted, game.Find<TutorialCardPlacement>().IsLifted);
    }
}
