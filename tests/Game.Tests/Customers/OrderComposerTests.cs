using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

public class OrderComposerTests
{
    private static readonly Dictionary<string, DropInfo> Dishes = new()
    {
        ["a"] = new DropInfo { Name = "a", Price = 3, Weight = 1 },
        ["b"] = new DropInfo { Name = "b", Price = 3, Weight = 1 },
        ["c"] = new DropInfo { Name = "c", Price = 3, Weight = 1 },
        ["heavy"] = new DropInfo { Name = "heavy", Price = 3, Weight = 3 },
        ["big"] = new DropInfo { Name = "big", Price = 3, Weight = 5 },
        ["mid"] = new DropInfo { Name = "mid", Price = 3, Weight = 2 },
    };

    private static string Text(List<DropCount> order) => string.Join(" ", order.Select(e => $"{e.Drop.Name}x{e.Count}"));

    // Rolls: the target weight first, then per unit the candidate drawn, and the pick of one of the two
    // held dishes whenever a third kind comes up.
    [Theory]
    [InlineData("mid", 4, 9, new[] { 4, 0, 0 }, "midx2")]                         // ends exactly on the target: all kept
    [InlineData("heavy", 4, 9, new[] { 4, 0, 0 }, "heavyx1")]                     // 6 > 4: the last unit goes back
    [InlineData("big mid", 4, 9, new[] { 4, 0 }, "")]                             // the only unit overshoots: empty
    [InlineData("a b c", 5, 9, new[] { 4, 0, 1, 2, 1, 2, 0 }, "ax2 bx2")]         // third kinds fold into a or b
    [InlineData("a", 5, 2, new[] { 5, 0, 0, 0 }, "ax2")]                          // limit reached: stops light
    [InlineData("a b c", 3, 1, new[] { 3, 0, 1, 2, 0 }, "ax2 bx1")]               // a folded-in unit passes the limit
    public void A_weighted_order_fills_to_its_target_with_at_most_two_kinds(
        string candidates, int weightLimit, int singleItemLimit, int[] rolls, string expected)
    {
        var dice = new ScriptedDice(rolls);
        var pool = candidates.Split(' ').Select(n => Dishes[n]).ToList();

        var order = OrderComposer.ComposeWeighted(pool, weightLimit, singleItemLimit, dice.Draw);

        Assert.Equal(expected, Text(order));
        Assert.True(dice.AllUsed);
        // The target is drawn from the lightest candidate's weight to the limit, both included.
        Assert.Equal((pool.Min(d => d.Weight), weightLimit + 1), dice.Asked[0]);
    }

    [Fact]
    public void Random_orders_never_hold_three_kinds_nor_weigh_above_the_limit()
    {
        var random = new GameRandom(7);
        var pool = new[] { Dishes["a"], Dishes["b"], Dishes["mid"], Dishes["heavy"], Dishes["a"] };
        for (int i = 0; i < 500; i++)
        {
            var order = OrderComposer.ComposeWeighted(pool, 8, 3, random.Range);
            Assert.InRange(order.Count, 0, 2);
            Assert.InRange(order.Sum(e => e.Count * e.Drop.Weight), 0, 8);
            Assert.All(order, e => Assert.True(e.Count > 0));
        }
    }

    [Fact]
    public void Dishes_of_no_weight_cannot_make_the_fill_run_forever()
    {
        var feather = new DropInfo { Name = "feather", Price = 1, Weight = 0 };
        var order = OrderComposer.ComposeWeighted([feather], 3, int.MaxValue, (_, max) => max - 1);
        Assert.Equal(OrderComposer.MaxDraws, order.Single().Count);
    }

    [Fact]
    public void A_super_order_asks_for_the_earliest_unlocked_dish_nobody_can_make_yet()
    {
        DropInfo Dish(string name, int price) => new() { Name = name, Price = price, Weight = 1 };
        var made = Dish("made", 5);
        var first = Dish("first", 5);
        var tie = Dish("tie", 5);
        var unpriced = Dish("unpriced", 0);
        var later = Dish("later", 5);
        var input = Dish("input", 0);
        RecipeOpen Open(DropInfo output, int at) => new() { Recipe = new Recipe { Input = input, Output = output }, OpenCount = at };
        var opens = new[] { Open(made, 1), Open(unpriced, 0), Open(later, 4), Open(first, 2), Open(tie, 2) };

        var order = OrderComposer.ComposeSuper(opens, 3, d => d == made);
        var none = OrderComposer.ComposeSuper(opens, 3, _ => true);

        Assert.Equal("firstx1", Text(order));
        Assert.Empty(none);
    }
}
