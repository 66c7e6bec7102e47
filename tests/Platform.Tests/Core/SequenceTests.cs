/*
 * Checks how the world drives a component's iterator-based sequences: when they advance, what
 * stops them and how an exception inside one surfaces. Make builds a headless host with an active
 * scene and a Runner on an object named "r". The tests start an iterator on that runner, advance
 * the host by frames or seconds, and read the runner's Log to see how far the iterator got.
 */
using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Steps()
        {
            Log.Add("begin");
            yield return null;
            Log.Add($"frame {World.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Log.Add($"after wait {World.Time:0.00}");
            bool gate = true;
            // Both lambdas capture the same local, so calling Gate ends the wait below. Gate stays
            // null until the sequence gets here, so a test has to pass the half-second wait before
            // it calls it.
            Gate = () => gate = false;
            yield return Wait.While(() => gate);
            Log.Add("gate open");
        }

        public Action? Gate;
    }

    private static (HeadlessHost, Runner) Make()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Activate(new Scene("t"));
        var r = host.World.CreateObject("r").AddComponent<Runner>();
        return (host, r);
    }

    [Fact]
    public void A_sequence_runs_its_first_part_at_once_then_waits_frames_seconds_and_conditions()
    {
        var (host, r) = Make();
        host.RunFrames(1);
        r.StartSequence(r.Steps());
        Assert.Equal(new[] { "begin" }, r.Log);
        host.RunFrames(1);
        Assert.Equal("frame 2", r.Log[1]);
        // 0.45 s falls short of the 0.5 s wait and the next 0.1 s carries it past, so the pair
        // brackets the moment of waking.
        host.RunSeconds(0.45f);
        Assert.Equal(2, r.Log.Count);
        host.RunSeconds(0.1f);
        Assert.StartsWith("after wait 0.5", r.Log[2]);
        host.RunFrames(5);
        Assert.Equal(3, r.Log.Count);
        r.Gate!();
        host.RunFrames(1);
        Assert.Equal("gate open", r.Log[^1]);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_sequence_stops_by_handle_deactivation_or_destruction(string how)
    {
        var (host, r) = Make();
        var handle = r.StartSequence(r.Steps());
        switch (how)
        {
            case "handle": handle.Stop(); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            default: host.World.Destroy(r.GameObject); break;
        }
        host.RunFrames(3);
        // Switching the object back on must not resume the sequence: the 60 frames that follow
        // would be long enough to log more.
        if (how == "deactivate") r.GameObject.SetActive(true);
        host.RunFrames(60);
        // A destroyed object finishes its frame, so its sequence may take that one step; never more.
        Assert.Equal("begin", r.Log[0]);
        Assert.True(r.Log.Count <= (how == "destroy" ? 2 : 1), string.Join(" | ", r.Log));
        Assert.False(handle.IsRunning);
    }

    private static IEnumerator HandOverThatBreaks(List<string> log)
    {
        log.Add("first item");
        yield return Wait.Seconds(0.1f);
        throw new InvalidOperationException("the stack ran dry halfway");
    }

    [Fact]
    public void A_sequence_that_throws_halfway_fails_the_headless_run_and_stops()
    {
        var (host, r) = Make();
        var handle = r.StartSequence(HandOverThatBreaks(r.Log));
        // The iterator throws after its 0.1 s wait, so the exception comes out of RunFrames and
        // not StartSequence. The message checked below must name the object and component as well
        // as the cause.
        var error = Assert.Throws<InvalidOperationException>(() => host.RunFrames(30));
        Assert.Contains("sequence of r/Runner", error.Message);
        Assert.Contains("the stack ran dry halfway", error.Message);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "first item" }, r.Log);
    }
}
