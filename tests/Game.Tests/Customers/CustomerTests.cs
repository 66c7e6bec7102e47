/*
 * Follows single customers from creation to departure: walking in, taking items, showing the
 * order, being paid for and leaving. Each test builds a CounterFixture, starts it and advances
 * simulated time through the host, since walking and leaving take time. Items are handed in either
 * through the counter, which chooses the customer, or directly to the customer, which skips that
 * choice.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

public class CustomerTests
{
    [Fact]
    public void A_customer_refuses_items_until_it_reaches_its_point()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        counter.CreateCustomer(CounterFixture.Order((c.Juice, 2)));
        var customer = counter.Customers[0];
        // Three frames are far too few for the walk of about 7 units, so the customer is still on
        // its way.
        c.F.Host.RunFrames(3);

        Assert.Equal(0, customer.NeedDropCount(c.Juice));
        Assert.Equal(0, counter.NeedDropCount(c.Juice));
        // Handed in too early, the juice is not credited: the entry still asks for 2 afterwards.
        counter.AddToStore(c.Juice, 2, c.Player);
        Assert.Equal(2, customer.OrderList[0].Count);
        Assert.False(customer.Transform.Find("canvas")!.GameObject.ActiveSelf);

        Assert.True(c.F.Host.RunUntil(() => customer.IsCanAcceptDrop, 10f));
        Assert.Equal(2, counter.NeedDropCount(c.Juice));
        Assert.True(customer.Transform.Find("canvas")!.GameObject.ActiveSelf);
        Assert.Equal(0, customer.NeedDropCount(c.Bread));
    }

    [Fact]
    public void Overpaying_pushes_the_count_below_zero_and_pays_for_every_unit()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        var customer = c.Arrived(counter, (c.Juice, 2), (c.Bread, 1));
        int left = 0;
        customer.OnLeave += _ => left++;

        // One more than ordered, in a single call: 2 - 3 leaves -1. The extra unit counts towards
        // the payment but does not stand in for the missing bread.
        counter.AddToStore(c.Juice, 3, c.Player);
        Assert.Equal(-1, customer.OrderList[0].Count);
        Assert.False(customer.IsOrdersDone);
        // Twice the cheer delay of 0.5, so a customer leaving too soon would be noticed.
        c.F.Host.RunSeconds(1f);
        Assert.Equal(0, left); // the bread is still missing
        Assert.Empty(counter.MoneyDrops);

        counter.AddToStore(c.Bread, 1, null);
        Assert.True(customer.IsOrdersDone);
        var money = Assert.Single(counter.MoneyDrops);
        // Three juices at 5 and one bread at 2 make 17, paid as one pile once the last entry is
        // served.
        Assert.Equal(3 * 5 + 1 * 2, money.DropCount);
        // The player filled the order by hand; workers could still claim its units.
        Assert.Equal(3, customer.FreeOrders.Count);
        Assert.False(customer.Transform.Find("canvas")!.GameObject.ActiveSelf);

        // Just past the cheer delay of 0.5. The customer is off the counter's list by then but
        // lives on until it reaches the leave point.
        c.F.Host.RunSeconds(0.6f);
        Assert.Equal(1, left);
        Assert.Empty(counter.Customers);
        Assert.True(c.F.Host.RunUntil(() => !customer.IsAlive, 10f));
        Assert.True(Vector3.Distance(counter.CustomerLeavePoint.Position, customer.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_late_item_for_a_served_customer_brings_no_second_payment_or_order()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        var customer = c.Arrived(counter, (c.Juice, 1));

        // Goes straight to the customer, because the counter would not pass on an item that nobody
        // needs. The second call arrives during the cheer delay, when the order is already
        // complete.
        customer.AddToStore(c.Juice, 1, null);
        customer.AddToStore(c.Juice, 1, null);
        c.F.Host.RunSeconds(1f);

        Assert.Single(counter.MoneyDrops);
        Assert.Equal(1, c.Level.CurrentCompleteOrders);
    }

    [Fact]
    public void The_order_canvas_lists_each_entry_and_marks_the_served_ones()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        var customer = c.Arrived(counter, (c.Juice, 2), (c.Bread, 1));
        var orders = customer.Transform.Find("canvas/orders")!;

        customer.AddToStore(c.Bread, 1, null);
        c.F.Host.RunFrames(1);

        // Served entries stay listed: the bread shows "0" with its done mark, while the juice
        // still shows "2" with its counter.
        var entries = orders.Children.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, entries.Count);
        Assert.Equal(["2", "0"], entries.Select(e => e.Find("count")!.GameObject.GetComponent<Text>()!.Content));
        Assert.Equal([true, false], entries.Select(e => e.Find("counter")!.GameObject.ActiveSelf));
        Assert.Equal([false, true], entries.Select(e => e.Find("done")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Each_customer_wears_one_of_its_skins_and_runs_while_it_walks()
    {
        var c = new CounterFixture();
        var counter = c.AddCounter("counter");
        c.Start();
        counter.CreateCustomer(CounterFixture.Order((c.Juice, 1)));
        var customer = counter.Customers[0];
        c.F.Host.RunFrames(5);

        var shown = new[] { "skin a", "skin b" }.Where(n => customer.Transform.Find(n)!.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Same(customer.Transform.Find(shown[0])!.GameObject.GetComponent<Animator>(), customer.Animator);
        Assert.True(customer.Animator!.GetBool("IsRun"));
        Assert.InRange(customer.Animator.GetFloat("Idle"), 0f, 2f);

        Assert.True(c.F.Host.RunUntil(() => customer.IsCanAcceptDrop, 10f));
        // The run flag may lag behind the arrival, so a few frames pass before it is read.
        c.F.Host.RunFrames(3);
        Assert.False(customer.Animator.GetBool("IsRun"));
    }
}
