/*
 * Checks how workers wait, get hired and carry an order from the fruit to the customer, each test
 * on a small WorkFloor of its own. A test hires a worker with StartWork, brings a customer and
 * runs frames until a state or store shows the step it waits for. Two tests also record the
 * changes of CurrentState from a frame handler and compare the whole sequence. Several blocking
 * tests mark the only active press as used first, which holds the worker in Idle with its orange
 * until a press can be had.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Workers;

public class WorkerTests
{
    /// <summary>
    /// Distance on the ground, leaving out height.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Waiting_workers_stand_in_a_row_and_move_up_when_the_first_is_hired()
    {
        using var f = new WorkFloor(workers: 3);
        var (w0, w1, w2) = (f.Workers[0], f.Workers[1], f.Workers[2]);
        // Taken before a frame has run, as the places where the scene put the workers.
        var spot0 = w0.Transform.Position;
        var spot1 = w1.Transform.Position;
        f.Host.RunSeconds(1);
        Assert.All(f.Workers, w => Assert.Equal(WorkerState.NoWorker, w.CurrentState));
        Assert.All(f.Workers, w => Assert.True(w.WaitingAnimator!.GameObject.ActiveSelf));
        Assert.All(f.Workers, w => Assert.False(w.HiredAnimator!.GameObject.ActiveSelf));

        w0.StartWork();

        Assert.Equal(WorkerState.Idle, w0.CurrentState);
        Assert.True(w0.HiredAnimator!.GameObject.ActiveSelf);
        Assert.False(w0.WaitingAnimator!.GameObject.ActiveSelf);
        // The indices move up within the StartWork call, from 1 and 2 to 0 and 1, while the walk
        // to the new spots takes the seconds run below. The spots are 1.5 apart, so a tolerance of
        // 0.15 cannot mistake one for the other.
        Assert.Equal([0, 1], new[] { w1, w2 }.Select(w => w.NonWorkerPointIndex));
        f.Host.RunSeconds(3);
        Assert.True(FlatDistance(w1.Transform.Position, spot0) < 0.15f, $"worker 1 at {w1.Transform.Position}, not at {spot0}");
        Assert.True(FlatDistance(w2.Transform.Position, spot1) < 0.15f, $"worker 2 at {w2.Transform.Position}, not at {spot1}");

        // Hiring twice (a zone opening again at a restart) changes nothing.
        w0.StartWork();
        // A second hiring that shifted the row again would change these indices.
        Assert.Equal([0, 1], new[] { w1, w2 }.Select(w => w.NonWorkerPointIndex));
    }

    [Fact]
    public void A_hired_worker_fetches_cooks_and_serves_an_order_on_its_own()
    {
        using var f = new WorkFloor();
        f.Worker.StartWork();
        var customer = f.Customer((f.Juice, 1));
        int completed = 0;
        f.Level.OnCompleteOrder += (_, _) => completed++;
        var seen = new List<WorkerState>();
        // Adds a state when it differs from the last one seen, so many frames in Convert make one
        // entry. It is hooked up before frames run, which is why Idle comes first.
        f.Host.Frame += _ => { if (seen.Count == 0 || seen[^1] != f.Worker.CurrentState) seen.Add(f.Worker.CurrentState); };

        f.RunUntil(() => completed == 1, 40, "the order is served");

        Assert.Equal([WorkerState.Idle, WorkerState.TakeStore, WorkerState.Convert, WorkerState.Sell, WorkerState.Idle], seen);
        Assert.True(customer.IsOrdersDone);
        Assert.Empty(customer.FreeOrders);
        Assert.Equal(0, f.Worker.Store.TotalCount);
        // The press is given back once the dish is made; left in use, it would be closed to the
        // next order.
        Assert.False(f.Press.IsUsed);
    }

    /// <summary>
    /// Each row gives showcase, full showcase, trash can and the states expected from Sell on. Sell
    /// leads in all four because the worker still takes the dish to the counter before it looks for
    /// another place. The showcase comes before the trash can, and with neither the worker goes
    /// straight back to Idle, its store empty all the same.
    /// </summary>
    public static readonly TheoryData<bool, bool, bool, WorkerState[]> LeftoverPlaces = new()
    {
        { true, false, true, [WorkerState.Sell, WorkerState.Showcase, WorkerState.Idle] },
        { true, true, true, [WorkerState.Sell, WorkerState.Showcase, WorkerState.Trash, WorkerState.Idle] },
        { false, false, true, [WorkerState.Sell, WorkerState.Trash, WorkerState.Idle] },
        { false, false, false, [WorkerState.Sell, WorkerState.Idle] },
    };

    [Theory]
    [MemberData(nameof(LeftoverPlaces))]
    public void A_claimed_unit_is_offered_to_no_other_worker_and_a_dish_the_counter_no_longer_needs_goes_to_the_showcase_or_the_trash_can(
        bool showcase, bool fullShowcase, bool trashCan, WorkerState[] afterCooking)
    {
        using var f = new WorkFloor(workers: 2, showcase: showcase, trashCan: trashCan);
        var (a, b) = (f.Workers[0], f.Workers[1]);
        a.StartWork();
        var customer = f.Customer((f.Juice, 1));
        // Worker B is hired after A has claimed the unit, so it is certain which of the two holds
        // the order.
        f.RunUntil(() => a.CurrentState == WorkerState.TakeStore, 20, "worker A takes the job");
        b.StartWork();
        Assert.Empty(customer.FreeOrders);
        Assert.Same(customer, a.CurrentCustomer);

        // The player serves the customer first.
        f.RunUntil(() => customer.IsCanAcceptDrop, 20, "the customer reaches the counter");
        f.Counter.AddToStore(f.Juice, 1, f.Game.Find<PlayerMoveController>());
        Assert.True(customer.IsOrdersDone);
        var shelf = showcase ? f.Object("showcase").GetComponent<SellShowcase>()! : null;
        // Filled with slush, so that the juice count at the end tells whether this dish got in: 0
        // on a full shelf, 1 on a free one.
        if (fullShowcase) shelf!.AddToStore(f.Slush, shelf.Capacity, null);

        var states = new List<WorkerState>();
        f.Host.Frame += _ => { if (states.Count == 0 || states[^1] != a.CurrentState) states.Add(a.CurrentState); };
        // Idle by itself would not do, as a worker waiting for a press is Idle too; having seen
        // Sell puts the end after the cooking.
        f.RunUntil(() => states.Contains(WorkerState.Sell) && a.CurrentState == WorkerState.Idle, 60, "worker A is done with the dish");

        Assert.Null(b.CurrentOrder);
        Assert.Equal(WorkerState.Idle, b.CurrentState);
        Assert.Equal(0, a.Store.TotalCount);
        // Drops what came before the first Sell, since the recording may start in any of the
        // earlier steps.
        Assert.Equal(afterCooking, states.SkipWhile(s => s != WorkerState.Sell));
        if (shelf != null) Assert.Equal(fullShowcase ? 0 : 1, shelf.Store.Count(d => d == f.Juice));
    }

    [Fact]
    public void Super_customers_are_never_served_by_workers()
    {
        using var f = new WorkFloor(superCustomers: true);
        f.Worker.StartWork();
        var customer = f.Customer((f.Juice, 2));
        f.RunUntil(() => customer.IsCanAcceptDrop, 20, "the customer reaches the counter");
        // Ten more seconds with the customer ready at the counter, so that a missing claim is not
        // just a claim that has yet to come.
        f.Host.RunSeconds(10);
        Assert.True(customer.IsSuperCustomer);
        Assert.Equal(2, customer.FreeOrders.Count);
        Assert.Null(f.Worker.CurrentOrder);
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);
    }

    [Fact]
    public void With_every_press_in_use_the_worker_wanders_with_its_orange_and_cooks_when_one_is_freed()
    {
        using var f = new WorkFloor();
        f.Press.IsUsed = true; // the player is cooking there
        f.Worker.StartWork();
        var customer = f.Customer((f.Juice, 1));
        f.RunUntil(() => f.Worker.Store[f.Orange] == 1, 30, "the worker picks an orange");
        // Holding an ingredient without a press to use counts as Idle, not as a state of its own.
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);

        var positions = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            f.Host.RunSeconds(1);
            positions.Add(f.Worker.Transform.Position);
        }
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);
        Assert.Equal(1, f.Worker.Store[f.Orange]);
        // Takes the farthest of the ten samples from the first one, so a worker that has wandered
        // back by the last second still passes.
        Assert.True(positions.Max(p => FlatDistance(p, positions[0])) > 0.5f, "the worker wanders");

        // Freeing the press hands it to the waiting worker inside this call: the checks below run
        // without a frame in between, and IsUsed is already true again.
        f.Level.FreeConvertor(f.Press);

        Assert.Equal(WorkerState.Convert, f.Worker.CurrentState);
        Assert.True(f.Press.IsUsed);
        f.RunUntil(() => customer.IsOrdersDone, 40, "the juice is served");
    }

    [Fact]
    public void A_worker_waiting_with_its_orange_takes_it_to_a_press_that_opens_meanwhile()
    {
        // Starts inactive, so it cannot be chosen until the test switches it on.
        const string secondPress = """{ "name": "second press", "position": [-1, 0, 9], "template": "station_press", "active": false }""";
        using var f = new WorkFloor(extraObjects: secondPress);
        f.Press.IsUsed = true;
        f.Worker.StartWork();
        f.Customer((f.Juice, 1));
        f.RunUntil(() => f.Worker.Store[f.Orange] == 1, 30, "the worker picks an orange");
        f.Host.RunSeconds(1);
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);

        var opened = f.Object("second press");
        opened.SetActive(true);
        // No press is freed here, so the worker has to notice the opened one by itself, within two
        // frames.
        f.Host.RunFrames(2);

        Assert.Equal(WorkerState.Convert, f.Worker.CurrentState);
        Assert.Same(opened.GetComponent<DropConvertorBuild>(), f.Worker.CurrentInput);
    }

    [Fact]
    public void A_worker_already_standing_at_the_press_it_is_sent_to_hands_its_orange_over_at_once()
    {
        // The press's trigger covers the whole idle area, so the waiting worker stands inside it.
        using var f = new WorkFloor(pressTriggerSize: 16);
        f.Press.IsUsed = true;
        f.Worker.StartWork();
        f.Customer((f.Juice, 1));
        f.RunUntil(() => f.Worker.Store[f.Orange] == 1, 30, "the worker picks an orange");
        f.Host.RunSeconds(2);
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);

        f.Level.FreeConvertor(f.Press);

        // No frame runs after the press is freed, so the handover, the pose and the animator's
        // values must all be set within that call. A worker already inside the trigger would not
        // enter it again to start the work.
        Assert.Equal(WorkerState.Convert, f.Worker.CurrentState);
        Assert.Equal(0, f.Worker.Store.TotalCount);
        Assert.True(f.Worker.IsWorking);
        Assert.Equal(WorkAnimation.Press, f.Worker.WorkPose);
        Assert.True(f.Worker.HiredAnimator!.GetBool("IsWork"));
        Assert.Equal((int)WorkAnimation.Press, f.Worker.HiredAnimator.GetInteger("WorkIndex"));
    }

    [Fact]
    public void A_stack_of_two_by_two_fills_one_layer_with_four_items_and_puts_the_fifth_one_higher()
    {
        using var f = new WorkFloor(gridSize: "[2, 2]");
        f.Worker.AddToStore(f.Juice, 5, null);
        // The items get their places in the stack during a frame, so one has to run before they
        // are read.
        f.Host.RunFrames(1);
        var stack = f.Worker.Transform.Find("hired look/stack")!;
        Assert.Equal(5, stack.ChildCount);
        var at = Enumerable.Range(0, 5).Select(i => stack.GetChild(i).LocalPosition).ToList();
        Assert.All(at.Take(4), p => Assert.Equal(0f, p.Y));
        Assert.Equal(4, at.Take(4).Distinct().Count());
        // With four cells to a layer, the item at index 4 is in layer 4 / 4 = 1 and cell 4 % 4 =
        // 0: 0.3 up, right above the item at index 0.
        Assert.Equal(0.3f, at[4].Y, 4);
        Assert.Equal(at[0].X, at[4].X);
        Assert.Equal(at[0].Z, at[4].Z);
    }
}
