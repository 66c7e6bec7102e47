/*
 * Plays the shipped "Level 1" end to end through a headless game, steered by joystick and taps.
 * One test walks from the orange tree to the press and back to the start, and ZoneOf and WalkTo
 * find the targets in the loaded level instead of using fixed coordinates. The other reads the
 * tree's output stack, copies the preferences into a second game and expects the same stack there.
 * Game time moves on only through the host's run calls, so each step waits on a condition or runs
 * a set number of seconds.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

/// <summary>The real Level 1: oranges from the tree, juice from the press, and the tree's stacks after a restart.</summary>
public class LevelOneKitchenTests
{
    /// <summary>The middle of a building's trigger zone, wherever the level puts the building.</summary>
    private static Vector3 ZoneOf(Component building)
    {
        // Bounds belong to the placed collider, so the midpoint is a level position that WalkTo
        // can use directly.
        var zone = building.GameObject.Components.OfType<Collider>().First(c => c.IsTrigger);
        var (min, max) = zone.Bounds;
        return (min + max) * 0.5f;
    }

    /// <summary>Steers the joystick straight at a floor point, then lets go.</summary>
    private static void WalkTo(TestGame game, Vector3 target)
    {
        var player = game.Find<PlayerMoveController>().Transform;
        // The direction is worked out again on each check, so the walk corrects itself. Height is
        // ignored, and the distance test comes before Normalize, which keeps a zero vector out of
        // it.
        bool arrived = game.Host.RunUntil(() =>
        {
            var d = target - player.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() < 0.2f) return true;
            game.Host.SetJoystick(Vector2.Normalize(flat));
            return false;
        }, 5f);
        // The stick is released before the assert, so the player also stops after a failed walk.
        game.Host.SetJoystick(null);
        Assert.True(arrived, $"stuck at {player.Position} on the way to {target}");
    }

    [Fact]
    public void The_player_picks_oranges_presses_them_with_taps_and_carries_the_juice_away()
    {
        var game = new TestGame().Load("Level 1");
        var player = game.Find<PlayerMoveController>();
        var screen = game.Find<ProduceUIController>();
        var orange = game.Library.GetAsset<DropInfo>("items/orange", out _)!;
        var juice = game.Library.GetAsset<DropInfo>("items/orange_juice", out _)!;
        var start = player.Transform.Position;
        game.Host.RunSeconds(4f);

        WalkTo(game, ZoneOf(game.Find<DropProcessingBuildOutput>()));
        Assert.True(game.Host.RunUntil(() => player.Store[orange] >= 2, 5f));
        var press = game.World.Scenes.ActiveScene!.FindComponents<DropConvertorBuild>().First(b => b.Recipes.Any(r => r.Output == juice));
        WalkTo(game, ZoneOf(press));
        Assert.True(game.Host.RunUntil(() => screen.SelectedRecipe != null, 2f), "the press did not start cooking");
        // Read once cooking has begun, so an orange handed over before that is already gone from
        // the count. The later equality shows that pressing takes no more.
        int oranges = player.Store[orange];

        double started = game.World.TimeExact;
        Assert.True(game.Host.RunUntil(() =>
        {
            if (game.World.FrameCount % 12 == 0) game.Host.Tap(new Vector2(360, 500));
            return player.Store[juice] > 0;
        }, 6f));
        // Three seconds of pressing, much shortened by five taps a second.
        Assert.InRange(game.World.TimeExact - started, 0.3, 1.5);
        Assert.Equal(oranges, player.Store[orange]);
        Assert.True(player.IsCanMove);

        WalkTo(game, start);
        Assert.Equal(1, player.Store[juice]);
    }

    [Fact]
    public void After_a_restart_the_tree_shows_the_stacks_of_its_last_cycle()
    {
        var game = new TestGame().Load("Level 1");
        var tree = game.World.Scenes.ActiveScene!.FindComponents<DropProcessingBuild>().Single(b => b.ID == "level1_orange_tree");
        game.Host.RunSeconds(5f);
        int ready = tree.OutputCount;
        // At least two items are needed here, or the comparison after the restart could pass on an
        // empty stack.
        Assert.InRange(ready, 2, 8);

        // The stored values are copied by type: integers through SetInt, and the rest must be
        // strings or the cast throws.
        var again = new TestGame(save: p => { foreach (var (k, v) in game.Preferences.Values) if (v is int i) p.SetInt(k, i); else p.SetString(k, (string)v); })
            .Load("Level 1");
        var restored = again.World.Scenes.ActiveScene!.FindComponents<DropProcessingBuild>().Single(b => b.ID == "level1_orange_tree");
        Assert.Equal(ready, restored.OutputCount);
        again.Host.RunSeconds(1f);
        Assert.All(restored.DropObjects, d => Assert.True(d.Transform.Position.Y > 0.2f));
    }
}
