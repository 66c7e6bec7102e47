/*
 * Checks how sequences place tweens, callbacks and delays on one timeline, and how they loop,
 * complete and die. Each test builds a sequence from World.Tweens, advances the HeadlessHost by
 * simulated time and compares the driven values with ones worked out by hand. Time adds up over
 * the RunSeconds calls within a test, so each expected value depends on the calls before it.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Tweens;

public class SequenceTests
{
    private readonly HeadlessHost host = new();
    private World World => host.World;

    /// <summary>
    /// Linear easing keeps each value proportional to elapsed time, so the expected numbers can be
    /// worked out by hand.
    /// </summary>
    private Tween Linear(ValueBox p, float end, float duration) =>
        World.Tweens.To(p, () => p.Value, v => p.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_and_insert_place_tweens_on_one_timeline()
    {
        ValueBox a = new(), b = new(), c = new();
        var log = new List<string>();
        var seq = World.Tweens.Sequence()
            .Append(Linear(a, 1f, 0.4f))
            .Join(Linear(b, 1f, 1f))
            .Append(Linear(a, 0f, 0.15f)) // after the longest so far, from where the first left it
            .Join(Linear(b, 0f, 0.15f))
            .Insert(0.2f, Linear(c, 1f, 0.2f))
            .AppendCallback(() => log.Add($"callback {a.Value}"))
            .OnComplete(() => log.Add("complete"));
        // The joined 1 s tween outlasts the 0.4 s one, so the next append starts at 1 s and the
        // 0.15 s pair ends at 1.15 s.
        Assert.Equal(1.15f, seq.Duration, 5);
        Assert.Equal(1, World.Tweens.ActiveCount); // the sequence drives its tweens

        host.RunSeconds(0.3f);
        // At 0.3 s, a is at 0.3 / 0.4, b at 0.3 / 1, and c, inserted at 0.2 s, is at 0.1 / 0.2.
        Assert.Equal((0.75f, 0.3f, 0.5f), (Round(a), Round(b), Round(c)));
        host.RunSeconds(0.3f);
        Assert.Equal((1f, 0.6f, 1f), (a.Value, Round(b), c.Value));
        host.RunSeconds(0.45f);
        // At 1.05 s the closing pair is 0.05 / 0.15 of the way from 1 to 0, which leaves 0.6667.
        Assert.Equal((0.6667f, 0.6667f), (Round(a), Round(b)));
        Assert.Empty(log);
        host.RunSeconds(0.1f);

        Assert.Equal((0f, 0f), (a.Value, b.Value));
        // The callback reads a as 0, so it runs after the last tween has written its end value,
        // and before OnComplete.
        Assert.Equal(new[] { "callback 0", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    private static float Round(ValueBox p) => MathF.Round(p.Value, 4);

    [Fact]
    public void A_joined_tween_with_a_delay_starts_later_and_is_read_then()
    {
        // The money pop-up: rise for a second, fade out over the last 0.2 s, then go.
        var popup = World.CreateObject("pop-up");
        var alpha = new ValueBox { Value = 1f };
        var seq = World.Tweens.Sequence()
            .Append(popup.Transform.DoLocalMoveY(1f, 1f).SetRelative())
            .Join(Linear(alpha, 0f, 0.2f).SetDelay(0.8f))
            .OnComplete(() => World.Destroy(popup));
        // The delay counts towards the length: 0.8 + 0.2 s ends together with the 1 s rise.
        Assert.Equal(1f, seq.Duration, 5);

        host.RunSeconds(0.5f);
        alpha.Value = 0.8f; // a later tween starts from the value it finds
        host.RunSeconds(0.4f);
        // At 0.9 s the fade is half done, and half of the 0.8 found at its start is 0.4; had it
        // read alpha when built, this would be 0.5.
        Assert.Equal(0.4f, alpha.Value, 3);
        host.RunSeconds(0.1f);

        Assert.Equal(0f, alpha.Value);
        Assert.Equal(1f, popup.Transform.LocalPosition.Y);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void An_endless_pulse_restarts_from_its_first_value_every_cycle()
    {
        var hand = World.CreateObject("hand");
        int cycles = 0;
        var pulse = World.Tweens.Sequence()
            .Append(hand.Transform.DoScale(0.8f, 0.3f))
            .Append(hand.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendCallback(() => cycles++)
            .SetLoops(-1);

        host.RunSeconds(3f);
        // One cycle lasts 0.6 s, so 3 s is exactly five.
        Assert.Equal(5, cycles);
        Assert.Equal(1f, hand.Transform.LocalScale.X, 3);
        host.RunSeconds(0.15f);

        // Out-quad gives 0.75 at half time, so the scale is 1 - 0.2 * 0.75 = 0.85.
        Assert.Equal(0.85f, hand.Transform.LocalScale.X, 3); // half way down with out-quad, as in the first cycle
        Assert.True(pulse.IsActive && pulse.IsPlaying);
    }

    [Fact]
    public void An_endless_relative_bob_does_not_drift()
    {
        var coin = World.CreateObject("coin");
        coin.Transform.LocalPosition = new Vector3(0, 1, 0);
        World.Tweens.Sequence()
            .Append(coin.Transform.DoLocalMove(new Vector3(0, 0.5f, 0), 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(coin.Transform.DoLocalMove(new Vector3(0, -0.5f, 0), 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1);

        host.RunSeconds(3.25f);
        // One cycle lasts 1 s and peaks at 1.5. At 3.25 s the coin is halfway up and at 3.75 s
        // halfway down, both 1.25; at 10 s it is back at 1. An offset added anew to a shifted
        // start would show up here.
        Assert.Equal(1.25f, coin.Transform.LocalPosition.Y, 3);
        host.RunSeconds(0.5f);
        Assert.Equal(1.25f, coin.Transform.LocalPosition.Y, 3); // on the way down
        host.RunSeconds(6.25f);
        Assert.Equal(1f, coin.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Complete_runs_the_rest_at_once_and_kill_stops_where_it_is()
    {
        var log = new List<string>();
        // The first tween carries its own kill callback, so the log shows where a child's end
        // falls relative to the sequence's callbacks.
        Sequence Build(string name, ValueBox first, ValueBox second) => World.Tweens.Sequence()
            .Append(Linear(first, 1f, 1f).OnKill(() => log.Add(name + " tween kill")))
            .AppendCallback(() => log.Add(name + " callback"))
            .Append(Linear(second, 2f, 1f))
            .OnComplete(() => log.Add(name + " complete"))
            .OnKill(() => log.Add(name + " kill"));
        ValueBox a1 = new(), b1 = new(), a2 = new(), b2 = new();
        var completed = Build("one", a1, b1);
        var killed = Build("two", a2, b2);

        host.RunSeconds(0.5f);
        completed.Complete();
        killed.Kill();
        host.RunSeconds(2f);

        // Complete also carries out the part not yet reached, so b1 gets its end value; Kill
        // leaves a2 halfway and b2 untouched.
        Assert.Equal((1f, 2f), (a1.Value, b1.Value));
        Assert.Equal((0.5f, 0f), (Round(a2), b2.Value));
        // A child's kill is logged just before that of its sequence, and after complete when there
        // is one. The 2 s run beforehand shows that nothing fires later.
        Assert.Equal(new[] { "one callback", "one complete", "one tween kill", "one kill", "two tween kill", "two kill" }, log);
    }
}
