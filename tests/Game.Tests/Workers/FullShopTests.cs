/*
 * Plays level 1 with all its zones paid for 600 game seconds while the player gets no input, so
 * the orders counted are the work of the hired workers. FullShop prepares the game by loading the
 * level twice. The test then hangs two handlers on it before time runs: one counts completed
 * orders, the other looks at the workers on each frame and fails once one has stood still too
 * long. IsWorkWaiting tells that second handler whether an idle worker has a reason to be moving.
 */
using System.Numerics;
using SnackStack.Platform;
using Xunit.Abstractions;

namespace SnackStack.Game.Tests.Workers;

/// <summary>Level 1 with every zone bought and the player standing still: the hired workers run the shop.</summary>
public class FullShopTests(ITestOutputHelper output)
{
    private const float StuckSeconds = 20f;

    /// <summary>Level 1 as after buying every zone: loaded once to read its zones, every zone paid in the save, loaded again.</summary>
    internal static TestGame FullShop(int seed = 1, string? content = null)
    {
        // The first load is there to read ids and prices, inactive zones included. Each zone's
        // store is then written as holding its full price, which the second load takes as bought.
        var game = new TestGame(seed, content).Load("Level 1");
        game.SaveData.LevelDropObjects = game.World.Scenes.ActiveScene!.FindComponents<OpenBuild>(includeInactive: true)
            .Select(zone => new LevelDrops
            {
                Id = zone.Id,
                Store = zone.Price.Select(p => new StoreData { DropName = p.Drop.Name, Count = p.Count }).ToList(),
            })
            .ToList();
        return game.Load("Level 1");
    }

    [Fact]
    public void Four_hired_workers_keep_the_customers_of_the_whole_shop_served_and_none_ever_stands_stuck()
    {
        var game = FullShop();
        var scene = game.World.Scenes.ActiveScene!;
        var level = game.Find<LevelController>();
        var player = game.Find<PlayerMoveController>();
        var workers = scene.FindComponents<Worker>();
        Assert.Equal(4, workers.Count(w => w.IsHired));
        Assert.All(scene.FindComponents<OpenBuild>(includeInactive: true), z => Assert.True(z.IsOpen, z.Id + " is not open"));

        int served = 0;
        level.OnCompleteOrder += (_, _) => served++;
        var since = workers.ToDictionary(w => w, _ => (State: WorkerState.NoWorker, Position: Vector3.Zero, At: 0f));
        var playerAt = player.Transform.Position;
        game.Host.Frame += world =>
        {
            float now = world.Time;
            bool workExists = IsWorkWaiting(level);
            foreach (var w in workers)
            {
                var last = since[w];
                // The distance is measured from the last recorded place, not from the last frame,
                // so slow steps add up: at 0.02 a frame the third frame reaches 0.06 and restarts
                // the clock.
                if (w.CurrentState != last.State || Vector3.Distance(w.Transform.Position, last.Position) > 0.05f)
                {
                    since[w] = (w.CurrentState, w.Transform.Position, now);
                    continue;
                }
                // An idle worker may stand as long as it likes while no unit can be made for
                // anyone; in the other states standing counts against it.
                bool busy = w.CurrentState != WorkerState.Idle || workExists;
                Assert.False(busy && now - last.At > StuckSeconds,
                    $"{w.Name} stuck in {w.CurrentState} at {w.Transform.Position} since {last.At:0.0} s (now {now:0.0} s)");
            }
        };

        game.Host.RunSeconds(600);

        output.WriteLine($"orders served by the workers alone in 600 game seconds: {served}");
        Assert.Equal(playerAt, player.Transform.Position);
        // Forty orders in 600 s is one every 15 s for the four workers together.
        Assert.True(served >= 40, $"only {served} orders served in 600 s");
    }

    /// <summary>A waiting customer (not a super one) still has a unit no worker has claimed that the level can make.</summary>
    private static bool IsWorkWaiting(LevelController level)
    {
        foreach (var customer in level.AllCustomers)
        {
            if (customer.IsSuperCustomer) continue;
            foreach (var unit in customer.FreeOrders)
                if (level.CheckCanCreateDrop(unit)) return true;
        }
        return false;
    }
}
