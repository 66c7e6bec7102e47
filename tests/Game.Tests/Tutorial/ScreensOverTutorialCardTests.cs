/*
 * Checks that each screen of the level draws over the tutorial card, and that settings opened from
 * that screen draw over it in turn. The theory starts at a step whose card is visible, opens one
 * screen by name through Open, and compares positions in the UI draw list, where later entries are
 * painted on top. Under tells which part of the UI a drawn graphic belongs to.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>The level's screens and the tutorial's card at the same moment, on the real content.</summary>
[Collection("Saved state")]
public class ScreensOverTutorialCardTests
{
    /// <summary>
    /// Climbs from t through its parents, starting with t itself, so the root counts as under
    /// itself. Reaching the top without meeting the root gives false.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>
    /// The names double as the names of the HUD's children, by which the test finds the opened
    /// screen. A name without a case opens nothing, and the test then fails on its active check.
    /// </summary>
    private static void Open(TestGame game, LevelUIController hud, string screen)
    {
        var scene = game.World.Scenes.ActiveScene!;
        var freezer = scene.Find("freezer zone")!.GetComponent<OpenBuild>()!;
        var orange = game.Library.GetAsset<DropInfo>("items/orange", out _)!;
        switch (screen)
        {
            case "need money screen": hud.ShowNeedMoneyScreen(freezer); break;
            case "reward open screen": hud.ShowRewardOpenScreen(null, "Freezer", freezer); break;
            case "new equipment screen": hud.ShowNewEquip(null, "Freezer", null); break;
            case "new recipe screen": hud.ShowNewRecipe(new Recipe { Input = orange, Output = orange }); break;
            case "hiring screen": hud.ShowHiringScreen(); break;
            case "next level screen": hud.ShowNextLevelScreen(); break;
            case "level finish screen": hud.ShowLevelFinish(); break;
            case "booster popup": game.Find<AdsScreen>().OnFinished(); break;
        }
    }

    [Theory]
    [InlineData("need money screen")]
    [InlineData("reward open screen")]
    [InlineData("new equipment screen")]
    [InlineData("new recipe screen")]
    [InlineData("hiring screen")]
    [InlineData("next level screen")]
    [InlineData("level finish screen")]
    [InlineData("booster popup")]
    public void A_screen_that_opens_while_the_tutorial_card_shows_draws_over_the_card_like_the_pause_panel(string screen)
    {
        var game = new TestGame(save: prefs => prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, 7)).Load("Level 1");
        game.Host.RunSeconds(3f);
        var hud = game.Find<LevelUIController>();
        var card = game.World.Scenes.ActiveScene!.Find("tutorial/hints")!.Transform;
        var opened = hud.Transform.Find(screen)!;

        Open(game, hud, screen);
        game.Host.RunSeconds(1f);
        Assert.True(opened.GameObject.ActiveInHierarchy);

        var drawn = game.World.Ui().BuildDrawList().Select(d => d.Graphic.Transform).ToList();
        // The card's last graphic is compared with the screen's first, so the two may not
        // interleave: if the card ends at index 9, the screen must start at 10 or later. A screen
        // that draws nothing gives -1 and fails too.
        int lastOfCard = drawn.FindLastIndex(t => Under(t, card));
        int firstOfScreen = drawn.FindIndex(t => Under(t, opened));
        Assert.True(lastOfCard >= 0, "the tutorial card is on screen");
        Assert.True(firstOfScreen > lastOfCard, $"{screen} starts drawing at {firstOfScreen}, the card ends at {lastOfCard}");

        hud.ShowSettings();
        game.Host.RunFrames(2);
        var settings = hud.Transform.Find("settings")!;
        // The list is a snapshot taken before settings opened, so it has to be built again.
        drawn = game.World.Ui().BuildDrawList().Select(d => d.Graphic.Transform).ToList();
        Assert.True(drawn.FindIndex(t => Under(t, settings)) > drawn.FindLastIndex(t => Under(t, opened)),
            "settings opened from it draw over it");
    }
}
