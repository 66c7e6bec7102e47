/*
 * Checks how a level counts completed orders, unlocks recipes by that count, saves progress, moves
 * on to the next level and shows a new zone. Most tests prepare a LevelFixture, call Start, act on
 * f.Level and then compare the save, the sounds or the analytics. WithUnlocks supplies the recipe
 * tests with one shared set of thresholds. A restart is played by giving one fixture's Prefs to a
 * second fixture, which then reads the same save.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

public class LevelControllerTests
{
    /// <summary>
    /// Items are made with a price: soup 4, cake 6 and dough 0. Each call makes new Recipe objects,
    /// so after a restart earlier unlocks can be recognised only by the names in the save, not by
    /// object identity.
    /// </summary>
    private static (LevelFixture f, Recipe at3, Recipe at5, Recipe free) WithUnlocks(MemoryPreferences? prefs = null)
    {
        var f = new LevelFixture(prefs);
        var soup = LevelFixture.Item("soup", 4);
        var cake = LevelFixture.Item("cake", 6);
        var dough = LevelFixture.Item("dough", 0);
        var at3 = LevelFixture.Recipe(f.Tomato, soup);
        var at5 = LevelFixture.Recipe(f.Bread, cake);
        var free = LevelFixture.Recipe(f.Bread, dough);
        f.OpenLater((free, 2), (at3, 3), (at5, 5));
        return (f, at3, at5, free);
    }

    [Theory]
    [InlineData(typeof(LevelController))]
    [InlineData(typeof(PlayerMoveController))]
    public void A_level_object_without_a_saved_game_fails_loudly_instead_of_keeping_its_money_in_memory(Type type)
    {
        var log = new MemoryLog();
        // The host is built by hand because LevelFixture brings a save with it, and this test
        // needs a level without one.
        var host = new HeadlessHost(log: log);
        var scene = new Scene("no save");
        var go = new GameObject("level");
        go.AddComponent(type);
        scene.Add(go);
        host.World.Scenes.Activate(scene);
        // The exception's type is left open. What matters is the log line, which must name the
        // component, its object and the missing setting.
        Assert.ThrowsAny<Exception>(host.Step);
        Assert.True(log.Contains($"{type.Name} on 'level' needs a SaveDataManager (saveData)"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Settings_written_by_a_fixture_go_through_the_loader_and_a_misspelt_one_is_named_like_a_scene_file_s()
    {
        var f = new LevelFixture();
        f.Data(f.Level, """{ "nextLevelPrice": 250, "idlePointsContainer": "#player" }""");
        Assert.Equal(250, f.Level.NextLevelPrice);
        // The misspelling is intended: the error must give the JSON path and the unknown name. The
        // case below uses a valid setting whose object does not exist.
        var error = Assert.Throws<InvalidOperationException>(() => f.Data(f.Level, """{ "moneyDorp": "@items/money" }"""));
        Assert.Contains("at $.moneyDorp: LevelController has no setting 'moneyDorp'", error.Message);
        error = Assert.Throws<InvalidOperationException>(() => f.Data(f.Level, """{ "idlePointsContainer": "#nobody" }"""));
        Assert.Contains("no object named 'nobody'", error.Message);
    }

    [Fact]
    public void Orders_unlock_one_sellable_recipe_each_at_its_count()
    {
        var (f, at3, at5, free) = WithUnlocks();
        f.Start();
        var counts = new List<int>();
        f.Level.OnCompleteOrder += (_, n) => counts.Add(n);
        var unlockedAfter = new List<List<string>>();

        for (int i = 0; i < 6; i++)
        {
            f.Level.CompleteOrder(null!);
            // The rows are compared after the loop, so each read must give a list of its own; one
            // shared list would show the final state six times.
            unlockedAfter.Add(f.Save.OpenRecipes);
        }

        Assert.Equal([1, 2, 3, 4, 5, 6], counts);
        Assert.Equal(6, f.Sounds.Played.Count(s => s == "order_complete"));
        Assert.Equal(2, f.Sounds.Played.Count(s => s == "new_recipe"));
        Assert.Equal(6, f.Save.CompleteOrdersCount);
        // Order 2 reaches the dough's threshold but adds nothing, order 3 adds soup and order 5
        // adds cake. That is also why new_recipe sounds twice against six order_complete.
        Assert.Equal([[], [], ["soup"], ["soup"], ["soup", "cake"], ["soup", "cake"]], unlockedAfter);
        Assert.True(f.Level.IsAllRecipesOpen());
        // The unpriced dough never counts as unlocked, yet it is available by the order count.
        Assert.True(f.Level.IsRecipeAvailable(free));
        Assert.True(f.Level.IsRecipeAvailable(at3) && f.Level.IsRecipeAvailable(at5));
    }

    [Fact]
    public void Two_recipes_due_at_the_same_count_unlock_one_per_order()
    {
        var f = new LevelFixture();
        var soup = LevelFixture.Item("soup", 4);
        var cake = LevelFixture.Item("cake", 6);
        // Both thresholds are 1. The first order opens soup, the first in the list; at the second
        // order the count is 2, and cake, passed over at 1, stays closed.
        f.OpenLater((LevelFixture.Recipe(f.Tomato, soup), 1), (LevelFixture.Recipe(f.Bread, cake), 1));
        f.Start();

        f.Level.CompleteOrder(null!);
        f.Level.CompleteOrder(null!);

        Assert.Equal(["soup"], f.Save.OpenRecipes);
        Assert.False(f.Level.IsAllRecipesOpen());
    }

    [Fact]
    public void After_a_restart_the_count_continues_and_earlier_unlocks_are_available_at_once()
    {
        var (f, at3, at5, _) = WithUnlocks();
        f.Start();
        for (int i = 0; i < 3; i++) f.Level.CompleteOrder(null!);

        // Only the preferences pass to the second fixture, so whatever it knows of the three
        // orders was read from the save.
        var again = WithUnlocks(f.Prefs);
        again.f.Start();

        Assert.Equal(3, again.f.Level.CurrentCompleteOrders);
        Assert.True(again.f.Level.IsRecipeAvailable(again.at3));
        Assert.False(again.f.Level.IsRecipeAvailable(again.at5));
        again.f.Level.CompleteOrder(null!);
        // This reads through the first fixture's Save, although the second completed the order:
        // both work on the same preferences.
        Assert.Equal(4, f.Save.CompleteOrdersCount);
        _ = at3; _ = at5;
    }

    [Fact]
    public void Leaving_for_the_next_level_clears_the_level_and_counts_its_recipes_unlocked()
    {
        var (f, _, _, _) = WithUnlocks();
        f.Start();
        // Set after Start, so level_start was already sent with level 1 while level_finish will
        // carry 4.
        f.Save.LastLevel = 4;
        f.Save.Money = 250;
        f.Save.LastTutorialStep = 2;
        f.Prefs.SetString("last_processing_drop", """{"Elements":[{"Id":"oven","Input":1,"Output":2}]}""");
        f.Player.AddToStore(f.Tomato, 2, null);
        for (int i = 0; i < 3; i++) f.Level.CompleteOrder(null!);

        f.Level.ResetToNextLevel();

        Assert.Equal(["level_start 1", "level_finish 4"], f.Analytics.Sent.Select(e => $"{e.Name} {e.Parameters.Single().Value}"));
        Assert.Equal(5, f.Save.LastLevel);
        Assert.Equal(0, f.Save.Money);
        Assert.Equal(0, f.Save.CompleteOrdersCount);
        Assert.Equal(0, f.Save.LastTutorialStep);
        Assert.Empty(f.Save.PlayerStore);
        Assert.Empty(f.Save.LevelDropObjects);
        // Three orders opened only soup. Leaving adds cake, which was due at 5, and still leaves
        // out the unpriced dough.
        Assert.Equal(["soup", "cake"], f.Save.OpenRecipes);
        // This key is not among those cleared, so its text must come through unchanged.
        Assert.Equal("""{"Elements":[{"Id":"oven","Input":1,"Output":2}]}""", f.Prefs.GetString("last_processing_drop"));
    }

    [Fact]
    public void Finishing_the_level_keeps_the_money_and_the_recipes_as_they_are()
    {
        var (f, _, _, _) = WithUnlocks();
        f.Start();
        f.Save.LastLevel = 1;
        f.Save.Money = 250;
        f.Player.AddToStore(f.Bread, 1, null);

        f.Level.LevelFinish();

        Assert.Equal(2, f.Save.LastLevel);
        Assert.Equal(["level_finish_1", "level_finish_2"], f.Sounds.Played.TakeLast(2));
        // Unlike ResetToNextLevel, LevelFinish raises the level and empties the player's store but
        // leaves the 250 in place and opens no recipes.
        Assert.Equal(250, f.Save.Money);
        Assert.Empty(f.Save.PlayerStore);
        Assert.Empty(f.Save.OpenRecipes);
    }

    [Fact]
    public void Registrations_made_before_the_level_wakes_are_kept()
    {
        var f = new LevelFixture();
        // Counters register themselves before the first frame, in whatever order the level wakes them.
        f.Add("counter a").AddComponent<GiveOrderTrigger>();
        f.Add("counter b").AddComponent<GiveOrderTrigger>();
        f.Start();
        Assert.Equal(2, f.Level.GiveOrderTriggers.Count);
        var counterA = f.Level.GiveOrderTriggers[0];
        var counterB = f.Level.GiveOrderTriggers[1];
        var c1 = f.Add("c1").AddComponent<Customer>();
        var c2 = f.Add("c2").AddComponent<Customer>();
        var c3 = f.Add("c3").AddComponent<Customer>();
        // c3 is added first on purpose. AllCustomers must go by counter and then by place within
        // it, not by the order in which customers came.
        counterB.Customers.Add(c3);
        counterA.Customers.Add(c1);
        counterA.Customers.Add(c2);

        Assert.Equal([c1, c2, c3], f.Level.AllCustomers);
        // Each read builds a new list, so a caller can change the one it holds without touching
        // the counters.
        Assert.NotSame(f.Level.AllCustomers, f.Level.AllCustomers);
    }

    [Fact]
    public void A_new_zone_is_shown_with_the_second_camera_while_the_player_waits()
    {
        var f = new LevelFixture();
        var gameCamera = f.Add("game camera");
        gameCamera.AddComponent<FollowCamera>();
        var zoneCamera = f.Add("zone camera").AddComponent<FollowCamera>();
        var zone = f.Add("pad", new Vector3(5, 0, 5)).AddComponent<OpenBuild>();
        f.Data(f.Level, """
            { "gameCameraObject": "#game camera", "newTriggerCamera": "#zone camera", "showTriggerCameraDelay": 0.5,
              "returnCameraDelay": 1.5 }
            """);
        f.Start();
        Assert.False(zoneCamera.GameObject.ActiveSelf);
        Assert.True(gameCamera.ActiveSelf);

        // With these settings the view switches after 0.5 seconds and returns 1.5 later. The
        // checks fall just past those moments, at 0.55 and 2.05, and the player stays locked from
        // this call until the return.
        f.Level.ShowNewTrigger(zone);
        Assert.False(f.Player.IsCanMove);
        f.Host.RunSeconds(0.55f);
        Assert.True(zoneCamera.GameObject.ActiveSelf);
        Assert.False(gameCamera.ActiveSelf);
        Assert.Same(zone.Transform, zoneCamera.Follow);
        Assert.Same(zone.Transform, zoneCamera.LookAt);
        Assert.False(f.Player.IsCanMove);

        f.Host.RunSeconds(1.5f);
        Assert.False(zoneCamera.GameObject.ActiveSelf);
        Assert.True(gameCamera.ActiveSelf);
        Assert.True(f.Player.IsCanMove);
    }
}
