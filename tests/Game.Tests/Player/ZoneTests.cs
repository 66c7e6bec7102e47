/*
 * Exercises the zones that react to a player standing in them, and the hand-over of items to
 * receivers. KioskAhead puts a counting kiosk four units in front of the player; at 5 units a
 * second, the walk times place the player in or beyond a zone. A kiosk's countdown runs while the
 * player stands and is held while it walks. The last tests skip the zones and call MarkGiveDrop
 * themselves to look at payment and repeat rules.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class ZoneTests
{
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1);

    private static (LevelFixture f, Kiosk kiosk) KioskAhead()
    {
        var f = new LevelFixture();
        var kiosk = f.Zone("kiosk", new Vector3(0, 0, 4)).AddComponent<Kiosk>();
        f.Start();
        return (f, kiosk);
    }

    [Fact]
    public void Walking_in_and_standing_for_the_delay_interacts_once()
    {
        var (f, kiosk) = KioskAhead();
        // 0.8 seconds of walking ends at z = 4, the kiosk's centre. The delay falls between the
        // 0.4 and 0.6 seconds of standing checked below.
        f.Walk(Up, 0.8f);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(0, kiosk.Interactions);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(1, kiosk.Interactions);
        f.Host.RunSeconds(2f);
        Assert.Equal(1, kiosk.Interactions);
    }

    [Fact]
    public void Walking_through_never_interacts_and_walking_pauses_the_countdown()
    {
        var (f, kiosk) = KioskAhead();
        f.Walk(Up, 2f);
        Assert.Equal(0, kiosk.Interactions);

        var (g, other) = KioskAhead();
        g.Walk(Up, 0.7f);
        g.Host.RunSeconds(0.3f);
        // Standing time adds up to 0.3 + 0.3 across this short walk. Neither part alone reaches
        // the delay, which the test above puts beyond 0.4, so the interaction proves that the
        // countdown was kept and not begun anew.
        g.Walk(Up, 0.15f);
        Assert.Equal(0, other.Interactions);
        g.Host.RunSeconds(0.3f);
        Assert.Equal(1, other.Interactions);
    }

    [Fact]
    public void A_zone_switched_on_around_a_standing_player_waits_until_the_player_walks_in_again()
    {
        var f = new LevelFixture();
        var zone = f.Zone("kiosk", Vector3.Zero);
        var kiosk = zone.AddComponent<Kiosk>();
        var box = zone.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        f.Start();
        f.Host.RunSeconds(0.2f);

        box.Enabled = true;
        f.Host.RunSeconds(2f);
        Assert.Equal(0, kiosk.Interactions);

        // 3.5 units out and 3 back leaves the player inside again, this time through a real entry.
        f.Walk(Up, 0.7f);
        f.Walk(Down, 0.6f);
        f.Host.RunSeconds(1f);
        Assert.Equal(1, kiosk.Interactions);
    }

    [Fact]
    public void A_build_zone_whose_delay_ran_out_blocks_every_other_zone()
    {
        var f = new LevelFixture();
        f.Zone("pad", new Vector3(0, 0, 4), size: 4).AddComponent<OpenBuild>();
        var kiosk = f.Zone("kiosk", new Vector3(0, 0, 5.5f), size: 1).AddComponent<Kiosk>();
        f.Start();

        // Stops at z = 3, inside the pad (2 to 6) but short of the kiosk (5 to 6), so the pad's
        // delay runs out first. The next walk ends at 5.5, where the two overlap.
        f.Walk(Up, 0.6f);
        f.Host.RunSeconds(1f);
        f.Walk(Up, 0.5f);
        f.Host.RunSeconds(2f);

        Assert.True(f.Player.CurrentTriggersStay.Count == 2, "the player stands in both zones");
        Assert.Equal(0, kiosk.Interactions);
    }

    [Fact]
    public void A_stopped_player_keeps_its_last_walking_state_so_countdowns_stay_paused()
    {
        var (f, kiosk) = KioskAhead();
        f.Host.SetJoystick(Up);
        f.Host.RunSeconds(0.8f);
        f.Player.Stop();
        var stoppedAt = f.Player.Transform.Position;
        f.Host.RunSeconds(2f);
        Assert.Equal(stoppedAt, f.Player.Transform.Position);
        Assert.True(f.Player.IsMoving);
        Assert.Equal(0, kiosk.Interactions);

        // The stick is released before StartMove; otherwise the player would walk on and the
        // countdown would stay held.
        f.Host.SetJoystick(null);
        f.Player.StartMove();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(1, kiosk.Interactions);
    }

    [Fact]
    public void Handing_over_throws_random_batches_and_credits_each_as_it_is_thrown()
    {
        var f = new LevelFixture();
        f.Data(f.Player, """{ "giveDropDelay": 0.1, "backpackLimit": 20 }""");
        var receiver = f.Zone("counter", new Vector3(0, 0, 6)).AddComponent<Receiver>();
        receiver.Wants[f.Tomato] = 7;
        receiver.Wants[f.Bread] = 3;
        f.Start();
        f.Player.AddToStore(f.Tomato, 7, null);
        f.Player.AddToStore(f.Bread, 5, null);

        f.Walk(Up, 1.2f);
        Assert.True(f.Host.RunUntil(() => receiver.Got.GetValueOrDefault(f.Tomato) == 7 && receiver.Got.GetValueOrDefault(f.Bread) == 3, 5f));

        // Taken out of the store at once, before the last batch was thrown.
        Assert.Equal([("bread", 2)], f.Player.Store.ToList().Select(kv => (kv.Key.Name, kv.Value)).ToList());
        Assert.Equal(10, receiver.Batches.Sum(b => b.Count));
        Assert.All(receiver.Batches, b => Assert.InRange(b.Count, 1, 7));
        // Neighbouring batches keep giveDropDelay apart; the small tolerance absorbs
        // floating-point rounding.
        for (int i = 1; i < receiver.Batches.Count; i++)
            Assert.True(receiver.Batches[i].Time - receiver.Batches[i - 1].Time >= 0.1 - 1e-6);
        // The receiver has the items while the last ones are still in the air.
        Assert.Contains(f.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<DropObject>()), d => d.TargetPlayer == receiver);
        f.Host.RunSeconds(2f);
        Assert.DoesNotContain(f.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<DropObject>()), d => d.TargetPlayer == receiver);
        Assert.False(f.Player.IsGivingTo(receiver));
    }

    [Fact]
    public void One_hand_over_per_receiver_until_its_tail_has_passed()
    {
        var f = new LevelFixture();
        var receiver = f.Add("receiver").AddComponent<Receiver>();
        receiver.Wants[f.Tomato] = 1;
        f.Start();
        f.Player.AddToStore(f.Tomato, 3, null);

        f.Player.MarkGiveDrop(receiver, true);
        // The receiver now wants more, but the first hand-over is still running, so the second
        // call takes nothing and the store stays at 3 - 1 = 2.
        receiver.Wants[f.Tomato] = 5;
        f.Player.MarkGiveDrop(receiver, true);
        Assert.Equal(2, f.Player.Store[f.Tomato]);

        f.Host.RunSeconds(0.5f);
        // After half a second the hand-over has ended, and the next call takes both remaining
        // tomatoes.
        f.Player.MarkGiveDrop(receiver, true);
        Assert.Equal(0, f.Player.Store[f.Tomato]);
    }

    [Theory]
    [InlineData(-50, 10, -50, 0)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(6, 10, 0, 6)]
    [InlineData(30, 10, 20, 10)]
    public void A_hand_over_pays_what_the_balance_holds_and_a_balance_below_zero_pays_nothing(int balance, int asked, int left, int paid)
    {
        var f = new LevelFixture();
        var pad = f.Add("pad").AddComponent<Receiver>();
        pad.Wants[f.Money] = asked;
        f.Start();
        f.Save.Money = balance;

        // The amount paid is the smaller of the sum asked and the balance, with a debt counting as
        // zero: 6 against 10 pays 6, 30 against 10 pays 10 and leaves 20, and -50 pays nothing and
        // stays -50.
        f.Player.MarkGiveDrop(pad, true);
        f.Host.RunSeconds(2f);

        Assert.Equal(left, f.Save.Money);
        Assert.Equal(paid, pad.Got.GetValueOrDefault(f.Money));
    }
}
