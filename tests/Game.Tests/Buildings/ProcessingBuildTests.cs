/*
 * Checks the producer building in exact time steps: its period, stacking, inputs, hand-over to
 * carriers and saved stacks. Each test builds a LevelFixture, adds a producer, calls Start to wake
 * the scene, and then moves the clock with Step. The steps are binary fractions such as 0.25, so
 * the clock can land exactly on a period, and the expected counts depend on the comparison there
 * being strict. Restart tests either hand the first fixture's preferences to a second one or write
 * the records before Start.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

/// <summary>
/// Test classes that share this collection name do not run in parallel with each other.
/// </summary>
[Collection("Saved state")]
public class ProcessingBuildTests
{
    [Fact]
    public void A_producer_without_input_makes_one_item_each_period_until_full_then_stops()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("tomatoes", f.Tomato, capacity: 3, delay: 0.5f);
        f.Start();

        // Quarter-second steps land on the period exactly: at 0.5 nothing yet, the comparison is strict.
        f.Step(0.25f);
        // The arc shows the degrees still to go: after 0.25 of 0.5 seconds half the circle is
        // left, 180, and at 0.5 it reaches 0 although the item comes one step later.
        Assert.True(p.Build.IsProcessing);
        Assert.Equal(180, p.Arc2);
        f.Step(0.25f);
        Assert.Equal(0, p.Build.OutputCount);
        Assert.Equal(0, p.Arc2);
        f.Step(0.25f);
        Assert.Equal(1, p.Build.OutputCount);

        // Each next cycle starts when the last one ended: 0.75, 1.5, 2.25.
        f.Step(0.25f, 2);
        Assert.Equal(1, p.Build.OutputCount);
        f.Step(0.25f);
        Assert.Equal(2, p.Build.OutputCount);
        f.Step(0.25f, 3);
        Assert.Equal(3, p.Build.OutputCount);
        // The step that makes the last item still reports processing; the flag drops in the steps
        // after it.
        Assert.True(p.Build.IsProcessing);

        f.Step(0.25f, 8);
        Assert.Equal(3, p.Build.OutputCount);
        Assert.False(p.Build.IsProcessing);
        Assert.Equal(3, f.Alive<DropObject>());
    }

    [Fact]
    public void Items_rest_on_the_grid_points_in_turn_and_pile_up_in_layers()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("tomatoes", f.Tomato, capacity: 5, delay: 0.25f, grid: 2, yOffset: 0.25f);
        f.Start();
        // A step of 0.5 is longer than the 0.25 period, so ten steps leave time both to make five
        // items and to let the last one settle.
        f.Step(0.5f, 10); // made, then glided into place

        var grid = p.Build.Transform.Find("output grid")!;
        // Item k lies on point k % 2 at height (k / 2) * 0.25, so item 4 is back on point 0 in the
        // third layer, at 0.5.
        var expected = new[] { (0, 0f), (1, 0f), (0, 0.25f), (1, 0.25f), (0, 0.5f) };
        Assert.Equal(5, p.Build.OutputCount);
        for (int k = 0; k < expected.Length; k++)
        {
            var (point, height) = expected[k];
            var at = grid.GetChild(point).Position + new Vector3(0, height, 0);
            Assert.True(Vector3.Distance(at, p.Build.DropObjects[k].Transform.Position) < 1e-3f, $"item {k}");
        }
    }

    [Fact]
    public void An_idle_building_starts_its_period_when_the_inputs_arrive_and_uses_them_from_the_top()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("sauce", f.Sauce, input: f.Tomato, capacity: 4, delay: 1f, inputModifier: 2);
        f.Start();
        f.Step(0.25f, 12); // three seconds without inputs: idle, nothing made
        Assert.False(p.Build.IsProcessing);
        Assert.Equal(0, p.Build.OutputCount);

        // The input spot asks only for its own item, and for no more than the free places.
        Assert.Equal(4, p.Input.NeedDropCount(f.Tomato));
        Assert.Equal(0, p.Input.NeedDropCount(f.Orange));
        p.Input.AddToStore(f.Tomato, 3, null);
        Assert.Equal(1, p.Input.NeedDropCount(f.Tomato));
        // The first tomato handed in lies at the bottom, so it must survive a cycle that takes two
        // from the top.
        var firstIn = p.Build.InputDropObjects[0];

        // Handed in at 3.0: the clock that ran on meanwhile does not count, so no item at once.
        f.Step(0.25f, 4);
        Assert.Equal(0, p.Build.OutputCount);
        f.Step(0.25f);
        Assert.Equal(1, p.Build.OutputCount);
        // Three handed in minus the two that one sauce takes leaves one.
        Assert.Equal(1, p.Build.InputCount);
        Assert.Same(firstIn, p.Build.InputDropObjects[0]);

        // One input left, two needed: idle again, and the used ones are gone after their short flight.
        f.Step(0.25f, 8);
        Assert.Equal(1, p.Build.OutputCount);
        Assert.False(p.Build.IsProcessing);
        // One sauce and one unused tomato. A used tomato that had not been removed would raise
        // this count.
        Assert.Equal(2, f.Alive<DropObject>());
    }

    [Fact]
    public void Carriers_at_the_output_are_served_in_order_of_arrival_while_they_need_items()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("tomatoes", f.Tomato, capacity: 5, delay: 0.5f);
        var first = f.Add("first").AddComponent<Carrier>();
        var second = f.Add("second").AddComponent<Carrier>();
        f.Start();
        // Items come at 0.75 and 1.5, so the sixth step has just made the second one.
        f.Step(0.25f, 6); // two items ready
        Assert.Equal(2, p.Build.OutputCount);
        // This takes the clock to 2.0, exactly one period after the last item. The strict
        // comparison holds the third back, so there are still two to hand out.
        f.Step(0.5f);     // let them settle into their spots

        first.Wants[f.Tomato] = 3;
        second.Wants[f.Tomato] = 5;
        p.Output.ReleaseItem(first);   // takes both at once
        Assert.Equal(2, first.GotOf(f.Tomato));
        p.Output.ReleaseItem(second);  // nothing left for it now
        Assert.Equal(0, second.GotOf(f.Tomato));
        // A carrier that still wants items stays in the queue, in order of arrival, even when it
        // got nothing yet.
        Assert.Equal(new IStorable[] { first, second }, p.Output.CurrentCollected);

        // The next item goes to the first carrier, which still wants one; the one after to the second.
        f.Step(0.25f, 3);
        Assert.Equal(3, first.GotOf(f.Tomato));
        Assert.Equal(0, second.GotOf(f.Tomato));
        f.Step(0.25f, 3);
        Assert.Equal(3, first.GotOf(f.Tomato));
        Assert.Equal(1, second.GotOf(f.Tomato));
        Assert.Equal(0, p.Build.OutputCount);
    }

    [Fact]
    public void TakeOutput_gives_the_top_items_and_answers_what_was_asked()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("tomatoes", f.Tomato, capacity: 3, delay: 0.25f);
        var carrier = f.Add("carrier").AddComponent<Carrier>();
        f.Start();
        f.Step(0.5f, 4);
        f.Step(0.5f);
        var bottom = p.Build.DropObjects[0];

        // No time passes between the two takes, so the producer cannot refill the stack and the
        // counts below are exact.
        carrier.Wants[f.Tomato] = 2;
        Assert.Equal(2, p.Build.TakeOutput(carrier));
        Assert.Equal(2, carrier.GotOf(f.Tomato));
        Assert.Same(bottom, p.Build.DropObjects.Single());

        carrier.Wants[f.Tomato] = 4;
        // The answer is the number the carrier needed, not the number handed over: it asks for 4,
        // one item is left, and its total goes from 2 to 3.
        Assert.Equal(4, p.Build.TakeOutput(carrier));
        Assert.Equal(3, carrier.GotOf(f.Tomato));
        Assert.Equal(0, p.Build.OutputCount);
    }

    [Fact]
    public void After_a_restart_the_stacks_of_the_last_completed_cycle_come_back()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("sauce", f.Sauce, input: f.Tomato, capacity: 4, delay: 0.5f);
        var carrier = f.Add("carrier").AddComponent<Carrier>();
        f.Start();
        p.Input.AddToStore(f.Tomato, 3, null);
        f.Step(0.25f, 3);           // one cycle: 2 inputs held, 1 sauce ready, saved
        Assert.Equal(1, p.Build.OutputCount);
        Assert.Equal(2, p.Build.InputCount);
        Assert.True(p.Build.IsPreComplete);
        // Ends at 1.25, exactly one period after the cycle that ended at 0.75, so no second sauce
        // is made and the record is not written again.
        f.Step(0.5f);
        carrier.Wants[f.Sauce] = 1;
        p.Build.TakeOutput(carrier); // taking does not rewrite the record

        var saved = f.Save.LastProcessingDrop.Single();
        // The live output is empty now, but the record still holds the 2 inputs and 1 sauce from
        // the end of the cycle.
        Assert.Equal(("sauce", 2, 1), (saved.Id, saved.Input, saved.Output));

        // The same preferences under a new fixture stand for the restart. The sauce the carrier
        // took comes back too, because the stacks are read from the record.
        var again = new LevelFixture(f.Prefs, carriedStack: false);
        var q = again.Producer("sauce", again.Sauce, input: again.Tomato, capacity: 4, delay: 0.5f);
        again.Start();
        Assert.Equal(1, q.Build.OutputCount);
        Assert.Equal(2, q.Build.InputCount);
    }

    [Fact]
    public void A_restart_brings_back_saved_stacks_beyond_capacity_and_leaves_other_records_alone()
    {
        var f = new LevelFixture(carriedStack: false);
        // The records must be in place before Start, because the stacks are expected to be back as
        // soon as it returns.
        f.Save.LastProcessingDrop = new List<LastProcessing>
        {
            new() { Id = "other", Input = 1, Output = 1 },
            new() { Id = "sauce", Input = 6, Output = 5 },
        };
        var p = f.Producer("sauce", f.Sauce, input: f.Tomato, capacity: 3, delay: 0.5f);
        f.Start();

        Assert.Equal(5, p.Build.OutputCount);
        Assert.Equal(6, p.Build.InputCount);
        // Six inputs in three places leave no room. The test accepts zero or a negative count, as
        // long as nothing more is asked for.
        Assert.Equal(0, p.Input.NeedDropCount(f.Tomato) > 0 ? 1 : 0);
        f.Step(0.25f, 8);
        Assert.Equal(5, p.Build.OutputCount); // full: nothing made, nothing saved
        Assert.Equal(new[] { "other", "sauce" }, f.Save.LastProcessingDrop.Select(r => r.Id));
    }

    [Fact]
    public void IsPreComplete_follows_the_stacks()
    {
        var f = new LevelFixture(carriedStack: false);
        var p = f.Producer("sauce", f.Sauce, input: f.Tomato, capacity: 3, delay: 0.5f, inputModifier: 2);
        f.Start();
        Assert.False(p.Build.IsPreComplete);
        p.Input.AddToStore(f.Tomato, 1, null);
        // One tomato is enough to turn this on, although a cycle needs two.
        Assert.True(p.Build.IsPreComplete);
    }
}
