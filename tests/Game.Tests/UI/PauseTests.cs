using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

public class PauseTests
{
    /// <summary>Level 1 played by the autoplayer long enough that money, customers and machines are all on the move.</summary>
    private static TestGame Busy(float seconds = 45)
    {
        var game = new TestGame(seed: 3).Load("Level 1");
        // The autoplayer leaves boosters alone: a booster's ad would hold the clock still by itself and hide what the pause does.
        Autoplayer.Attach(game.World).TakesBoosters = false;
        game.Host.RunSeconds(seconds);
        return game;
    }

    /// <summary>One key press as a player makes it: down for a frame, then up.</summary>
    private static void Press(TestGame game, Key key)
    {
        game.Host.SetKey(key, true);
        game.Host.RunFrames(1);
        game.Host.SetKey(key, false);
        game.Host.RunFrames(1);
    }

    /// <summary>What would move if the game ran: its clock, the money, the orders, every customer, the player and every machine.</summary>
    private static string Snapshot(TestGame game)
    {
        var level = game.Find<LevelController>();
        var parts = new List<string>
        {
            game.World.TimeExact.ToString("R", CultureInfo.InvariantCulture),
            $"money {game.SaveData.Money}", $"orders {game.SaveData.CompleteOrdersCount}",
            $"player {game.Find<PlayerMoveController>().Transform.Position}",
        };
        parts.AddRange(level.AllCustomers.Select(c => $"customer {c.Transform.Position} {c.OrderList.Sum(o => o.Count)}"));
        parts.AddRange(game.World.Scenes.ActiveScene!.FindComponents<DropProcessingBuild>()
            .Select(b => $"{b.Name} {b.InputCount}/{b.OutputCount}"));
        return string.Join("\n", parts);
    }

    [Fact]
    public void Escape_stops_the_game_s_clock_until_escape_again_and_money_customers_and_timers_stand_still()
    {
        var game = Busy();
        var pause = game.Find<PauseController>();
        string running = Snapshot(game);
        game.Host.RunSeconds(2);
        Assert.NotEqual(running, Snapshot(game)); // the check can see motion at all

        // Escape closes an open screen first (here the new-recipe screen the autoplayer leaves up), then pauses.
        var keys = ScreenKeys.Of(game.World);
        for (int i = 0; i < 5 && keys.Top != null; i++) Press(game, Key.Escape);
        Assert.Null(keys.Top);
        Assert.False(pause.IsPaused);
        Press(game, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(pause.PausePanel!.ActiveSelf);
        string paused = Snapshot(game);
        game.Host.RunSeconds(30);
        Assert.Equal(paused, Snapshot(game));
        Assert.Equal(1f, pause.PausePanel.Transform.LocalScale.X, 3); // the panel popped up although the clock stands

        Press(game, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(pause.PausePanel.ActiveSelf);
        game.Host.RunSeconds(5);
        Assert.NotEqual(paused, Snapshot(game));
    }

    [Fact]
    public void P_pauses_and_resumes_and_losing_the_window_s_focus_pauses()
    {
        var game = Busy(5);
        var pause = game.Find<PauseController>();
        Press(game, Key.P);
        Assert.True(pause.IsPaused);
        Press(game, Key.P);
        Assert.False(pause.IsPaused);

        game.World.Input.HasFocus = false;
        game.Host.RunFrames(2);
        Assert.True(pause.IsPaused);
        game.World.Input.HasFocus = true;
        game.Host.RunFrames(2);
        Assert.True(pause.IsPaused); // coming back does not throw the player into a running game
        Press(game, Key.Enter); // the panel's main button: resume
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.World.TimeScale);
    }

    [Fact]
    public void Focus_moving_away_from_a_window_nobody_has_played_in_yet_does_not_pause()
    {
        var game = Busy(5); // the autoplayer plays, nobody at the keys
        var pause = game.Find<PauseController>();
        game.World.Input.HasFocus = false;
        game.Host.RunFrames(2);
        Assert.False(pause.IsPaused);
        game.World.Input.HasFocus = true;
        Press(game, Key.Shift);
        game.World.Input.HasFocus = false;
        game.Host.RunFrames(2);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void An_ad_that_ends_while_the_game_is_paused_leaves_it_paused()
    {
        var game = Busy(5);
        var pause = game.Find<PauseController>();
        Press(game, Key.Shift); // a player at the keyboard
        AdsService.ShowInter(pause.GameObject, "test", null);
        Assert.True(game.Ads.IsShowing);
        game.World.Input.HasFocus = false; // the player looks away during the ad
        game.Host.RunFrames(2);
        Assert.True(pause.IsPaused);
        double time = game.World.TimeExact;
        Assert.True(game.Host.RunUntil(() => !game.Ads.IsShowing, 60));
        game.Host.RunFrames(30);
        Assert.True(pause.IsPaused);
        Assert.Equal(time, game.World.TimeExact);
    }

    [Fact]
    public void Escape_closes_the_open_screen_first_and_pauses_only_when_none_is_open()
    {
        var game = Busy(5);
        var pause = game.Find<PauseController>();
        var hud = game.Find<LevelUIController>();
        hud.ShowSettings();
        game.Host.RunFrames(1);
        Press(game, Key.Escape);
        Assert.False(hud.IsSettingsOpen);
        Assert.False(pause.IsPaused);

        Press(game, Key.Escape);
        Assert.True(pause.IsPaused);
        // Settings from the pause panel open over it and close back to it.
        Assert.True(pause.PausePanel!.GetComponentsInChildren<Button>().Single(b => b.Name == "settings").Click());
        game.Host.RunSeconds(1);
        Assert.True(hud.IsSettingsOpen);
        Assert.Equal(1f, hud.SettingPopup!.Transform.LocalScale.X, 3);
        Press(game, Key.Escape);
        Assert.False(hud.IsSettingsOpen);
        Assert.True(pause.IsPaused);
        Assert.False(pause.QuitButton!.GameObject.ActiveSelf); // headless: no quit that would do nothing
    }

    [Fact]
    public void Tab_moves_the_focus_over_the_open_screen_s_buttons_and_Enter_presses_the_focused_one()
    {
        var game = new TestGame();
        game.World.Injector.Bind<IAppLifetime>(new AppLifetime());
        game.Load("Level 1");
        game.Host.RunFrames(2);
        var keys = ScreenKeys.Of(game.World);
        Assert.Null(keys.Top);

        Press(game, Key.Escape);
        var pause = game.Find<PauseController>();
        Assert.True(pause.IsPaused);
        Assert.Null(keys.Focused);
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Press(game, Key.Tab);
            order.Add(keys.Focused!.Name);
        }
        Assert.Equal(["resume", "settings", "recipe book", "quit", "resume"], order);
        game.Host.SetKey(Key.Shift, true);
        Press(game, Key.Tab);
        game.Host.SetKey(Key.Shift, false);
        Assert.Equal("quit", keys.Focused!.Name);
        Press(game, Key.Tab);
        Press(game, Key.Tab);
        Assert.Equal("settings", keys.Focused!.Name);
        Press(game, Key.Enter);
        var hud = game.Find<LevelUIController>();
        Assert.True(hud.IsSettingsOpen);
        Assert.Null(keys.Focused); // a new screen starts without a focus
        Assert.Same(hud.SettingPopup!.GetComponent<KeyboardScreen>(), keys.Top);
    }

    [Fact]
    public void The_booster_popup_takes_enter_for_its_booster_and_escape_for_its_close()
    {
        var game = Busy(5);
        var popup = game.World.Scenes.ActiveScene!.FindComponent<BoosterPopup>()!;
        var screen = popup.GetComponent<KeyboardScreen>()!;
        Assert.Same(popup.GetButton, screen.MainButton);
        Assert.Same(popup.CloseButton, screen.CloseButton);
    }

    [Fact]
    public void The_pause_panel_s_quit_ends_the_run_as_the_close_button_does()
    {
        var lifetime = new AppLifetime();
        var game = new TestGame();
        game.World.Injector.Bind<IAppLifetime>(lifetime);
        game.Load("Level 1");
        game.Host.RunFrames(2);
        var pause = game.Find<PauseController>();
        pause.Pause();
        Assert.True(pause.QuitButton!.Click());
        Assert.True(lifetime.IsQuitRequested);
    }
}
