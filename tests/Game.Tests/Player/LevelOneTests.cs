/*
 * Plays a short piece of the real first level: the player walks to the crate, fills the backpack,
 * and a second game started from the copied preferences must show the same load. Both games use
 * the shipped content, so the test depends on the level's layout and on object names such as
 * figure/stack.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

/// <summary>The real Level 1 and player template: walk to the orange crate, carry, restart.</summary>
public class LevelOneTests
{
    [Fact]
    public void The_player_collects_oranges_at_the_crate_and_a_restart_brings_them_back_on_its_back()
    {
        var game = new TestGame().Load("Level 1");
        var player = game.Find<PlayerMoveController>();
        var orange = game.Library.GetAsset<DropInfo>("items/orange", out _)!;
        game.Host.RunSeconds(3f); // the crate fills its first spots

        // Direction and walking time together bring the player from the start to the crate, so
        // moving either one in the level affects this test.
        game.Host.SetJoystick(Vector2.Normalize(new Vector2(-3f, 6.2f)));
        game.Host.RunSeconds(1.1f);
        game.Host.SetJoystick(null);
        Assert.True(game.Host.RunUntil(() => player.Store[orange] >= 3, 10f), $"carries {player.Store[orange]} at {player.Transform.Position}");
        game.Host.RunSeconds(0.5f);
        game.SaveData.Money = 120;
        // Read after the pause, because more than the three awaited oranges may have arrived.
        int carried = player.Store[orange];
        var stack = player.Transform.Find("figure/stack")!;
        Assert.Equal(carried, stack.ChildCount);

        // Copies the preferences one by one into the new game; a value that is not an int is cast
        // to string.
        var again = new TestGame(save: p => { foreach (var (k, v) in game.Preferences.Values) if (v is int i) p.SetInt(k, i); else p.SetString(k, (string)v); })
            .Load("Level 1");
        var restored = again.Find<PlayerMoveController>();
        // The second game has its own library, so the orange is looked up there again.
        Assert.Equal(carried, restored.Store[again.Library.GetAsset<DropInfo>("items/orange", out _)!]);
        Assert.Equal(120, again.SaveData.Money);
        var restoredStack = restored.Transform.Find("figure/stack")!;
        Assert.Equal(carried, restoredStack.ChildCount);
        Assert.True(restoredStack.GameObject.ActiveInHierarchy);
        // One column on the backpack, each item above the last.
        var heights = restoredStack.Children.Select(c => c.LocalPosition.Y).ToList();
        Assert.Equal(heights.OrderBy(h => h), heights);
    }
}
