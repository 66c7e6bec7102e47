/*
 * Checks single tweens: timing, delays, relative ends, rotation, loops, callbacks, killing, and
 * the cost of a tick. Each test starts tweens on objects or ValueBoxes through World.Tweens or the
 * Transform shortcuts, advances the HeadlessHost by frames or seconds, then compares values and
 * IsActive. Simulated time builds up across the calls in a test, so expected values follow from
 * the sum. Most final values are compared exactly, since a finished tween must land on its end
 * value and not just near it.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Tweens;

/// <summary>A plain value for generic tweens to drive.</summary>
internal sealed class ValueBox
{
    public float Value;
}

public class TweenTests
{
    private readonly HeadlessHost host = new();
    private World World => host.World;

    /// <summary>
    /// The box is both the tween's target and the thing its getter and setter work on. No ease is
    /// set here, so tests that check a value midway choose one themselves.
    /// </summary>
    private Tween BoxTween(ValueBox p, float end, float duration) =>
        World.Tweens.To(p, () => p.Value, v => p.Value = v, end, duration);

    /// <summary>
    /// A duration such as 0.37 s ends between two frames, so the last step overshoots and must be
    /// clamped to the end. The ease varies because rounding in its curve must not leak into the
    /// final value.
    /// </summary>
    [Theory]
    [InlineData(0.37f, Ease.OutQuad)]
    [InlineData(1f / 3f, Ease.OutBack)]
    [InlineData(0.1f, Ease.OutBounce)]
    [InlineData(2.05f, Ease.OutExpo)]
    [InlineData(0f, Ease.Linear)]
    public void A_finished_tween_leaves_its_target_exactly_at_the_end(float duration, Ease ease)
    {
        var box = World.CreateObject("box");
        var end = new Vector3(1.1f, -2.7f, 3.3f);
        var move = box.Transform.DoMove(end, duration).SetEase(ease);
        var scale = box.Transform.DoScale(0.37f, duration).SetEase(ease);
        var colour = Color.Grey;
        // The colour lives in a local variable reached through the getter and setter; box serves
        // only as the target.
        var fade = World.Tweens.To(box, () => colour, c => colour = c, new Color(0.3f, 0.6f, 0.9f, 0.1f), duration).SetEase(ease);

        // A zero duration still needs one frame to take effect, hence the lower bound.
        host.RunSeconds(Math.Max(duration, HeadlessHost.FrameTime));

        Assert.Equal(end, box.Transform.Position);
        Assert.Equal(new Vector3(0.37f), box.Transform.LocalScale);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 0.1f), colour);
        Assert.False(move.IsActive || scale.IsActive || fade.IsActive);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void With_the_clock_stopped_only_a_tween_on_the_real_clock_moves_and_says_so()
    {
        var still = new ValueBox();
        var moving = new ValueBox();
        BoxTween(still, 1f, 0.5f).SetEase(Ease.Linear);
        World.TimeScale = 0;
        // The waiting tween runs on scaled time, so it must not count as being on the real clock.
        Assert.False(World.Tweens.AnyOnRealTime);

        var onRealTime = BoxTween(moving, 1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        Assert.True(World.Tweens.AnyOnRealTime);
        host.RunFrames(15);
        Assert.Equal(0f, still.Value);
        // 15 frames are 0.25 s, half of the 0.5 s duration, even though TimeScale is 0.
        Assert.Equal(0.5f, moving.Value, 3);

        host.RunSeconds(0.3f);
        Assert.False(onRealTime.IsActive);
        Assert.False(World.Tweens.AnyOnRealTime);
    }

    [Fact]
    public void A_one_second_tween_ends_on_the_sixtieth_frame()
    {
        var p = new ValueBox();
        var tween = BoxTween(p, 5f, 1f).SetEase(Ease.Linear);

        host.RunFrames(30);
        Assert.Equal(2.5f, p.Value, 3);
        // Frame 59 must leave the tween active and short of its end; the single step after it must
        // finish it. Rounding in the summed frame times must not move the end by a frame either
        // way.
        host.RunFrames(29);
        Assert.True(tween.IsActive);
        Assert.NotEqual(5f, p.Value);

        host.Step();
        Assert.Equal(5f, p.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Start_and_relative_end_are_read_when_the_delay_is_over()
    {
        var box = World.CreateObject("pop-up");
        box.Transform.LocalPosition = new Vector3(2, 0, 0);
        var rise = box.Transform.DoLocalMoveY(1f, 0.5f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);

        host.RunSeconds(0.25f);
        Assert.Equal(0f, box.Transform.LocalPosition.Y); // still waiting
        box.Transform.LocalPosition = new Vector3(2, 3, 0); // something else lifts it meanwhile
        host.RunSeconds(0.25f + 0.25f);
        // The start is read as 3 when the delay ends at 0.5 s, so the relative end is 4 and half
        // of the rise gives 3.5. A start read at creation would have given 0.5.
        Assert.Equal(3.5f, box.Transform.LocalPosition.Y, 3);
        box.Transform.LocalPosition = box.Transform.LocalPosition with { X = 7 }; // a move-y leaves the other axes alone

        host.RunSeconds(0.25f);
        // X keeps the 7 written in mid-flight, so the tween must write Y alone and not a stored
        // vector.
        Assert.Equal(new Vector3(7, 4, 0), box.Transform.LocalPosition);
        Assert.False(rise.IsActive);
    }

    [Fact]
    public void A_relative_move_ends_at_start_plus_offset()
    {
        var box = World.CreateObject("box");
        box.Transform.Position = new Vector3(1, 2, 3);
        box.Transform.DoMove(new Vector3(0.5f, -1, 0), 0.3f).SetRelative();

        host.RunSeconds(0.3f);

        // (1, 2, 3) plus (0.5, -1, 0); the axis with a zero offset keeps its value.
        Assert.Equal(new Vector3(1.5f, 1, 3), box.Transform.Position);
    }

    [Fact]
    public void Rotations_go_the_short_way_unless_asked_to_turn_beyond_360()
    {
        var shortWay = World.CreateObject("short");
        shortWay.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        shortWay.Transform.DoLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var spinner = World.CreateObject("spinner");
        spinner.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var spin = spinner.Transform.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1);

        host.RunSeconds(0.5f);
        // From 350 to 10 the short way is 20 degrees, so halfway is 360. IEEERemainder folds
        // readings just under 360 and just over 0 to nearly 0, so either passes.
        Assert.Equal(0, Math.IEEERemainder(Yaw(shortWay), 360), 2); // through north, not round the back
        host.RunSeconds(0.5f + 1.25f); // 2.25 turns in all

        Assert.Equal(10f, Yaw(shortWay), 3);
        // 30 + 2.25 * 360 = 840, which is 120 after two full turns are taken off.
        Assert.Equal(120f, Yaw(spinner), 1);
        Assert.True(spin.IsActive);
    }

    private static float Yaw(GameObject go) => go.Transform.LocalEulerAngles.Y;

    [Fact]
    public void A_yoyo_runs_back_on_odd_loops_and_an_even_count_ends_at_the_start()
    {
        var p = new ValueBox { Value = 2f };
        var tween = BoxTween(p, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);

        host.RunSeconds(0.75f);
        // The first loop reaches 4 at 0.5 s, and by 0.75 s the second is halfway back, at 3. At 2
        // s all four loops are done and the value is at its start again.
        Assert.Equal(3f, p.Value, 3);
        host.RunSeconds(1.25f);

        Assert.Equal(2f, p.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Callbacks_run_once_complete_before_kill()
    {
        var log = new List<string>();
        var p = new ValueBox();
        var finishes = BoxTween(p, 1f, 0.2f).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var killed = BoxTween(new ValueBox(), 1f, 1f).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        var q = new ValueBox();
        var hurried = BoxTween(q, 9f, 5f).OnComplete(() => log.Add("c complete")).OnKill(() => log.Add("c kill"));
        var endless = BoxTween(new ValueBox(), 1f, 1f).SetLoops(-1).OnComplete(() => log.Add("d complete")).OnKill(() => log.Add("d kill"));

        host.RunSeconds(0.5f);
        killed.Kill();
        // Jumps to the end value first, so q reads 9 and complete is logged before kill.
        hurried.Kill(complete: true);
        endless.Kill(complete: true); // an endless tween has no end to jump to
        // A second Kill on a dead tween must do nothing, so "b kill" appears once in the log.
        killed.Kill();
        host.RunSeconds(0.5f);

        Assert.Equal(new[] { "a complete", "a kill", "b kill", "c complete", "c kill", "d kill" }, log);
        Assert.Equal(9f, q.Value);
        Assert.False(finishes.IsActive || killed.IsActive || hurried.IsActive || endless.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_own_tweens()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b");
        a.Transform.DoMove(new Vector3(5, 0, 0), 1f);
        a.Transform.DoScale(2f, 1f);
        var bMove = b.Transform.DoMove(new Vector3(5, 0, 0), 1f);
        var icon = World.CreateObject("icon");
        var pulse = World.Tweens.Sequence().Append(icon.Transform.DoScale(1.4f, 0.4f)).SetLoops(-1);
        // Holds only an interval; giving it b as target is what lets Kill(b) find it.
        var tagged = World.Tweens.Sequence(target: b).AppendInterval(1f);

        host.RunSeconds(0.5f);
        var aWhere = a.Transform.Position;
        // Counts the move and the scale, both started from the same transform.
        Assert.Equal(2, a.Transform.DoKill());
        Assert.Equal(0, icon.Transform.DoKill()); // its tween belongs to the sequence
        // Only the tagged sequence has the object b itself as target. bMove was started through
        // b.Transform, so it is not counted and runs on to its end, as the position check below
        // shows.
        Assert.Equal(1, World.Tweens.Kill(b));
        host.RunSeconds(0.6f);

        Assert.Equal(aWhere, a.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.False(bMove.IsActive || tagged.IsActive);
        Assert.True(pulse.IsActive);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_silently()
    {
        var box = World.CreateObject("customer");
        var done = new List<string>();
        var move = box.Transform.DoMove(new Vector3(9, 0, 0), 1f)
            .OnComplete(() => done.Add("complete")).OnKill(() => done.Add("kill"));
        var other = World.CreateObject("other");
        // Box's part would begin at 0.5 s, after box is destroyed at 0.3 s, so the sequence meets
        // a dead target partway through and must end without reporting completion.
        var seq = World.Tweens.Sequence()
            .Append(other.Transform.DoScale(2f, 0.5f))
            .Append(box.Transform.DoScale(2f, 0.5f))
            .OnComplete(() => done.Add("sequence complete"));

        host.RunSeconds(0.3f);
        World.Destroy(box);
        host.RunSeconds(1f); // the host fails the test on any reported error

        Assert.False(move.IsActive || seq.IsActive);
        // The destroyed object's own tween still gets its kill callback, but not complete.
        Assert.Equal(new[] { "kill" }, done);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        var box = World.CreateObject("box");
        // Lasts 100 s so that it is still running throughout both loops of ticks.
        box.Transform.DoMove(new Vector3(1, 0, 0), 100f);
        box.Transform.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);
        World.Tweens.Sequence()
            .Append(box.Transform.DoScale(0.8f, 0.3f))
            .Join(World.Tweens.To(box, () => 0f, _ => { }, 1f, 0.3f).SetDelay(0.1f))
            .Append(box.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendCallback(() => { })
            .SetLoops(-1);
        // First-time work such as JIT compilation and reading start values may allocate, so it is
        // done before measuring. 200 ticks are over 3 s, several rounds of the 0.6 s sequence and
        // the 1 s rotation, so restarts are covered too.
        for (int i = 0; i < 200; i++) World.Tweens.Tick(HeadlessHost.FrameTime); // warm up, several loops

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the tweens directly and not through the host, so that only their own allocations
        // on this thread are counted.
        for (int i = 0; i < 200; i++) World.Tweens.Tick(HeadlessHost.FrameTime);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
