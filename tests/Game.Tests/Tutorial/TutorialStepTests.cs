/*
 * Runs tutorials written as JSON steps and checks how the controller goes from step to step: what
 * it saves, logs and reports to analytics, and which hint, arrow and line it shows. A test builds
 * a TutorialFixture, calls Begin to get past the start-up wait, then drives the scripted start,
 * end and report parts of the scene and reads the outcome, often with no frame run in between.
 * Whatever the first step must find in place has to be set before Begin. The saved step is a count
 * of steps done, so while a tutorial runs it equals the index of the current step.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Tutorial;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests and
/// TutorialLeavingTests, which both go through saved progress, take turns.
/// </summary>
[Collection("Saved state")]
public class TutorialStepTests
{
    /// <summary>
    /// Parks the tutorial: this start condition is not met until a test calls Meet, so a list
    /// ending with this step keeps running. The condition's Tracked count tells whether the step
    /// was reached.
    /// </summary>
    private const string Wait = """{ "StartCondition": "#tutorial/start", "StepName": "waiting" }""";

    [Fact]
    public void A_step_with_nothing_to_wait_for_completes_at_once_and_the_next_begins_in_the_same_call()
    {
        // The first two steps have no start condition, callback or end condition, so Begin carries
        // the tutorial through indices 0 and 1 and leaves it waiting at index 2 with two steps
        // saved.
        var f = new TutorialFixture($$"""
            { "StepName": "hello", "ActiveObject": "#tutorial/hint 0" },
            { "StepName": "", "ActiveObject": "#tutorial/hint 1" },
            {{Wait}}
            """).Begin();

        Assert.Equal(2, f.SavedStep);
        Assert.Equal(2, f.Tutorial.CurrentStepIndex);
        Assert.True(f.Tutorial.IsRunning);
        Assert.Equal(1, f.Get<ScriptedStart>("tutorial/start").Tracked);
        Assert.Equal(new[] { "hello" }, f.StepsReported); // an empty name reports nothing
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.False(f.Object("tutorial/hint 1").ActiveSelf);
        Assert.True(f.Game.Log.Contains("CompleteStep 1"));
    }

    [Fact]
    public void A_report_while_the_step_waits_for_its_start_completes_it_without_showing_its_hint()
    {
        var f = new TutorialFixture($$"""
            { "StartCondition": "#tutorial/start", "Callback": "#spot", "ActiveObject": "#tutorial/hint 0", "StepName": "serve" },
            { "StartCondition": "#tutorial/start met", "ActiveObject": "#tutorial/hint 1", "EndCondition": "#tutorial/end" }
            """).Begin();
        var hint = f.Object("tutorial/hint 0");
        bool shown = false;
        // Samples the hint on each frame from here on, so a hint that flashes up and goes again is
        // caught too. Frames already run by Begin are covered by the log check for
        // StartCurrentStep 0 below.
        f.Host.Frame += _ => shown |= hint.ActiveSelf;
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Tutorial.IsStepShown);

        f.Get<ReportingSpot>("spot").Report();

        Assert.False(shown || hint.ActiveSelf);
        Assert.False(f.Game.Log.Contains("StartCurrentStep 0"));
        Assert.True(f.Game.Log.Contains("FastCompleteStep 0"));
        Assert.Equal(1, f.SavedStep);
        Assert.Equal(new[] { "serve" }, f.StepsReported);
        // The second step's condition calls Ready from inside Track, so its hint is already up
        // when Report returns, with no frame run.
        Assert.True(f.Object("tutorial/hint 1").ActiveSelf);
        // Meet does nothing once ForceStop has cleared the condition's watch. If the first step
        // had left it watching, this would raise Ready in the middle of the second step.
        f.Get<ScriptedStart>("tutorial/start").Meet(); // the first step's condition no longer matters
        Assert.Equal(1, f.Tutorial.CurrentStepIndex);
    }

    [Fact]
    public void A_start_already_met_shows_the_step_at_once_and_its_report_completes_it_exactly_once()
    {
        var f = new TutorialFixture($$"""
            { "StartCondition": "#tutorial/start met", "Callback": "#spot", "ActiveObject": "#tutorial/hint 0", "StepName": "serve" },
            { "StartCondition": "#tutorial/start", "Callback": "#other spot", "StepName": "next" }
            """).Begin();

        Assert.True(f.Tutorial.IsStepShown);
        Assert.True(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.True(f.Tutorial.IsArrowShown);
        // The spot stands at (4, 0, 4) and its child "place" is 1 higher, which gives (4, 1, 4).
        Assert.Equal(new Vector3(4, 1, 4), f.Arrow.Position); // the spot's tutorial place

        var spot = f.Get<ReportingSpot>("spot");
        spot.Report();
        // By now the tutorial is at the second step, which listens to the other spot, so this
        // report must change nothing: no second "serve", and the saved step stays 1.
        spot.Report();

        Assert.Equal(new[] { "serve" }, f.StepsReported);
        Assert.Equal(1, f.SavedStep);
        Assert.Equal(1, f.Game.Log.Lines.Count(l => l == "CompleteStep 0"));
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.False(f.Tutorial.IsArrowShown); // the next step waits for its start
    }

    [Fact]
    public void A_step_whose_thing_is_already_done_completes_at_once()
    {
        // The added object sets isDone, which makes IsPreComplete true before anything is
        // reported. Its JSON ends in a comma because the fixture puts it in the middle of the
        // object list.
        var f = new TutorialFixture($$"""
            { "Callback": "#done", "ActiveObject": "#tutorial/hint 0", "StepName": "bought" },
            {{Wait}}
            """, objects: """{ "name": "done", "components": [ { "type": "ReportingSpot", "isDone": true } ] },""").Begin();

        Assert.Equal(1, f.SavedStep);
        Assert.Equal(new[] { "bought" }, f.StepsReported);
        Assert.True(f.Game.Log.Contains("CallBack is pre completeTrue"));
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
    }

    /// <summary>
    /// The three steps have indices 0 to 2. A saved 2 points at the last step and still starts
    /// nothing, 3 means all are done and 7 lies past the end; in each case the saved number must
    /// stay as it was.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_saved_count_at_the_last_step_or_beyond_starts_nothing(int saved)
    {
        var f = new TutorialFixture("""
            { "StartCondition": "#tutorial/start", "ActiveObject": "#tutorial/hint 0" },
            { "StartCondition": "#tutorial/start", "ActiveObject": "#tutorial/hint 1" },
            { "StartCondition": "#tutorial/start", "ActiveObject": "#tutorial/hint 2" }
            """, savedStep: saved).Begin();
        f.Host.RunSeconds(1f);

        Assert.False(f.Tutorial.IsRunning);
        Assert.Equal(0, f.Get<ScriptedStart>("tutorial/start").Tracked);
        Assert.Equal(saved, f.SavedStep);
        Assert.False(f.Tutorial.IsArrowShown);
        Assert.DoesNotContain(f.Game.World.Scenes.ActiveScene!.FindComponents<LineRenderer>(), l => l.Enabled);
    }

    [Fact]
    public void A_restart_resumes_at_the_saved_step()
    {
        // Both of the first two steps use the same end condition object, so Finish acts on
        // whichever step is tracking it, here the second. The third step has nothing to wait for
        // and completes within that call, which takes the saved count from 1 to 3.
        var f = new TutorialFixture("""
            { "ActiveObject": "#tutorial/hint 0", "EndCondition": "#tutorial/end", "StepName": "one" },
            { "ActiveObject": "#tutorial/hint 1", "EndCondition": "#tutorial/end", "StepName": "two" },
            { "StepName": "three" }
            """, savedStep: 1).Begin();

        Assert.Equal(1, f.Tutorial.CurrentStepIndex);
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.True(f.Object("tutorial/hint 1").ActiveSelf);
        f.Get<ScriptedEnd>("tutorial/end").Finish(true);
        Assert.Equal(new[] { "two", "three" }, f.StepsReported);
        Assert.Equal(3, f.SavedStep);
        Assert.False(f.Tutorial.IsRunning);
    }

    [Theory]
    [InlineData(1, true, 2, 2)]  // success goes on
    [InlineData(0, false, 2, 2)] // a failure without rollback counts as done
    [InlineData(1, false, 0, 0)] // back one step: the first step is begun again
    [InlineData(5, false, 0, 0)] // never further back than the first step
    public void An_end_condition_s_failure_rolls_the_tutorial_back_as_its_step_says(int rollback, bool success, int savedAfter, int stepAfter)
    {
        // The second step, index 1, is the one that ends. A rollback of 1 leads to 1 - 1 = 0, and
        // 5 would give -4 but is held at 0. Going back also lowers the saved count from 1 to 0.
        var f = new TutorialFixture($$"""
            { "ActiveObject": "#tutorial/hint 0", "EndCondition": "#tutorial/end", "StepName": "first" },
            { "ActiveObject": "#tutorial/hint 1", "EndCondition": "#tutorial/end with arrow", "StepName": "second", "FailRollbackCount": {{rollback}} },
            {{Wait}}
            """).Begin();
        f.Get<ScriptedEnd>("tutorial/end").Finish(true);
        Assert.Equal(1, f.Tutorial.CurrentStepIndex);
        Assert.True(f.Tutorial.IsArrowShown);

        f.Get<ScriptedEnd>("tutorial/end with arrow").Finish(success);

        Assert.Equal(savedAfter, f.SavedStep);
        Assert.Equal(stepAfter, f.Tutorial.CurrentStepIndex);
        Assert.False(f.Object("tutorial/hint 1").ActiveSelf);
        Assert.Equal(stepAfter == 0, f.Object("tutorial/hint 0").ActiveSelf);
        // After a rollback the first step's end condition is tracked a second time, which shows
        // that the step was truly begun again and not merely pointed at.
        Assert.Equal(stepAfter == 0 ? 2 : 1, f.Get<ScriptedEnd>("tutorial/end").Tracked);
        // A step that fails and rolls back is not reported, while one that fails with a rollback
        // of 0 is.
        Assert.Equal(savedAfter == 2 ? new[] { "first", "second" } : new[] { "first" }, f.StepsReported);
    }

    [Fact]
    public void A_failure_on_the_first_step_with_a_rollback_stops_the_tutorial()
    {
        // There is no step before index 0 to return to, so the tutorial stops here, unlike a
        // failure on the second step, which restarts the first. The waiting step must stay
        // untracked.
        var f = new TutorialFixture($$"""
            { "ActiveObject": "#tutorial/hint 0", "EndCondition": "#tutorial/end with arrow", "FailRollbackCount": 1 },
            {{Wait}}
            """).Begin();
        f.Get<ScriptedEnd>("tutorial/end with arrow").Finish(false);
        f.Host.RunSeconds(1f);

        Assert.False(f.Tutorial.IsRunning);
        Assert.Equal(0, f.SavedStep);
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.False(f.Tutorial.IsArrowShown);
        Assert.Equal(0, f.Get<ScriptedStart>("tutorial/start").Tracked);
    }

    [Fact]
    public void An_end_condition_and_a_callback_that_both_show_the_arrow_run_one_arrow_timer()
    {
        // Begin is not called, because the sequence count has to be read before the first step
        // starts.
        var f = new TutorialFixture($$"""
            { "EndCondition": "#tutorial/end with arrow", "Callback": "#spot", "TutorialArrowShowTimer": 1.0 },
            {{Wait}}
            """);
        // Before the first step begins, only the tutorial's own start-up wait runs.
        Assert.Equal(1, f.Game.World.Sequences.Count);
        f.Host.RunSeconds(0.2f);
        f.Host.RunFrames(1); // a timer stopped for the second one leaves the list at the next resume

        Assert.True(f.Tutorial.IsArrowShown);
        Assert.Equal(new Vector3(4, 1, 4), f.Arrow.Position); // the callback's place, put after the condition's
        Assert.Equal(1, f.Game.World.Sequences.Count);
        // Some 0.95 s have now run, short of the timer's end a little after 1.1 s. The next 0.3 s
        // go past it, and a count of 0 then shows that no second timer is left.
        f.Host.RunSeconds(0.75f); // the step began a little after 0.1 s
        Assert.True(f.Tutorial.IsArrowShown);
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Tutorial.IsArrowShown);
        Assert.Equal(0, f.Game.World.Sequences.Count);
    }

    [Fact]
    public void The_arrow_timer_of_a_finished_step_does_not_hide_the_next_step_s_arrow()
    {
        var f = new TutorialFixture("""
            { "Callback": "#spot", "TutorialArrowShowTimer": 1.0 },
            { "Callback": "#other spot", "TutorialArrowShowTimer": 1.0 },
            { "StartCondition": "#tutorial/start" }
            """).Begin();
        // The first step's timer would end a little after 1.1 s. The report at 0.7 s starts the
        // second step's own, due at about 1.7 s, so the checks at 1.5 s and 1.8 s fall on either
        // side of that.
        f.Host.RunSeconds(0.5f);
        f.Get<ReportingSpot>("spot").Report();
        // The other spot names no tutorial place, so the arrow goes to the spot's own position.
        Assert.Equal(new Vector3(-4, 0, 4), f.Arrow.Position);

        f.Host.RunSeconds(0.8f); // past the first step's second
        Assert.True(f.Tutorial.IsArrowShown);
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Tutorial.IsArrowShown);
    }

    [Fact]
    public void An_end_condition_met_inside_its_own_tracking_leaves_nothing_of_its_step_behind_for_the_next()
    {
        var f = new TutorialFixture("""
            { "EndCondition": "#tutorial/oranges", "Callback": "#spot", "ActiveObject": "#tutorial/hint 0", "StepName": "fetch" },
            { "EndCondition": "#tutorial/end with arrow", "ActiveObject": "#tutorial/hint 1", "StepName": "next" },
            { "StartCondition": "#tutorial/start" }
            """, tutorialObjects: """, { "name": "oranges", "components": [ { "type": "ResourceEndCondition", "dropInfos": ["@items/orange"] } ] }""");
        // The orange is handed over during the start-up wait, so the end condition is already met
        // when the first step begins to track it.
        f.Player.AddToStore(f.Item("orange"), 1, null);
        f.Begin();

        // The first step ended from inside its tracking: the next one is up, with its own arrow.
        Assert.Equal(new[] { "fetch" }, f.StepsReported);
        Assert.Equal(1, f.Tutorial.CurrentStepIndex);
        Assert.False(f.Object("tutorial/hint 0").ActiveSelf);
        Assert.True(f.Object("tutorial/hint 1").ActiveSelf);
        // This is where the second step's end condition puts the arrow. Had the first step gone on
        // to set up its callback after ending, the arrow would be at (4, 1, 4).
        Assert.Equal(new Vector3(-4, 0, 4), f.Arrow.Position);
        // The finished step's callback no longer counts.
        f.Get<ReportingSpot>("spot").Report();
        // A callback still attached would complete the second step and move both numbers to 2.
        Assert.Equal(1, f.Tutorial.CurrentStepIndex);
        Assert.Equal(1, f.SavedStep);
    }

    [Fact]
    public void The_line_runs_from_the_player_to_the_arrow_while_it_is_shown_and_its_dashes_scroll()
    {
        var f = new TutorialFixture("""{ "Callback": "#spot" }, { "StartCondition": "#tutorial/start" }""").Begin();
        var line = f.Get<LineRenderer>("tutorial/line");
        var from = f.Player.TutorialPoint!;

        Assert.True(line.Enabled);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(from.Position, line.GetPosition(0));
        Assert.Equal(f.Arrow.Position, line.GetPosition(1));
        float offset = line.TextureOffset.X;
        f.Host.RunFrames(30);
        // The offset falls by 0.5 over 30 frames, about 1/60 a frame; it is compared to three
        // decimals because it is a float.
        Assert.Equal(offset - 0.5f, line.TextureOffset.X, 3);

        f.Get<ReportingSpot>("spot").Report();
        f.Host.RunFrames(1);
        Assert.False(line.Enabled);
    }
}

[Collection("Saved state")]
public class TutorialLeavingTests
{
    [Fact]
    public void A_level_left_in_the_middle_of_a_step_leaves_nothing_listening_in_the_next_one()
    {
        // If the move condition were still listening after the level change, PlayerMove would
        // complete "move", and "after" would follow at once, giving two reports and a saved step
        // of 2.
        var f = new TutorialFixture("""{ "EndCondition": "#tutorial/move", "StepName": "move" }, { "StepName": "after" }""",
            tutorialObjects: """, { "name": "move", "components": [ { "type": "MoveEndCondition", "vaultManager": "@catalog/vault" } ] }""").Begin();
        Assert.True(f.Tutorial.IsStepShown);

        f.Game.Load("Level 2");
        f.Host.RunSeconds(0.5f);
        // The catalog outlives the level: a player walking in the next level raises its move event.
        f.Game.Library.GetAsset<GameVaultManager>("catalog/vault", out _)!.PlayerMove();

        Assert.Equal(0, f.SavedStep);
        Assert.Empty(f.StepsReported);
        Assert.Equal(0, f.Game.World.ErrorCount);
    }
}
