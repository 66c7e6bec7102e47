/*
 * Tests the vault's lookups and its walk from a dish back to raw ingredients, on catalogs built in
 * code by CatalogFixture. Most checks compare object identity rather than names, because the vault
 * tells items apart by the asset itself. Station results are compared by name and in order, since
 * the order shows how the chain was walked.
 */
using SnackStack.Platform;
using static SnackStack.Game.Tests.Data.CatalogFixture;

namespace SnackStack.Game.Tests.Data;

public class CatalogTests
{
    /// <summary>
    /// Shared by the tests of this class, which compare these very instances; an equal-looking new
    /// Item would count as a stranger.
    /// </summary>
    private static readonly DropInfo potato = Item("Potato"), sticks = Item("Potato Sticks"), fries = Item("Fries", 5),
        cheesyFries = Item("Cheesy Fries", 9), orange = Item("Orange"), juice = Item("Orange Juice", 3);

    [Fact]
    public void Item_lookups_answer_the_first_template_of_the_item_and_none_for_strangers()
    {
        // Two templates share the fries item under different names, so the test can see which of
        // them a lookup picks.
        var firstFries = DropTemplate(fries, "fries A");
        var vault = new GameVaultManager([DropTemplate(potato), firstFries, DropTemplate(fries, "fries B")], [], []);

        Assert.Same(firstFries, vault.GetDropByInfo(fries));
        Assert.Same(firstFries, vault.GetDropByName("Fries"));
        Assert.Same(fries, vault.GetDropInfoByName("Fries"));
        Assert.Same(potato, vault.GetDropInfoByName("Potato"));

        Assert.Null(vault.GetDropByInfo(orange));
        Assert.Null(vault.GetDropByInfo(Item("Fries"))); // same name, another item: identity is the asset
        Assert.Null(vault.GetDropByName("fries"));       // case counts
        Assert.Null(vault.GetDropInfoByName("Fries "));
        Assert.Null(vault.GetDropByName(null));
    }

    [Fact]
    public void Recipe_by_output_is_the_first_of_the_catalog()
    {
        // Two recipes end in fries; the one listed first has to win over the direct one from
        // potato.
        var fromSticks = Recipe(sticks, fries);
        var vault = Vault([], [Recipe(potato, sticks), fromSticks, Recipe(potato, fries)]);

        Assert.Same(fromSticks, vault.GetRecipeByOutput(fries));
        Assert.Null(vault.GetRecipeByOutput(juice));
    }

    [Fact]
    public void Stations_to_create_walk_the_chain_back_from_the_dish()
    {
        Recipe cut = Recipe(potato, sticks), fry = Recipe(sticks, fries), cheese = Recipe(fries, cheesyFries), press = Recipe(orange, juice);
        // The press station makes both juice and sticks, and two fryers offer the same recipe, so
        // the walk has to choose.
        var stations = new[]
        {
            StationTemplate("topping", cheese), StationTemplate("press", press, cut),
            StationTemplate("fryer", fry), StationTemplate("second fryer", fry),
        };
        var vault = Vault([], [cut, fry, cheese, press], stations);

        // Cheese is made at the topping station; its input fries leads to the first fryer, whose
        // input sticks leads to the press. Nothing makes potato, so the walk ends there with three
        // stations.
        Assert.Equal(["topping", "fryer", "press"], Names(vault.GetConvertersToCreate(cheese)));
        Assert.Equal(["press"], Names(vault.GetConvertersToCreate(press))); // raw input: one station
        Assert.Equal(["fryer", "press"], Names(vault.GetConvertersToCreate(fry)));
        Assert.Empty(vault.GetConvertersToCreate(Recipe(orange, Item("Nothing makes this"))));
    }

    [Fact]
    public void A_looping_chain_stops_instead_of_walking_forever()
    {
        DropInfo a = Item("A", 1), b = Item("B", 1);
        // A is made from B and B from A. The vault's own recipe list is empty, so the walk can
        // only get its steps from the stations.
        var vault = Vault([], [], [StationTemplate("s1", Recipe(b, a)), StationTemplate("s2", Recipe(a, b))]);

        Assert.Equal(["s1", "s2"], Names(vault.GetConvertersToCreate(Recipe(b, a))));
    }

    [Fact]
    public void Reading_templates_never_brings_them_to_life()
    {
        var station = StationTemplate("press", Recipe(orange, juice));
        var vault = Vault([], [], [station]);

        // The recipe asked for is a new object, not the one the station holds, so the match cannot
        // depend on the recipe instance.
        var kind = Assert.Single(vault.GetConvertersToCreate(Recipe(orange, juice)));
        Assert.Equal(0, ((TestStation)kind).Awoken);

        var world = new World();
        // The same template does wake its station, exactly once, when it is instantiated in a
        // world.
        Assert.Equal(1, world.Instantiate<TestStation>(station, default, System.Numerics.Quaternion.Identity)!.Awoken);
    }

    [Fact]
    public void Player_move_reaches_listeners_in_order_until_they_leave()
    {
        var vault = Vault([]);
        vault.PlayerMove(); // nobody listens: nothing happens
        var heard = new List<string>();
        // Kept in variables because unsubscribing needs the same delegate; a second lambda with
        // the same body would not be removed.
        Action first = () => heard.Add("first"), second = () => heard.Add("second");
        vault.OnPlayerMove += first;
        vault.OnPlayerMove += second;
        vault.PlayerMove();
        vault.OnPlayerMove -= first;
        vault.PlayerMove();

        // The first move reaches both listeners, and the one after the removal only the second.
        Assert.Equal(["first", "second", "second"], heard);
    }

    /// <summary>
    /// The name belongs to Component, hence the cast from the station interface.
    /// </summary>
    private static List<string> Names(List<IConvertorKind> kinds) => kinds.Select(k => ((Component)k).Name).ToList();
}
