/*
 * Tests cooking stations in a small level built by LevelFixture: which recipes a station offers,
 * which items it accepts, and what happens when the player or a worker brings one. The player goes
 * through Interact, which starts cooking, opens a choice or does nothing visible, depending on the
 * open recipes for the carried item. A worker hands items in through AddToStore and gets the dish
 * back after a countdown. Recipes and stations are set up before Start, which wakes the level and
 * registers the stations.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

[Collection("Saved state")]
public class ConvertorBuildTests
{
    [Fact]
    public void A_station_offers_the_open_recipes_but_takes_one_of_every_input_it_knows()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        var soup = LevelFixture.CookingRecipe(f.Orange, f.Soup);
        var sauce = LevelFixture.CookingRecipe(f.Tomato, f.Sauce);
        f.OpenFromStart(juice);
        // The numbers are completed orders: soup opens after the second. Sauce needs five, so it
        // stays closed throughout this test.
        f.OpenLater((soup, 2), (sauce, 5));
        var station = f.Station("press", juice, soup, sauce);
        f.Start();

        Assert.Equal(new[] { juice }, station.Recipes);
        Assert.Equal(1, station.NeedDropCount(f.Tomato));
        Assert.Equal(1, station.NeedDropCount(f.Orange)); // its recipe is not open yet, still it takes one
        // Juice is only a result of these recipes, never an input, so the station asks for none.
        Assert.Equal(0, station.NeedDropCount(f.Juice));

        // One order is not enough for soup, so the list must be unchanged here and grow only after
        // the next one.
        f.Level.CompleteOrder(null!);
        Assert.Equal(new[] { juice }, station.Recipes);
        f.Level.CompleteOrder(null!);
        Assert.Equal(new[] { juice, soup }, station.Recipes);
    }

    [Fact]
    public void Without_a_level_every_recipe_is_open()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        var soup = LevelFixture.CookingRecipe(f.Orange, f.Soup);
        // Not woken: no level has been handed to it.
        var station = f.Station("press", juice, soup);
        Assert.Equal(new[] { juice, soup }, station.Recipes);
    }

    [Fact]
    public void A_station_registers_with_the_level_before_the_first_frame()
    {
        var f = new LevelFixture(carriedStack: false);
        var station = f.Station("press", LevelFixture.CookingRecipe(f.Tomato, f.Juice));
        int changes = 0;
        // Subscribed before Start, because the registration happens during it and would otherwise
        // go uncounted.
        f.Level.OnChangeConvertors += () => changes++;
        f.Start();
        Assert.Equal(new[] { station }, f.Level.ConvertorBuilds);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void One_open_recipe_for_the_brought_item_starts_cooking_at_once()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        f.OpenFromStart(juice);
        var station = f.Station("press", juice);
        var screen = f.ProduceScreen();
        f.Start();
        f.Player.AddToStore(f.Tomato, 2, null);

        Assert.True(station.Interact());
        // IsUsed marks the station as occupied, both while a dish cooks and while the player is
        // still choosing.
        Assert.True(station.IsUsed);
        Assert.Same(juice, screen.Ui.SelectedRecipe);
        Assert.True(screen.Progress.ActiveSelf);
        Assert.False(screen.Select.ActiveSelf);
        // Two tomatoes were carried and one went into the dish, so one is left.
        Assert.Equal(1, f.Player.Store[f.Tomato]); // one handed in for the dish
    }

    [Fact]
    public void Two_open_recipes_for_the_brought_item_open_the_choice_of_both()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        var sauce = LevelFixture.CookingRecipe(f.Tomato, f.Sauce);
        var soup = LevelFixture.CookingRecipe(f.Orange, f.Soup);
        f.OpenFromStart(juice, soup, sauce);
        var station = f.Station("press", juice, soup, sauce);
        var screen = f.ProduceScreen();
        f.Start();
        f.Player.AddToStore(f.Tomato, 1, null);

        Assert.True(station.Interact());
        Assert.True(station.IsUsed);
        // Nothing is selected yet: with two candidates the player has to pick, so the choice panel
        // shows instead of the progress.
        Assert.Null(screen.Ui.SelectedRecipe);
        Assert.True(screen.Select.ActiveSelf);
        Assert.False(screen.Progress.ActiveSelf);
        var icons = screen.Items.Children.Select(c => c.GameObject.GetComponent<ProduceUIItem>()!.Icon!.Sprite).ToList();
        // Soup is open too but needs an orange, so it is not listed. The icons are those of the
        // dishes, in the order of the station's recipes.
        Assert.Equal(new[] { f.Juice.Icon, f.Sauce.Icon }, icons);
    }

    [Fact]
    public void The_first_item_the_station_takes_decides_even_when_its_recipe_is_not_open()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice);
        var soup = LevelFixture.CookingRecipe(f.Orange, f.Soup);
        f.OpenFromStart(soup);
        var station = f.Station("press", juice, soup);
        var screen = f.ProduceScreen();
        f.Start();
        // The tomato comes first both in the station's recipes and in what the player carries. Its
        // recipe is closed, so no screen opens, although the orange would have matched the open
        // soup.
        f.Player.AddToStore(f.Tomato, 1, null);
        f.Player.AddToStore(f.Orange, 1, null);

        // True means the interaction was handled, not that cooking began; IsUsed tells the two
        // apart.
        Assert.True(station.Interact());
        Assert.False(station.IsUsed);
        Assert.False(screen.Container.ActiveSelf);

        var empty = new LevelFixture(carriedStack: false);
        var other = empty.Station("press", LevelFixture.CookingRecipe(empty.Tomato, empty.Juice));
        empty.ProduceScreen();
        empty.Start();
        Assert.True(other.Interact()); // carrying nothing it takes: no screen, still handled
        Assert.False(other.IsUsed);
    }

    [Fact]
    public void A_worker_s_item_is_cooked_on_a_countdown_and_the_dish_flies_back_to_it()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice, workerTime: 3f);
        f.OpenFromStart(juice);
        var station = f.Station("press", juice);
        var worker = f.Worker(f.Juice);
        f.Start();
        int freed = 0;
        f.Level.OnFreeConvertor += () => freed++;
        // The item is handed in directly below, so the station is marked as occupied by hand. That
        // makes its release after cooking visible.
        station.IsUsed = true; // the worker picked it

        station.AddToStore(f.Tomato, 1, worker);
        Assert.True(worker.IsWorking);
        Assert.Equal(WorkAnimation.Mixer, worker.WorkPose);

        // 2.9 seconds is just short of the worker's 3-second cooking time; the next 0.2 carry it
        // past the end.
        f.Host.RunSeconds(2.9f);
        Assert.Equal(0, worker.Store[f.Juice]);
        Assert.True(station.IsUsed);

        f.Host.RunSeconds(0.2f);
        Assert.Equal(1, worker.Store[f.Juice]);
        Assert.False(worker.IsWorking);
        Assert.Equal(WorkAnimation.Work, worker.WorkPose);
        Assert.False(station.IsUsed);
        // The free event must fire exactly once per finished dish here, together with the release
        // of the station.
        Assert.Equal(1, freed);
        var dish = f.Scene.FindComponents<DropObject>().Single();
        // The dish is also an object in the scene, aimed at the worker who brought the ingredient.
        Assert.Same(worker, dish.TargetPlayer);
    }

    [Fact]
    public void Each_item_a_worker_hands_in_yields_its_own_dish()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice, workerTime: 1f);
        var station = f.Station("press", juice);
        var worker = f.Worker(f.Juice);
        f.Start();
        station.AddToStore(f.Tomato, 1, worker);
        f.Host.RunSeconds(0.5f);
        // Handed in halfway through the first dish's one second, so it would expose a second item
        // that replaced or restarted the first countdown.
        station.AddToStore(f.Tomato, 1, worker);
        // This ends 2.1 seconds after the first item, enough for two dishes of one second each.
        f.Host.RunSeconds(1.6f);
        Assert.Equal(2, worker.Store[f.Juice]);
    }
}
