/*
 * Tests the start and end conditions of tutorial steps one at a time, outside a running tutorial.
 * A test builds a small level from JSON fragments, and Track subscribes to a condition, starts it
 * with the fixture's arrow and player, and returns a list of its reports. The test then changes
 * the player's store, the orders or the movement and reads that list. Start conditions report
 * "ready"; end conditions report "success" or "failure", and may also steer the arrow.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>Each condition tracked the way a tutorial step tracks it, on a small level.</summary>
[Collection("Saved state")]
public class TutorialConditionTests
{
    /// <summary>
    /// Names a start condition but no steps, so what happens to the arrow comes from the condition
    /// that the test tracks.
    /// </summary>
    private const string NoSteps = """{ "StartCondition": "#tutorial/start" }""";
    /// <summary>
    /// Object fragments end with a comma and those from Condition begin with one, because each is
    /// spliced into a JSON list beside other entries. Dropping either comma breaks the level's
    /// JSON.
    /// </summary>
    private const string Tree = """{ "name": "tree", "position": [-6, 0, -3], "template": "producer_raw" },""";
    private const string Press = """{ "name": "press", "position": [6, 0, -3], "template": "station_press" },""";

    /// <summary>
    /// The name becomes the object's path under "tutorial/", and settings are raw JSON members.
    /// Type MoneyStartCondition with "money": 10 gives a component { "type": "MoneyStartCondition",
    /// "money": 10 }; with no settings the extra comma is left out.
    /// </summary>
    private static string Condition(string name, string type, string settings = "") =>
        $$""", { "name": "{{name}}", "components": [ { "type": "{{type}}"{{(settings == "" ? "" : ", " + settings)}} } ] }""";

    /// <summary>Starts the condition's tracking and writes down what it reports.</summary>
    private static List<string> Track(TutorialFixture f, Component condition)
    {
        var reports = new List<string>();
        switch (condition)
        {
            case TutorialStartCondition start:
                // Subscribing comes before Track because a condition that is already met reports
                // from inside that call, and the report would otherwise be lost.
                start.OnReady += () => reports.Add("ready");
                start.Track(f.Arrow, f.Player);
                break;
            case TutorialEndCondition end:
                end.OnComplete += ok => reports.Add(ok ? "success" : "failure");
                end.Track(f.Arrow, f.Player);
                break;
        }
        // The list stays live: later reports are added to it after this returns. Each call makes a
        // new one, so a second tracking can be read on its own.
        return reports;
    }

    [Fact]
    public void A_money_threshold_already_met_is_ready_from_inside_its_tracking()
    {
        var f = new TutorialFixture(NoSteps, money: 10, tutorialObjects: Condition("money", "MoneyStartCondition", "\"money\": 10")).Begin();
        var reports = Track(f, f.Get<MoneyStartCondition>("tutorial/money"));
        Assert.Equal(new[] { "ready" }, reports);
    }

    [Fact]
    public void Collecting_money_does_not_wake_a_waiting_money_condition_the_next_carried_item_does()
    {
        var f = new TutorialFixture(NoSteps, money: 0, tutorialObjects: Condition("money", "MoneyStartCondition", "\"money\": 5")).Begin();
        var reports = Track(f, f.Get<MoneyStartCondition>("tutorial/money"));

        // Ten coins are twice the threshold and reach the saved money, yet the condition stays
        // silent until an item other than money is added.
        f.Player.AddToStore(f.Item("money"), 10, null);
        Assert.Equal(10, f.Game.SaveData.Money);
        Assert.Empty(reports);

        f.Player.AddToStore(f.Item("orange"), 1, null);
        // The second orange shows that the condition reports once, not at every change after it is
        // met.
        f.Player.AddToStore(f.Item("orange"), 1, null);
        Assert.Equal(new[] { "ready" }, reports);
    }

    [Fact]
    public void An_order_counts_for_the_order_condition_while_the_customer_holds_it_even_when_served()
    {
        var f = new TutorialFixture(NoSteps,
            objects: """{ "name": "counter", "components": [ { "type": "GiveOrderTrigger", "customerTemplate": "$customer" } ] },""",
            tutorialObjects: Condition("juice order", "OrderStartCondition", "\"targetOrderVariants\": [\"@items/orange_juice\"], \"needMoney\": 0")).Begin();
        var counter = f.Get<GiveOrderTrigger>("counter");
        var juice = f.Item("orange_juice");

        // A count of 0 stands for an order that has been fully served but is still in the
        // customer's list; it must match the wanted item all the same.
        var served = NewCustomer(f, new DropCount(juice, 0));
        counter.Customers.Add(served);
        Assert.Equal(new[] { "ready" }, Track(f, f.Get<OrderStartCondition>("tutorial/juice order")));

        // Ordering something else keeps it waiting until a customer asking for juice is ready.
        counter.Customers.Clear();
        counter.Customers.Add(NewCustomer(f, new DropCount(f.Item("orange_slush"), 1)));
        var reports = Track(f, f.Get<OrderStartCondition>("tutorial/juice order"));
        Assert.Empty(reports);
        var wantsJuice = NewCustomer(f, new DropCount(juice, 2));
        counter.Customers.Add(wantsJuice);
        // The customer's arrival is signalled by hand, since adding to the list alone reports
        // nothing. The repeated call must not give a second report.
        f.Level.OnReadyOrder(wantsJuice);
        f.Level.OnReadyOrder(wantsJuice);
        Assert.Equal(new[] { "ready" }, reports);
    }

    /// <summary>
    /// Builds a customer from the real template and gives it the order directly, so a test need not
    /// wait for one to walk up and choose.
    /// </summary>
    private static Customer NewCustomer(TutorialFixture f, DropCount order)
    {
        var template = f.Game.Library.GetTemplate("customer", out _)!;
        var customer = f.Game.World.Instantiate(template, new Vector3(0, 0, -8), Quaternion.Identity).GetComponent<Customer>()!;
        customer.AddToOrderList([order]);
        return customer;
    }

    [Fact]
    public void An_empty_store_condition_without_items_is_ready_only_when_the_player_carries_nothing()
    {
        var f = new TutorialFixture(NoSteps, tutorialObjects:
            Condition("empty", "PlayerEmptyStoreStartCondition") +
            Condition("empty or oranges", "PlayerEmptyStoreStartCondition", "\"drops\": [\"@items/orange\"]")).Begin();
        var orange = f.Item("orange");

        Assert.Equal(new[] { "ready" }, Track(f, f.Get<PlayerEmptyStoreStartCondition>("tutorial/empty")));

        f.Player.AddToStore(orange, 2, null);
        // Two oranges do not count against this condition because its drops list names them. The
        // one without a list, tracked next, has to wait.
        Assert.Equal(new[] { "ready" }, Track(f, f.Get<PlayerEmptyStoreStartCondition>("tutorial/empty or oranges")));
        var reports = Track(f, f.Get<PlayerEmptyStoreStartCondition>("tutorial/empty"));
        Assert.Empty(reports);
        // Going from two oranges to one is not enough; only the step from one to none makes the
        // condition ready.
        f.Player.RemoveFromStore(orange, 1, true);
        Assert.Empty(reports);
        f.Player.RemoveFromStore(orange, 1, true);
        Assert.Equal(new[] { "ready" }, reports);
    }

    [Fact]
    public void Walking_ends_the_move_condition_once()
    {
        var f = new TutorialFixture(NoSteps, tutorialObjects: Condition("move", "MoveEndCondition", "\"vaultManager\": \"@catalog/vault\"")).Begin();
        var reports = Track(f, f.Get<MoveEndCondition>("tutorial/move"));
        // Half a second of standing still must not count as walking. The same time with the stick
        // held then gives one report, although it spans many frames.
        f.Host.RunSeconds(0.5f);
        Assert.Empty(reports);

        f.Host.SetJoystick(new Vector2(0, 1));
        f.Host.RunSeconds(0.5f);
        f.Host.SetJoystick(null);
        Assert.Equal(new[] { "success" }, reports);
    }

    [Fact]
    public void Fetching_two_the_first_unit_picked_up_while_free_to_walk_ends_the_step_with_failure()
    {
        var f = new TutorialFixture(NoSteps, objects: Tree,
            tutorialObjects: Condition("two oranges", "ResourceEndCondition", "\"dropInfos\": [\"@items/orange\"], \"count\": 2")).Begin();
        var reports = Track(f, f.Get<ResourceEndCondition>("tutorial/two oranges"));
        Assert.True(f.Tutorial.IsArrowShown);
        Assert.Equal(f.Object("tree/output spot").Transform.Position, f.Arrow.Position);

        // One orange out of the two required, picked up while the player is free to walk, ends the
        // tracking as a failure and hides the arrow.
        f.Player.AddToStore(f.Item("orange"), 1, null);
        Assert.Equal(new[] { "failure" }, reports);
        Assert.False(f.Tutorial.IsArrowShown);
    }

    [Fact]
    public void Fetching_two_changes_while_the_player_cannot_walk_are_ignored()
    {
        var f = new TutorialFixture(NoSteps, objects: Tree,
            tutorialObjects: Condition("two oranges", "ResourceEndCondition", "\"dropInfos\": [\"@items/orange\"], \"count\": 2")).Begin();
        var reports = Track(f, f.Get<ResourceEndCondition>("tutorial/two oranges"));
        // While the player is stopped, a change of the store is not judged, so the first orange
        // brings no failure. After StartMove the second makes the total two, and the step
        // succeeds.
        f.Player.Stop();
        f.Player.AddToStore(f.Item("orange"), 1, null);
        Assert.Empty(reports);
        f.Player.StartMove();
        f.Player.AddToStore(f.Item("orange"), 1, null);
        Assert.Equal(new[] { "success" }, reports);
    }

    [Fact]
    public void An_item_made_only_at_a_station_fails_at_once_unless_the_player_brings_what_the_station_takes_first()
    {
        var f = new TutorialFixture(NoSteps, objects: Press,
            tutorialObjects: Condition("juice", "ResourceEndCondition", "\"dropInfos\": [\"@items/orange_juice\"]")).Begin();
        var condition = f.Get<ResourceEndCondition>("tutorial/juice");

        // The press makes juice only from an orange, and the player carries none, so the failure
        // comes from inside Track and no arrow is shown.
        Assert.Equal(new[] { "failure" }, Track(f, condition));
        Assert.False(f.Tutorial.IsArrowShown);

        // With an orange in hand the same condition can go on: it picks the press as its convertor
        // and points the arrow at the place to stand.
        f.Player.AddToStore(f.Item("orange"), 1, null);
        var reports = Track(f, condition);
        Assert.Empty(reports);
        Assert.Same(f.Get<DropConvertorBuild>("press"), condition.ClosestConvertor);
        Assert.True(f.Tutorial.IsArrowShown);
        Assert.Equal(f.Get<DropConvertorBuild>("press").MoveTargetPoint.Position, f.Arrow.Position);

        f.Player.Stop(); // cooking at the press
        // The orange goes while the player is stopped, so its loss is not judged. The juice
        // arrives after StartMove, and one is enough since no count is set.
        f.Player.RemoveFromStore(f.Item("orange"), 1, true);
        f.Player.StartMove();
        f.Player.AddToStore(f.Item("orange_juice"), 1, null);
        Assert.Equal(new[] { "success" }, reports);
    }

    [Fact]
    public void With_nothing_making_the_item_yet_the_arrow_stays_hidden_and_the_search_repeats_until_something_does()
    {
        var f = new TutorialFixture(NoSteps,
            tutorialObjects: Condition("oranges", "ResourceEndCondition", "\"dropInfos\": [\"@items/orange\"]")).Begin();
        var condition = f.Get<ResourceEndCondition>("tutorial/oranges");
        // Unlike the press case, having no source at all is not a failure: the condition keeps
        // waiting and reports nothing.
        var reports = Track(f, condition);
        f.Host.RunSeconds(1f);
        Assert.False(f.Tutorial.IsArrowShown);
        Assert.Null(condition.ClosestBuild);

        // A zone opens a tree: its output registers at its first frame, the next search finds it.
        var tree = f.Game.World.Instantiate(f.Game.Library.GetTemplate("producer_raw", out _)!, new Vector3(-6, 0, -3), Quaternion.Identity);
        // One full retry delay passes wherever in its cycle the search stood when the tree
        // appeared; the extra 0.05 seconds leaves room for the frames around it.
        f.Host.RunSeconds(ResourceEndCondition.RetryDelay + 0.05f);
        Assert.True(f.Tutorial.IsArrowShown);
        Assert.Same(tree.GetComponent<DropProcessingBuild>(), condition.ClosestBuild);
        Assert.Equal(tree.Transform.Find("output spot")!.Position, f.Arrow.Position);
        Assert.Empty(reports);
    }
}
