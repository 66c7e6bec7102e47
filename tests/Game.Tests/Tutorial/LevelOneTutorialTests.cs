/*
 * Plays the first level's tutorial on the real content and checks its cards, arrow, saved step
 * count and analytics. LevelOne writes preferences before the level loads, so a test can begin at
 * a chosen step; the host then runs game time, and the tests act through the joystick or the
 * player's store. Two longer tests let the autoplayer go through every step, one inside a TestGame
 * and one through the launcher with files on disk. The second class covers the late steps around
 * buying the freezer zone.
 */
using System.Numerics;
using System.Text.Json;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>The tutorial of the first level, on the real content.</summary>
[Collection("Saved state")]
public class LevelOneTutorialTests
{
    /// <summary>
    /// The position in this array is the step index used by the tests: index 2, "press_oranges", is
    /// where a saved step of 2 resumes, and index 7 is "buy_zone". Reordering the steps means
    /// changing the saved steps in the tests as well.
    /// </summary>
    private static readonly string[] StepNames =
        ["move", "pick_oranges", "press_oranges", "cook_faster", "serve_customer", "collect_money", "earn_money", "buy_zone", "open_next_level"];

    private static TestGame LevelOne(int savedStep = 0, string? store = null) =>
        new TestGame(save: prefs =>
        {
            // A saved step of 0 stands for a new player. The store is written only when given, so
            // otherwise the player's store key is left unset.
            prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, savedStep);
            if (store != null) prefs.SetString(SaveDataManager.PLAYER_STORE, store);
        }).Load("Level 1");

    /// <summary>
    /// Finds hidden cards as well as shown ones, which lets tests assert that a card is inactive. A
    /// wrong name gives null and fails when the result is used.
    /// </summary>
    private static GameObject Hint(TestGame game, string name) => game.World.Scenes.ActiveScene!.Find("tutorial/hints/cards/" + name)!;

    [Fact]
    public void A_new_player_is_told_how_to_walk_and_walking_moves_the_arrow_onto_the_orange_tree()
    {
        var game = LevelOne();
        var tutorial = game.Find<TutorialController>();
        game.Host.RunSeconds(0.5f);

        var move = Hint(game, "move");
        Assert.True(move.ActiveSelf);
        var keys = move.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("W", keys);
        Assert.Contains(keys, k => k.Contains("arrow keys") && k.Contains("mouse"));
        // The walking step has no place to point at, so the arrow must stay hidden until the next
        // step starts.
        Assert.False(tutorial.IsArrowShown);

        // The stick is held for 0.3 seconds and then let go with null; that short walk is enough
        // to end the first step.
        game.Host.SetJoystick(new Vector2(0, -1));
        game.Host.RunSeconds(0.3f);
        game.Host.SetJoystick(null);

        Assert.False(move.ActiveSelf);
        Assert.True(Hint(game, "pick").ActiveSelf);
        Assert.True(tutorial.IsArrowShown);
        var tree = game.Find<DropProcessingBuild>();
        Assert.Equal(tree.TutorialPlace!.Position, tutorial.Arrow!.Position);
        Assert.True(game.World.Scenes.ActiveScene!.Find("tutorial/line")!.GetComponent<LineRenderer>()!.Enabled);
        // The new count is saved as soon as the step ends, so a restart at this point would resume
        // at picking oranges.
        Assert.Equal(1, game.SaveData.LastTutorialStep);
    }

    [Fact]
    public void A_restart_in_the_middle_resumes_at_the_saved_step()
    {
        var game = LevelOne(savedStep: 2, store: """{"Elements":[{"Count":3,"DropName":"Orange"}]}""");
        var tutorial = game.Find<TutorialController>();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(2, tutorial.CurrentStepIndex);
        Assert.True(Hint(game, "press").ActiveSelf);
        Assert.False(Hint(game, "move").ActiveSelf);
        Assert.Equal(game.World.Scenes.ActiveScene!.Find("press pad")!.Transform.Position, tutorial.Arrow!.Position);
    }

    [Fact]
    public void The_card_moves_up_out_of_the_way_while_the_corner_shows_tips_for_what_the_player_carries()
    {
        // No store is saved here, so the player starts empty-handed, the corner has no tips and
        // the card stays in its low position.
        var game = LevelOne(savedStep: 2);
        var placement = game.Find<TutorialCardPlacement>();
        var tips = game.Find<LevelUIController>().CreateFromHandTipContainer!;
        game.Host.RunSeconds(0.5f);
        Assert.False(placement.IsLifted);

        var player = game.Find<PlayerMoveController>();
        player.AddToStore(game.Library.GetAsset<DropInfo>("items/orange", out _)!, 2, null);
        // The tips and the card's position are checked after two frames rather than straight after
        // the store changes, which gives the UI time to follow.
        game.Host.RunFrames(2);
        Assert.True(tips.GameObject.ActiveInHierarchy && tips.ChildCount > 0);
        Assert.True(placement.IsLifted);
        Assert.True(Hint(game, "press").ActiveSelf);
        // Takes the highest top edge among the visible tips, leaving inactive children out. Y
        // grows upward here: with the tips ending at 200, the card's lower edge must lie between
        // 200 and 240.
        float tipsTop = tips.Children.Where(c => c.GameObject.ActiveSelf).Max(c => c.GameObject.GetComponent<RectTransform>()!.CanvasRect.YMax);
        float cardBottom = Hint(game, "press").GetComponent<RectTransform>()!.CanvasRect.Y;
        Assert.InRange(cardBottom - tipsTop, 0f, 40f); // just above the tips, not far up the screen

        // Removing the same two oranges empties the store again, and the card must come back down
        // rather than stay lifted.
        player.RemoveFromStore(game.Library.GetAsset<DropInfo>("items/orange", out _)!, 2, true);
        game.Host.RunFrames(2);
        Assert.False(placement.IsLifted);
    }

    [Theory]
    [InlineData(9)]  // every step done: the saved count stands on the closing step
    [InlineData(10)] // and past it, once that closing step was run too
    public void A_finished_tutorial_never_shows_again(int savedStep)
    {
        var game = LevelOne(savedStep);
        var tutorial = game.Find<TutorialController>();
        // Three seconds pass before the checks, so a step that started late would show up as a
        // visible card, an arrow or a changed count.
        game.Host.RunSeconds(3f);

        Assert.False(tutorial.IsRunning);
        Assert.False(tutorial.IsArrowShown);
        Assert.DoesNotContain(game.World.Scenes.ActiveScene!.Find("tutorial/hints/cards")!.Transform.Children, c => c.GameObject.ActiveSelf);
        // Loading a finished tutorial must leave the count alone; a reset would bring the whole
        // tutorial back at the next start.
        Assert.Equal(savedStep, game.SaveData.LastTutorialStep);
    }

    [Fact]
    public void The_autoplayer_plays_the_tutorial_by_following_its_arrow_and_completes_every_step_in_order()
    {
        var game = new TestGame(seed: 2).Load("Level 1");
        var tutorial = game.Find<TutorialController>();
        var bot = Autoplayer.Attach(game.World);

        // The last step waits for the next level's price: up to the level's twenty minutes.
        Assert.True(game.Host.RunUntil(() => !tutorial.IsAlive || tutorial.CurrentStepIndex >= 8 && !tutorial.IsRunning || game.ActiveScene != "Level 1", 1200f),
            $"the tutorial stopped at step {tutorial.CurrentStepIndex}: {bot.Doing}");

        // The first parameter of a tutorial event is its step name. All is read rather than Sent,
        // so the check does not depend on when events are sent.
        var names = game.Analytics.All.Where(e => e.Name == "tutorial").Select(e => e.Parameters[0].Value).ToList();
        Assert.Equal(StepNames, names);
        // Picking, pressing, serving, collecting and buying the zone were each found by the arrow, not by the orders.
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7 }, bot.TutorialStepsFollowed);
        Assert.Equal(0, game.World.ErrorCount);
    }

    [Fact]
    public void From_a_fresh_save_the_autoplayer_finishes_the_tutorial_and_analytics_holds_each_step_once_in_order()
    {
        // A new data directory means there are no saved preferences, so the run starts at step 0.
        // Prefs and analytics are read back from the same directory afterwards.
        var data = RepoPaths.NewDataDir();
        var err = new StringWriter();
        // Runs the real launcher without a window for 720 seconds of game time, which is twelve
        // minutes, with a fixed seed for the run.
        int code = SnackStack.Launcher.Run(
            ["--headless", "--bot", "--game-seconds", "720", "--data-dir", data, "--content", RepoPaths.Content, "--seed", "1"],
            new StringWriter(), err);
        Assert.True(code == 0, err.ToString());

        // The analytics file holds one JSON object per line, in the order of the events, so list
        // positions can be compared below.
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var steps = events.Where(e => e.GetProperty("name").GetString() == "tutorial")
            .Select(e => e.GetProperty("params").GetProperty("step_name").GetString()).ToList();
        // Comparing whole lists catches a step reported twice as well as one that is missing or
        // out of order.
        Assert.Equal(StepNames, steps);
        // The tutorial came before the first level was finished, and the next level starts with a clean step count.
        int finished = events.FindIndex(e => e.GetProperty("name").GetString() == "level_finish");
        // If no level was finished, FindIndex gives -1 and this fails, since nine tutorial events
        // put the last one at index 8 or later.
        Assert.True(finished > events.FindLastIndex(e => e.GetProperty("name").GetString() == "tutorial"));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // A missing key counts as 0, so both an erased step count and one written as 0 pass as a
        // clean start.
        Assert.Equal(0, prefs.RootElement.TryGetProperty(SaveDataManager.LAST_TUTORIAL_STEP, out var step) ? step.GetInt32() : 0);
        Assert.True(prefs.RootElement.GetProperty(SaveDataManager.LAST_LEVEL).GetInt32() >= 2);
    }
}

/// <summary>
/// Starts the first level just before the freezer purchase, to check how the saving and buying
/// steps end. Sharing the "Saved state" collection keeps xUnit from running these tests in parallel
/// with the other classes in it.
/// </summary>
[Collection("Saved state")]
public class LevelOneZoneStepTests
{
    private static TestGame LevelOne(int savedStep, string? zones = null) =>
        new TestGame(save: prefs =>
        {
            prefs.SetInt(SaveDataManager.LAST_TUTORIAL_STEP, savedStep);
            // The zones string records what has already been paid into each zone, by zone id;
            // without it the freezer starts unpaid.
            if (zones != null) prefs.SetString(SaveDataManager.LEVEL_DROP_OBJECTS, zones);
        }).Load("Level 1");

    [Fact]
    public void Saving_up_ends_when_the_coins_reach_the_freezer_s_price_and_the_arrow_then_shows_its_pad()
    {
        var game = LevelOne(savedStep: 6);
        var tutorial = game.Find<TutorialController>();
        var player = game.Find<PlayerMoveController>();
        var freezer = game.World.Scenes.ActiveScene!.Find("freezer zone")!.GetComponent<OpenBuild>()!;
        game.Host.RunSeconds(0.5f);
        Assert.Equal(6, tutorial.CurrentStepIndex);

        // Leaves the player one coin short of the price read from the zone itself: for a price of
        // 30 that is 29 coins. The step must hold here and end only with the next coin.
        player.AddToStore(player.MoneyDropInfo, freezer.NeedDropCount(freezer.NeedDrop!) - 1, null);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(6, tutorial.CurrentStepIndex);

        player.AddToStore(player.MoneyDropInfo, 1, null);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(7, tutorial.CurrentStepIndex);
        Assert.True(tutorial.IsArrowShown);
        Assert.Equal(freezer.TutorialPlace!.Position, tutorial.Arrow!.Position);
    }

    [Fact]
    public void The_buying_step_of_a_freezer_already_paid_for_completes_as_soon_as_it_begins()
    {
        // Thirty coins already lie in the freezer's store, which covers its price, so the buying
        // step has nothing left to wait for.
        var game = LevelOne(savedStep: 7, zones: """{"Elements":[{"Id":"level1_freezer","Store":[{"Count":30,"DropName":"Money"}]}]}""");
        var tutorial = game.Find<TutorialController>();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(8, tutorial.CurrentStepIndex);
        // Only the buying step is reported, although the index already stands on step 8.
        Assert.Equal(new[] { "buy_zone" }, game.Analytics.All.Where(e => e.Name == "tutorial").Select(e => e.Parameters[0].Value));
    }
}
