/*
 * Covers the counter as a whole: which dishes it may ask for, when customers appear, how the queue
 * moves up, who receives an item and where money lands. Tests that pass a short delayCheckPoints
 * let the counter act by itself; the others create customers with a fixed order, so the outcome
 * does not depend on a drawn one. CreateCustomer without an order plays the part of the booster.
 * Several tests use two counters, because waiting orders and tutorial reports reach across the
 * level.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

public class GiveOrderTriggerTests
{
    /// <summary>
    /// Compares instances, not names, so a dish must be the very DropInfo the fixture handed out.
    /// </summary>
    private static bool Offers(List<DropCount> order, DropInfo dish) => order.Any(e => ReferenceEquals(e.Drop, dish));

    [Theory]
    // limitSameOrders, customers still waiting for juice, whether a new order may ask for juice
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void Juice_is_blacklisted_once_enough_customers_of_any_counter_wait_for_it(int limit, int waiting, bool offered)
    {
        var c = new CounterFixture();
        c.WithStation(c.Juice);
        var front = c.AddCounter("front");
        // Only this counter is asked for orders, so its limit decides, while the one in front
        // keeps the default of 1. The rows show that 0 acts like 1: a single waiting customer
        // already blocks juice. With limit 2 and two waiting, one stands at each counter, so the
        // block appears only if both are counted.
        var back = c.AddCounter("back", new Vector3(10, 0, 0), limitSameOrders: limit);
        c.Start();
        // Waiting customers spread over both counters, and one whose juice has arrived, which counts for nothing.
        for (int i = 0; i < waiting; i++) (i % 2 == 0 ? front : back).CreateCustomer(CounterFixture.Order((c.Juice, 1)));
        front.CreateCustomer(CounterFixture.Order((c.Juice, 1)));
        front.Customers[^1].OrderList[0].Count = 0;

        var order = back.CreateOrder(false);
        // The flag lifts the blacklist, so juice is offered in every row.
        var boosted = back.CreateOrder(true);

        Assert.Equal(offered, Offers(order, c.Juice));
        Assert.True(Offers(boosted, c.Juice));
    }

    [Fact]
    public void The_booster_brings_a_customer_for_a_blacklisted_dish_even_with_every_point_taken()
    {
        var c = new CounterFixture();
        c.WithStation(c.Juice);
        var counter = c.AddCounter("counter", limitSameOrders: 1, delayCheckPoints: 0.2f);
        c.Start();
        // Long enough for about ten checks at 0.2 seconds. The second point stays empty all the
        // same, since the first customer already uses up the limit of 1.
        c.F.Host.RunSeconds(2f);
        Assert.Single(counter.Customers); // the juice customer blacklists juice, the only dish

        counter.CreateCustomer();
        counter.CreateCustomer();

        Assert.Equal(3, counter.Customers.Count);
        Assert.All(counter.Customers, cu => Assert.Equal(c.Juice, cu.OrderList[0].Drop));
        // There are only two points, yet the third customer still gets the next number, 2.
        Assert.Equal([0, 1, 2], counter.Customers.Select(cu => cu.OrderNumber));
    }

    [Fact]
    public void A_super_counter_with_nothing_to_offer_brings_nobody()
    {
        var c = new CounterFixture();
        c.WithStation(c.Juice);
        // The unlocked dish is the one the station already makes, which leaves a super order
        // without a candidate.
        c.Unlocks.Add(new RecipeOpen { Recipe = c.StationRecipes[0], OpenCount = 0 });
        var counter = c.AddCounter("super", type: CustomerType.Super, delayCheckPoints: 0.1f);
        c.Start();

        c.F.Host.RunSeconds(2f);

        Assert.Empty(counter.Customers);
        Assert.Empty(counter.CreateSuperOrder());
    }

    [Fact]
    public void A_super_counter_asks_for_one_unlocked_dish_that_no_station_makes()
    {
        var c = new CounterFixture();
        c.WithStation(c.Juice);
        c.Unlocks.Add(new RecipeOpen { Recipe = LevelFixture.Recipe(c.Bread, c.Soup), OpenCount = 0 });
        var counter = c.AddCounter("super", type: CustomerType.Super, delayCheckPoints: 0.1f);
        c.Start();

        c.F.Host.RunSeconds(1f);

        // One second holds about ten checks, but customers stop coming once both points are taken.
        Assert.Equal(2, counter.Customers.Count);
        Assert.All(counter.Customers, cu => Assert.Equal("soupx1", string.Join(" ", cu.OrderList.Select(e => $"{e.Drop.Name}x{e.Count}"))));
    }

    [Fact]
    public void A_vip_counter_whose_interval_is_longer_than_a_frame_waits_for_the_booster()
    {
        var c = new CounterFixture();
        c.WithStation(c.Juice);
        var counter = c.AddCounter("vip", type: CustomerType.Vip, delayCheckPoints: 0.5f);
        c.Start();

        // Twenty intervals of 0.5 seconds pass without a customer, so the one below can only come
        // from the explicit call.
        c.F.Host.RunSeconds(10f);
        Assert.Empty(counter.Customers);

        counter.CreateCustomer();
        Assert.True(Assert.Single(counter.Customers).IsVip);
    }

    [Fact]
    public void The_queue_moves_up_without_anyone_becoming_ready_twice()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        // Collects every announcement, so a customer announced again after moving up would appear
        // twice in the comparison at the end.
        var ready = new List<Customer>();
        c.Level.OnOrderReady += ready.Add;
        var first = c.Arrived(counter, (c.Juice, 1));
        var second = c.Arrived(counter, (c.Bread, 1));
        Assert.Equal([first, second], ready);
        // Having walked in from the side, the first turns to face its counter while it waits.
        c.F.Host.RunSeconds(1f);
        // The straight walk from (6, 0, 6) to (0, 0, 2) leaves a customer facing about (-0.83, 0,
        // -0.55), a dot product of only 0.55 with the direction to the counter. Passing 0.95
        // therefore takes a real turn.
        Assert.True(Vector3.Dot(first.Transform.Forward, -Vector3.UnitZ) > 0.95f);

        counter.AddToStore(c.Juice, 1, c.Player);
        Assert.True(c.F.Host.RunUntil(() => !first.IsAlive, 10f));
        // Waits on the path agent, since the second customer could already accept items at its old
        // point.
        Assert.True(c.F.Host.RunUntil(() => second.PathAgent!.HasArrived, 10f));

        Assert.Equal([second], counter.Customers);
        Assert.Equal(0, second.OrderNumber);
        Assert.True(Vector3.Distance(counter.CustomerPoints[0].Position, second.Transform.Position) < 0.1f);
        Assert.Equal([first, second], ready);
        Assert.Equal(1, c.Level.CurrentCompleteOrders);

    }

    [Fact]
    public void Only_the_player_handing_in_reports_to_the_tutorial_of_every_counter_and_vibrates()
    {
        var c = new CounterFixture();
        var haptics = c.F.Haptics;
        var front = c.AddCounter("front");
        var back = c.AddCounter("back", new Vector3(10, 0, 0));
        c.Start();
        var reports = new List<TutorialCallback>();
        front.OnCompleteAction += reports.Add;
        back.OnCompleteAction += reports.Add;
        // Three juices keep the order open through both deliveries (3, 2, 1), so neither payment
        // nor departure mixes with the reports.
        c.Arrived(front, (c.Juice, 3));

        front.AddToStore(c.Juice, 1, null);
        Assert.Empty(reports);
        Assert.Empty(haptics.History);
        front.AddToStore(c.Juice, 1, c.Player);
        Assert.Equal([HapticPreset.LightImpact], haptics.History);
        // Counters register in whatever order the level wakes them; each reports once.
        Assert.Equal(2, reports.Count);
        Assert.Contains(front, reports);
        Assert.Contains(back, reports);
    }

    [Fact]
    public void Items_go_to_the_first_customer_in_need_and_fly_to_it()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        var first = c.Arrived(counter, (c.Bread, 1));
        var second = c.Arrived(counter, (c.Juice, 2));

        Assert.Equal(2, counter.NeedDropCount(c.Juice));
        // The receiving point follows the customer that would get the next item, here the second,
        // as the first wants only bread. Through IStorable the counter's Transform gives the same
        // answer, while its own Transform stays that of the counter.
        Assert.Same(second.Transform, counter.ReceivePoint);
        Assert.Same(second.Transform, ((IStorable)counter).Transform);
        Assert.Same(counter.GameObject.Transform, counter.Transform);
        counter.AddToStore(c.Juice, 2, null);
        Assert.Equal(0, counter.NeedDropCount(c.Juice));
        // The counter looks for a customer in need first, so the count stays at 0 here, whereas
        // too many units in one delivery would push it below zero.
        counter.AddToStore(c.Juice, 1, null); // nobody needs it: lost
        Assert.Equal(0, second.OrderList[0].Count);
        Assert.Equal(1, first.OrderList[0].Count);
    }

    [Fact]
    public void A_payment_after_a_collection_lands_on_the_spot_the_remaining_money_points_to()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter", moneySpots: 2);
        c.Start();
        var from = new Vector3(0, 3, 0);
        for (int i = 1; i <= 3; i++) counter.AddMoneyGrid(c.F.Money, i * 10, from);
        c.F.Host.RunSeconds(1f);
        var laid = counter.MoneyDrops.ToList();
        // With two spots, pile n lies on spot n % 2 in layer n / 2, each layer 0.5 higher. The
        // third pile, n = 2, returns to spot 0 one layer up.
        Vector3 Spot(int i, int layer) => counter.GameObject.Transform.Find($"money grid/spot {i}")!.Position + Vector3.UnitY * 0.5f * layer;
        Assert.Equal([Spot(0, 0), Spot(1, 0), Spot(0, 1)], laid.Select(m => m.Transform.Position));

        // Collecting the first pile leaves two, so the next payment is placed as n = 2 again: spot
        // 0, layer 1, where the pile of 30 already lies.
        laid[0].SetTarget(c.Player, laid[0].DropCount, false, null);
        counter.AddMoneyGrid(c.F.Money, 40, from);
        c.F.Host.RunSeconds(1f);

        Assert.Equal(Spot(0, 1), counter.MoneyDrops[^1].Transform.Position);
        Assert.Equal(10, c.F.Save.Money);
        counter.ReleaseMoney(c.Player);
        Assert.Empty(counter.MoneyDrops);
        // The 10 collected earlier plus the remaining 20, 30 and 40.
        Assert.Equal(100, c.F.Save.Money);
    }
}
