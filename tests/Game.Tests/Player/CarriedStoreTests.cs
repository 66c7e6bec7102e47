/*
 * Pins down how the player carries things: the store of counted items, the money balance kept
 * apart from it, the saved copy, and the objects stacked on the back. Tests change the store
 * through AddToStore and RemoveFromStore, then compare these views with one another. Items take
 * slots whose order decides the stack, while money goes straight to the save. Where removed
 * objects must be gone from the stack, a frame is run before it is read.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class CarriedStoreTests
{
    /// <summary>
    /// Lists the types in slot order, which the slot and stack tests rely on.
    /// </summary>
    private static List<string> Names(DropStore store) => store.ToList().Select(kv => kv.Key.Name).ToList();

    [Fact]
    public void A_new_type_takes_the_slot_freed_last()
    {
        var f = new LevelFixture().Start();
        var p = f.Player;
        p.AddToStore(f.Tomato, 2, null);
        p.AddToStore(f.Bread, 1, null);
        // Removing both tomatoes empties the first slot while bread keeps the second, so juice
        // lands in front of bread although it came later.
        p.RemoveFromStore(f.Tomato, 2, true);
        p.AddToStore(f.Juice, 1, null);

        Assert.Equal(["juice", "bread"], Names(p.Store));
        f.Host.RunFrames(1);
        var stack = f.Stack.Children.Select(c => c.GameObject.GetComponent<DropObject>()!.DropInfo.Name).ToList();
        Assert.Equal(["juice", "bread"], stack);
    }

    [Theory]
    [InlineData(4, 3, 3)]
    [InlineData(7, 5, -2)]
    [InlineData(0, 0, 10)]
    public void Backpack_room_is_shared_by_every_type(int tomatoes, int breads, int need)
    {
        var f = new LevelFixture().Start();
        if (tomatoes > 0) f.Player.AddToStore(f.Tomato, tomatoes, null);
        if (breads > 0) f.Player.AddToStore(f.Bread, breads, null);

        // Room is ten minus everything carried: 4 + 3 leaves 3, and 7 + 5 gives -2. The result is
        // not raised to zero, and AddToStore itself accepts items beyond the limit.
        Assert.Equal(need, f.Player.NeedDropCount(f.Juice));
        Assert.Equal(need, f.Player.NeedDropCount(f.Tomato));
        // Money takes no room, so its need is unlimited however full the backpack is.
        Assert.Equal(int.MaxValue, f.Player.NeedDropCount(f.Money));
    }

    [Theory]
    [InlineData(1.5f, 3, 4)]
    [InlineData(1f, 3, 3)]
    [InlineData(2f, 5, 10)]
    [InlineData(1.3f, 1, 1)]
    public void Money_goes_to_the_saved_balance_with_the_income_factor_dropping_the_fraction(float factor, int received, int added)
    {
        var f = new LevelFixture().Start();
        f.Save.Money = 100;
        f.Player.ApplyIncomeCoefficient(factor);
        int changes = 0;
        f.Player.OnChangeStore += () => changes++;

        // The factor applies to the whole receipt before the fraction is dropped: 3 at 1.5 is 4.5
        // and adds 4, while 1 at 1.3 adds 1.
        f.Player.AddToStore(f.Money, received, null);

        Assert.Equal(100 + added, f.Save.Money);
        // Money bypasses the store, so no slot is taken and store listeners hear nothing.
        Assert.Equal(0, f.Player.Store.Count);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_saved_copy_follows_every_receipt_and_removal()
    {
        var f = new LevelFixture().Start();
        int changes = 0;
        f.Player.OnChangeStore += () => changes++;

        f.Player.AddToStore(f.Tomato, 3, null);
        // Spaces are stripped from both sides, so the comparison depends on the content and field
        // order, not on the spacing.
        Assert.Equal("""{"Elements":[{"Count":3,"DropName":"tomato"}]}""".Replace(" ", ""), f.Prefs.GetString("player_store").Replace(" ", ""));

        f.Player.AddToStore(f.Tomato, 2, null);
        // Passing false keeps the listeners quiet, but the store and the saved copy still both
        // drop from 5 to 3.
        f.Player.RemoveFromStore(f.Tomato, 2, false);
        Assert.Equal(3, f.Player.Store[f.Tomato]);
        Assert.Equal(3, f.Save.PlayerStore.Single().Count);

        f.Player.RemoveFromStore(f.Tomato, 3, true);
        // A type that reaches zero loses its key and its saved entry; it does not stay behind with
        // a count of 0.
        Assert.False(f.Player.Store.ContainsKey(f.Tomato));
        Assert.Empty(f.Save.PlayerStore);
        // Two receipts and the one removal that asked to tell the listeners.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Removing_what_is_not_carried_changes_nothing_but_money_always_leaves_the_balance()
    {
        var f = new LevelFixture().Start();
        f.Save.Money = 5;
        f.Player.RemoveFromStore(f.Bread, 1, true);
        // The balance has no floor: 5 minus 7 leaves -2.
        f.Player.RemoveFromStore(f.Money, 7, true);
        Assert.Equal(0, f.Player.Store.Count);
        Assert.Equal(-2, f.Save.Money);
    }

    [Fact]
    public void The_stack_fills_square_layers_then_piles_up()
    {
        var f = new LevelFixture();
        // The three offsets differ in size, so each coordinate below shows which axis moved.
        f.Data(f.Player, """{ "gridSize": [2, 2], "xOffset": 1, "yOffset": 10, "zOffset": 100 }""");
        f.Start();

        f.Player.AddToStore(f.Tomato, 3, null);
        f.Player.AddToStore(f.Bread, 2, null);

        var positions = f.Stack.Children.Select(c => c.LocalPosition).ToList();
        // Z advances first, then X, and after four items Y: the fourth stands at (1, 0, 100) and
        // the fifth starts a new layer at (0, 10, 0).
        Assert.Equal(
            [new(0, 0, 0), new(0, 0, 100), new(1, 0, 0), new(1, 0, 100), new(0, 10, 0)],
            positions);
        Assert.True(f.Stack.GameObject.ActiveSelf);
    }

    [Fact]
    public void Items_that_stay_on_the_back_keep_their_objects_and_close_up_in_stack_order()
    {
        var f = new LevelFixture().Start();
        f.Player.AddToStore(f.Tomato, 2, null);
        f.Player.AddToStore(f.Bread, 2, null);
        var before = f.Stack.Children.Select(c => c.GameObject).ToList();

        f.Player.AddToStore(f.Bread, 1, null);
        // Compares the objects themselves, so rebuilding the stack with equal items would fail
        // here; only the fifth object is new.
        Assert.Equal(before, f.Stack.Children.Take(4).Select(c => c.GameObject));
        Assert.Equal(5, f.Stack.ChildCount);

        f.Player.RemoveFromStore(f.Tomato, 2, true);
        f.Host.RunFrames(1);
        var after = f.Stack.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(before.Skip(2), after.Take(2)); // the breads moved down, the same objects
        Assert.All(before.Take(2), t => Assert.False(t.IsAlive));
        Assert.Equal([f.Player.StackPosition(0), f.Player.StackPosition(1), f.Player.StackPosition(2)], f.Stack.Children.Select(c => c.LocalPosition));
        Assert.All(after, o => Assert.Equal("bread", o.GetComponent<DropObject>()!.DropInfo.Name));
    }

    [Fact]
    public void A_restart_restores_the_carried_items_and_the_money_exactly()
    {
        var f = new LevelFixture().Start();
        f.Player.AddToStore(f.Tomato, 3, null);
        f.Player.AddToStore(f.Bread, 2, null);
        f.Player.AddToStore(f.Money, 40, null);
        f.Player.RemoveFromStore(f.Tomato, 1, true);
        f.Host.RunSeconds(1);

        var again = f.Restart();

        Assert.Equal([("tomato", 2), ("bread", 2)], again.Player.Store.ToList().Select(kv => (kv.Key.Name, kv.Value)).ToList());
        Assert.Equal(40, f.Save.Money);
        // Two tomatoes and two breads give four objects; the 40 in money adds none.
        Assert.Equal(4, again.Stack.ChildCount);
    }

    [Fact]
    public void The_collect_sparkle_plays_on_every_receipt_and_never_when_handing_over()
    {
        var f = new LevelFixture();
        int sparkles = 0;
        // The factory counts its own calls, so the number equals the sparkles created.
        f.Player.CollectDropParticleTemplate = new Template("sparkle", _ => { sparkles++; return new GameObject("sparkle"); });
        var counter = f.Add("counter").AddComponent<Receiver>();
        counter.Wants[f.Tomato] = 2;
        counter.Wants[f.Money] = 5;
        f.Start();
        f.Save.Money = 10;

        f.Player.AddToStore(f.Tomato, 3, null);
        f.Player.AddToStore(f.Money, 4, null);
        // One sparkle belongs to one receipt, not to one item: three tomatoes and four coins make
        // two.
        Assert.Equal(2, sparkles);

        f.Player.MarkGiveDrop(counter, true);
        // Gives the hand-over time to finish; the three tomatoes and the balance of 14 cover all
        // that the counter wants.
        f.Host.RunSeconds(1f);
        Assert.Equal(2, counter.Got[f.Tomato]);
        Assert.Equal(5, counter.Got[f.Money]);
        Assert.Equal(2, sparkles);
    }
}
