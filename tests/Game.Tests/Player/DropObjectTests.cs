/*
 * Follows a single item object through its two kinds of movement: gliding into a resting spot
 * after Freeze, and flying to a receiver after SetTarget. The receiver is credited when the target
 * is set, not on arrival, so the tests check counts first and then run frames until the object is
 * gone. They also cover the cases where the glide is interrupted, the receiver walks off or the
 * receiver is destroyed.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class DropObjectTests
{
    private static DropObject Coin(LevelFixture f, Vector3 at)
    {
        var go = f.World.Instantiate(f.ItemTemplate(f.Money), at, Quaternion.Identity);
        return go.GetComponent<DropObject>()!;
    }

    [Fact]
    public void A_coin_laid_on_a_counter_can_be_taken_while_it_still_glides_and_gives_its_count()
    {
        var f = new LevelFixture().Start();
        var counter = f.World.CreateObject("counter").AddComponent<Receiver>();
        var coin = Coin(f, Vector3.Zero);
        coin.Freeze(new Vector3(0, 1, 0), new Vector3(3, 0, 3));
        coin.SetTarget(f.Player, 1, false, null);
        Assert.Null(coin.TargetPlayer); // still moving into its spot: not takeable

        // Gives the coin its count and its owner, after which SetTarget is accepted even in
        // mid-glide.
        coin.CollectedFreeze(7, counter);
        f.Host.RunFrames(5);
        // Confirms that five frames are too few to arrive, so the coin really is taken while
        // moving.
        Assert.NotEqual(new Vector3(3, 0, 3), coin.Transform.Position);
        // Starts the balance from zero, so the 7 below can only come from the coin's count.
        f.Save.Money = 0;
        coin.SetTarget(f.Player, coin.DropCount, false, null);

        Assert.Equal(7, f.Save.Money);
        Assert.Same(counter, coin.CurrentOwner);
        Assert.Same(f.Player, coin.TargetPlayer);
        f.Host.RunSeconds(1f);
        Assert.False(coin.IsAlive);
    }

    [Fact]
    public void A_frozen_item_grows_in_and_keeps_its_own_size()
    {
        var f = new LevelFixture().Start();
        var coin = Coin(f, Vector3.Zero);
        // Set before Freeze, which shrinks the item to zero and has to bring back this size rather
        // than 1.
        coin.Transform.LocalScale = new Vector3(0.5f);
        coin.Freeze(Vector3.Zero, new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, coin.Transform.LocalScale);
        f.Host.RunFrames(3);
        coin.UnFreeze(); // cut short: the size comes back at once
        Assert.Equal(new Vector3(0.5f), coin.Transform.LocalScale);
        Assert.False(coin.IsFreeze);

        var other = Coin(f, Vector3.Zero);
        other.Freeze(Vector3.Zero, new Vector3(2, 0, 0));
        // Left alone, the second coin finishes its glide and its growth, and stays frozen at the
        // spot until something releases it.
        f.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), other.Transform.Position) < 1e-4f);
        Assert.True(other.IsFreeze);
    }

    [Fact]
    public void A_sent_item_credits_at_once_and_chases_a_receiver_that_walks_away()
    {
        var f = new LevelFixture();
        f.Data(f.Player, """{ "moveSpeedOrigin": 3 }""");
        f.Start();
        var item = f.World.Instantiate(f.ItemTemplate(f.Tomato), new Vector3(0, 0, -4), Quaternion.Identity).GetComponent<DropObject>()!;
        int collected = 0;
        item.OnCollect += () => collected++;

        item.SetTarget(f.Player, 2, false, null);
        // Both the store and the collect event respond at once, with the item still four units
        // away.
        Assert.Equal(2, f.Player.Store[f.Tomato]);
        Assert.Equal(1, collected);

        // The player walks along positive Z, away from the item that started at Z = -4, so the
        // flight has to follow a moving goal.
        f.Host.SetJoystick(new Vector2(0, 1));
        f.Host.RunSeconds(0.5f);
        Assert.True(item.IsAlive);
        Assert.True(f.Host.RunUntil(() => !item.IsAlive, 3f));
        Assert.True(f.Player.Transform.Position.Z > 1f);
        // Arrival credits nothing more: the count is still the 2 given at the start.
        Assert.Equal(2, f.Player.Store[f.Tomato]);
    }

    [Fact]
    public void An_item_whose_receiver_is_gone_disappears()
    {
        var f = new LevelFixture().Start();
        var customer = f.World.CreateObject("customer");
        // Thirty units away, so an item gone within three frames has vanished for lack of a
        // receiver, not by arriving.
        customer.Transform.Position = new Vector3(0, 0, 30);
        var receiver = customer.AddComponent<Receiver>();
        var item = f.World.Instantiate(f.ItemTemplate(f.Bread), Vector3.Zero, Quaternion.Identity).GetComponent<DropObject>()!;
        item.SetTarget(receiver, 1, false, null);
        f.World.Destroy(receiver.GameObject);
        f.Host.RunFrames(3);
        Assert.False(item.IsAlive);
    }
}
