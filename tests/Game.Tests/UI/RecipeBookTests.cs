/*
 * Checks the recipe book in the real Level 1 scene: which dishes it lists, which are open, and the
 * station row of a chosen dish. OpenBook seeds the save, loads the level and opens the book by its
 * HUD button, and the tests continue from that open book. Entry finds a dish by its output name,
 * and Row turns the station row into a list of sprite paths that can be compared in order.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

public class RecipeBookTests
{
    /// <summary>
    /// The expected listing, order included. A dish added to the book or moved within it has to
    /// change here too.
    /// </summary>
    private static readonly string[] Dishes =
        ["Orange Juice", "Cookie", "Fries", "Milkshake", "Strawberry Smoothie", "Orange Slush", "Ice Cream", "Cheesy Fries", "Sundae"];

    /// <summary>Level 1 with the shipped HUD, its book opened through the HUD's book button.</summary>
    private static (TestGame game, RecipeBook book) OpenBook(params string[] unlocked)
    {
        var game = new TestGame(save: p =>
        {
            // Written while the save is being prepared, before the level loads. OpenBook("Cookie")
            // stores {"Elements":["Cookie"]}; with no names the key is left unset, as on a fresh
            // save.
            if (unlocked.Length > 0) p.SetString("OPEN_RECIPES", "{\"Elements\":[" + string.Join(",", unlocked.Select(n => $"\"{n}\"")) + "]}");
        }).Load("Level 1");
        game.Host.RunFrames(2);
        var hud = game.Find<LevelUIController>();
        Assert.False(hud.IsRecipeBookOpen);
        Assert.True(hud.RecipeBookButton!.Click());
        game.Host.RunFrames(1);
        Assert.True(hud.IsRecipeBookOpen);
        return (game, hud.RecipeBook!);
    }

    /// <summary>
    /// Single throws when a dish is missing or listed twice, so each lookup also checks that the
    /// entry is unique.
    /// </summary>
    private static RecipeBookItem Entry(RecipeBook book, string dish) => book.Items.Single(i => i.Recipe!.Output.Name == dish);

    [Fact]
    public void The_book_lists_every_dish_in_catalog_order_and_no_intermediate_product()
    {
        var (_, book) = OpenBook();
        Assert.Equal(Dishes, book.Items.Select(i => i.Recipe!.Output.Name));
        // The label is the output name in capitals, compared by invariant rules so the machine's
        // culture has no effect.
        Assert.Equal(Dishes.Select(d => d.ToUpperInvariant()), book.Items.Select(i => i.NameText!.Content));
    }

    [Fact]
    public void The_level_s_starting_dish_is_open_and_the_others_are_grey_dark_and_cannot_be_tapped()
    {
        var (_, book) = OpenBook();
        var juice = Entry(book, "Orange Juice");
        Assert.True(juice.IsAvailable);
        Assert.False(juice.Icon!.IsGrey);
        Assert.Equal("ui/card_light", juice.Background!.Sprite!.Path);

        var fries = Entry(book, "Fries");
        Assert.False(fries.IsAvailable);
        Assert.True(fries.Icon!.IsGrey);
        Assert.Equal("ui/card_dark", fries.Background!.Sprite!.Path);
        // A locked entry refuses the click, and the next check confirms that no recipe view opened
        // behind it.
        Assert.False(fries.Button!.Click());
        Assert.False(book.RecipeView!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dish_unlocked_while_the_book_is_open_shows_unlocked_the_next_time_it_opens()
    {
        var (game, book) = OpenBook("Cookie");
        Assert.True(Entry(book, "Cookie").IsAvailable);
        Assert.False(Entry(book, "Fries").IsAvailable);

        var saved = game.SaveData.OpenRecipes;
        saved.Add("Fries");
        game.SaveData.OpenRecipes = saved;
        // The save already holds Fries, but the entry still shows the state from the last opening.
        // Closing and reopening is what refreshes it.
        Assert.False(Entry(book, "Fries").IsAvailable);

        book.Close();
        var hud = game.Find<LevelUIController>();
        hud.RecipeBookButton!.Click();
        Assert.True(Entry(book, "Fries").IsAvailable);
        Assert.True(Entry(book, "Cookie").IsAvailable);
        Assert.Equal(["Cookie", "Fries"], game.SaveData.OpenRecipes); // the level's own dish is not written into the save
    }

    [Fact]
    public void A_three_station_dish_shows_its_stations_from_the_raw_item_to_the_plate_with_arrows_between()
    {
        var (game, book) = OpenBook("Cheesy Fries");
        Assert.True(Entry(book, "Cheesy Fries").Button!.Click());
        var view = book.RecipeView!;
        Assert.True(view.GameObject.ActiveSelf);
        game.Host.RunFrames(1);

        Assert.Equal("Cheesy Fries", view.NameText!.Content);
        Assert.Equal("icons/cheesy_fries", view.Icon!.Sprite!.Path);
        Assert.Equal("9", view.MoneyRewardText!.Content);
        Assert.Equal("icons/potato", view.RecipeSourceIcon!.Sprite!.Path);
        // Three stations with an arrow between neighbours make five pictures, in processing order
        // from the potato to the finished dish.
        Assert.Equal(["stations/press", "arrow", "stations/bake", "arrow", "stations/topping"], Row(view));
    }

    [Fact]
    public void Opening_a_second_dish_replaces_the_row_and_closing_handlers_never_pile_up()
    {
        var (game, book) = OpenBook("Cheesy Fries", "Cookie");
        var view = book.RecipeView!;
        // Alternates a five-picture row with a one-picture row, so anything left over from the
        // previous dish would show up in the count or the list.
        for (int i = 0; i < 3; i++)
        {
            Entry(book, "Cheesy Fries").Button!.Click();
            game.Host.RunFrames(1);
            Assert.Equal(5, Row(view).Count);
            Entry(book, "Cookie").Button!.Click();
            game.Host.RunFrames(1);
            Assert.Equal(["stations/bake"], Row(view));
            Assert.Equal("icons/dough", view.RecipeSourceIcon!.Sprite!.Path);
            // The view was opened twice in this round without being closed in between, yet each
            // close button carries a single handler.
            Assert.All(view.CloseButtons, b => Assert.Equal(1, b.OnClick.ListenerCount));
            // i % 2 gives 0, 1, 0, so both of the first two close buttons are tried over the three
            // rounds.
            Assert.True(view.CloseButtons[i % 2].Click());
            Assert.False(view.GameObject.ActiveSelf);
        }
        Assert.True(book.GameObject.ActiveSelf);
    }

    /// <summary>The station row as shown: each station's picture, "arrow" for an arrow.</summary>
    private static List<string> Row(RecipeView view)
    {
        var row = new List<string>();
        var container = view.NeedConvertorsContainer!;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).GameObject;
            // Hidden children take no part in the row, so pictures kept in the container but
            // switched off are not counted.
            if (!child.ActiveSelf) continue;
            var sprite = child.GetComponent<Image>()!.Sprite;
            // A picture without a sprite becomes "none" instead of being dropped, so it makes a
            // comparison fail visibly.
            row.Add(sprite?.Path == "ui/arrow" ? "arrow" : sprite?.Path ?? "none");
        }
        return row;
    }

    [Fact]
    public void The_booster_offers_step_aside_while_the_book_or_the_settings_are_open()
    {
        var (game, book) = OpenBook();
        var offers = game.Find<BoosterButtonsPanel>().GameObject;
        // OpenBook leaves the book open, so the offers must already be hidden here. Closing the
        // book brings them back before the settings are tried.
        Assert.False(offers.ActiveSelf);
        book.Close();
        Assert.True(offers.ActiveSelf);

        var hud = game.Find<LevelUIController>();
        hud.ShowSettings();
        Assert.False(offers.ActiveSelf);
        hud.HideSettings();
        Assert.True(offers.ActiveSelf);
    }
}
