/*
 * Checks when the HUD offers the next level, how the button pulses, and what buying the level
 * writes to the save. Tests build an unstarted HudFixture through Level, seed preferences if they
 * need to, and then call Start, after which they drive orders, money and clicks through the
 * fixture. Time passes only through Host.RunSeconds, so scales are read at chosen moments of an
 * animation.
 */
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

public class NextLevelTests
{
    /// <summary>
    /// Returns the fixture before Start so a test can still write saved values that the HUD must
    /// see as it starts. In the raw string, doubled braces insert the arguments and single braces
    /// stay as JSON.
    /// </summary>
    private static HudFixture Level(int ordersToShow, int price = 100)
    {
        var f = new HudFixture();
        f.Level.Data(f.Level.Level, $$"""{ "ordersToShowNextLevelButton": {{ordersToShow}}, "nextLevelPrice": {{price}} }""");
        return f;
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, true)]
    public void The_next_level_button_shows_once_enough_orders_are_served(int ordersToShow, int served, bool shown)
    {
        var f = Level(ordersToShow).Start();
        for (int i = 0; i < served; i++) f.Level.Level.CompleteOrder(null!);
        Assert.Equal(shown, f.Hud.IsNextLevelButtonShown);
    }

    [Fact]
    public void A_restart_with_enough_saved_orders_shows_the_button_from_the_start()
    {
        var f = Level(3);
        // Must be written before Start: no order is completed here, so the saved 3 alone has to
        // meet the threshold of 3.
        f.Level.Prefs.SetInt("COMPLETE_ORDERS_COUNT", 3);
        f.Start();
        Assert.True(f.Hud.IsNextLevelButtonShown);
    }

    [Fact]
    public void The_button_pulses_from_the_start_when_nothing_blocks_the_way_and_new_zones_never_add_a_pulse()
    {
        var f = Level(0).Start();
        Assert.True(f.Hud.IsNextLevelReady);
        var button = f.NextLevelButton.Transform;

        f.Host.RunSeconds(0.5f);
        // One pulse lasts about a second: near 1.2 at the half and back near 1 at the end.
        Assert.InRange(button.LocalScale.X, 1.15f, 1.25f);
        f.Host.RunSeconds(0.5f);
        Assert.InRange(button.LocalScale.X, 0.95f, 1.05f);

        var zones = new[] { new GameObject("zone a").AddComponent<OpenBuild>(), new GameObject("zone b").AddComponent<OpenBuild>() };
        foreach (var z in zones) f.Level.Level.AddOpenBuildTrigger(z);
        foreach (var z in zones) z.OnInitBuild.Invoke();
        f.Host.RunSeconds(0.25f);
        // Kill returns how many tweens it stopped on the button. One means that neither adding the
        // two zones nor their OnInitBuild events started a second pulse beside the first.
        Assert.Equal(1, f.Level.World.Tweens.Kill(button));
    }

    [Fact]
    public void The_next_level_screen_lets_the_player_buy_only_with_enough_money()
    {
        var f = Level(0, price: 500).Start();
        int opened = 0;
        f.Hud.OnOpenNextLevelScreen += () => opened++;

        f.Level.Prefs.SetInt("money", 499);
        f.Hud.ShowNextLevelScreen();
        Assert.Equal(1, opened);
        Assert.True(f.Hud.IsNextLevelScreenOpen);
        Assert.Equal("500", f.PriceText.Content);
        Assert.False(f.BuyButton.Click());
        Assert.True(f.BuyImage.IsGrey);

        f.Hud.HideNextLevelScreen();
        Assert.False(f.Hud.IsNextLevelScreenOpen);
        // 499 + 1 = 500, exactly the price, so reaching it is enough.
        f.Level.Player.AddToStore(f.Level.Money, 1, null);
        Assert.Equal(2, opened); // the receipt that reaches the price offers the level
        Assert.False(f.BuyImage.IsGrey);

        Assert.True(f.BuyButton.Click());
        Assert.False(f.BuyButton.Click()); // a second tap while the cover comes down skips nothing
        // The fallbacks 1 and -1 differ from the expected values, so a key that was never written
        // fails the test. The purchase leaves 500 - 500 = 0.
        Assert.Equal(2, f.Level.Prefs.GetInt("last_level", 1));
        Assert.Equal(0, f.Level.Prefs.GetInt("money", -1));
        // A customer of the level just left who finishes cheering now leaves the next level's count at 0.
        f.Level.Level.CompleteOrder(null!);
        Assert.Equal(0, f.Level.Prefs.GetInt("COMPLETE_ORDERS_COUNT", -1));
    }

    [Fact]
    public void A_screen_opens_with_a_pop_and_ends_at_its_own_scale()
    {
        var f = Level(0).Start();
        f.NextLevelScreen.Transform.LocalScale = new System.Numerics.Vector3(0.9f);
        LevelUIController.AnimateOpenScreen(f.NextLevelScreen);
        Assert.Equal(0f, f.NextLevelScreen.Transform.LocalScale.X);
        f.Host.RunSeconds(0.25f);
        // At this moment the scale is only part of the way up. Taking it as the new target would
        // leave the screen smaller than its own 0.9.
        LevelUIController.AnimateOpenScreen(f.NextLevelScreen); // opened again mid-pop
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0.9f, f.NextLevelScreen.Transform.LocalScale.X, 3);
    }
}
