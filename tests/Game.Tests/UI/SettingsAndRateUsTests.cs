/*
 * Checks the rate-us panel and the settings popup in the real Level 1 scene, together with what
 * they leave in the save. Play starts a game over a prepared save, and Restart starts another over
 * a copy of an earlier game's preferences, which is how the tests cross restarts and shift dates.
 * Outside effects are read from recorders on the game: opened links, played and stopped sounds,
 * shown ads and analytics events.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests.UI;

public class SettingsAndRateUsTests
{
    /// <summary>Level 1 with the shipped HUD (its rate-us panel opens from level 3, waits a day after a "not now").</summary>
    private static TestGame Play(Action<MemoryPreferences>? save = null)
    {
        var game = new TestGame(save: save).Load("Level 1");
        game.Host.RunFrames(2);
        return game;
    }

    /// <summary>The same install started again: a new game over the save the last one left.</summary>
    private static TestGame Restart(TestGame before, Action<MemoryPreferences>? change = null) => Play(p =>
    {
        // Values are copied by type, and anything that is not an int is cast to string, so a
        // preference of another type would throw here. The change runs after the copy and
        // therefore overrides copied values.
        foreach (var (key, value) in before.Preferences.Values)
            if (value is int i) p.SetInt(key, i); else p.SetString(key, (string)value);
        change?.Invoke(p);
    });

    private static RateUsPanel RateUs(TestGame game) => game.Find<RateUsPanel>();

    /// <summary>
    /// Two levels on each side of the threshold, including its edge: 2 stays hidden and 3 shows.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void On_a_fresh_install_the_rate_us_panel_waits_for_level_three(int level, bool shown)
    {
        var game = Play(p => p.SetInt("last_level", level));
        Assert.Equal(shown, RateUs(game).IsShown);
        // Holds for the shown cases too: showing the panel does not write the date. Declining it
        // does, as the next test reads.
        Assert.False(game.Preferences.HasKey("RATE_US_LAST_SHOW")); // a never-saved showing reads as a week ago
    }

    [Fact]
    public void Declining_plays_an_interstitial_and_keeps_the_panel_away_for_its_delay_across_restarts()
    {
        var game = Play(p => p.SetInt("last_level", 3));
        game.Host.RunSeconds(3); // the ads have loaded
        var panel = RateUs(game);
        Assert.True(panel.IsShown);

        Assert.True(panel.CloseButtons[0].Click());
        Assert.False(panel.IsShown);
        Assert.True(game.Ads.IsShowing);
        Assert.Equal((AdKind.Interstitial, "rate_us"), (game.Ads.ShowingKind, game.Ads.ShowingPlacement));
        // Filtered by prefix because the log may hold other events. What remains must be exactly
        // these three in this order, each with the same type and placement.
        var adEvents = game.Analytics.All.Where(e => e.Name.StartsWith("video_ads_")).ToList();
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], adEvents.Select(e => e.Name));
        Assert.All(adEvents, e => Assert.Equal(
            [new KeyValuePair<string, object>("ad_type", "interstitial"), new KeyValuePair<string, object>("placement", "rate_us")], e.Parameters));

        var declinedAt = game.SaveData.RateUsLastShow;
        // Allows the saved time to lie up to two seconds on either side of now.
        Assert.InRange((DateTime.UtcNow - declinedAt).TotalSeconds, -2, 2);
        Assert.False(RateUs(Restart(game)).IsShown);
        // Reaching a higher level does not shorten the wait. Both restarts copy the first game's
        // save, so neither affects the other.
        Assert.False(RateUs(Restart(game, p => p.SetInt("last_level", 4))).IsShown);

        // A day and a minute later the panel asks again.
        var later = Restart(game, p => p.SetString("RATE_US_LAST_SHOW", EsDate.Format(declinedAt.AddSeconds(-86400 - 60))));
        Assert.True(RateUs(later).IsShown);
    }

    [Fact]
    public void Accepting_opens_the_store_page_and_the_panel_never_shows_again()
    {
        var game = Play(p => p.SetInt("last_level", 3));
        var links = game.Links;
        var panel = RateUs(game);
        Assert.True(panel.RateUsButton!.Click());
        Assert.False(panel.IsShown);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.snackstack.game"], links.Opened);
        Assert.Equal(1, game.Preferences.GetInt("RATE_US_COMPLETE"));

        var weeksLater = Restart(game, p =>
        {
            // Level 9 and a showing 30 days ago satisfy both the level and the delay, so only the
            // stored acceptance can keep the panel away.
            p.SetInt("last_level", 9);
            p.SetString("RATE_US_LAST_SHOW", EsDate.Format(DateTime.UtcNow.AddDays(-30)));
        });
        Assert.False(RateUs(weeksLater).IsShown);
        // The panel is not merely hidden: its accept button has no handler attached either.
        Assert.Equal(0, RateUs(weeksLater).RateUsButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void Opening_the_settings_hides_the_rate_us_panel_and_shows_the_version_and_the_switches()
    {
        var game = Play(p =>
        {
            p.SetInt("last_level", 3);
            p.SetInt("vibro", 0);
        });
        // Set after the level has loaded but before the popup opens, so the text must be taken
        // from the app info on opening.
        game.AppInfo.Version = "1.4.2";
        var hud = game.Find<LevelUIController>();
        Assert.True(RateUs(game).IsShown);

        hud.ShowSettings();
        var popup = hud.SettingPopup!;
        Assert.True(hud.IsSettingsOpen);
        Assert.False(RateUs(game).IsShown);
        Assert.Equal("v. 1.4.2", popup.VersionText!.Content);
        Assert.Equal("ui/sound_on", popup.SoundIcon!.Sprite!.Path);
        Assert.Equal("ui/vibro_off", popup.VibrationIcon!.Sprite!.Path);

        // The save started with vibration at 0, so one click has to store 1 and swap the icon at
        // once, without reopening the popup.
        Assert.True(popup.VibroButton!.Click());
        Assert.Equal(1, game.Preferences.GetInt("vibro"));
        Assert.Equal("ui/vibro_on", popup.VibrationIcon.Sprite!.Path);
        Assert.True(popup.CloseButton!.Click());
        Assert.False(hud.IsSettingsOpen);
    }

    [Fact]
    public void Sound_off_stops_the_start_sound_at_once_and_sound_on_starts_it_again_from_the_beginning()
    {
        var game = Play();
        var audio = game.Find<AudioManager>();
        // The expected clip is looked up from the manager's own start sound, so the test does not
        // depend on which tune the scene uses.
        string tune = audio.Sounds.First(s => s.Name == audio.PlayOnStart).Clip;
        Assert.Equal([tune], game.Sound.Played);
        var hud = game.Find<LevelUIController>();
        hud.ShowSettings();
        var popup = hud.SettingPopup!;

        popup.MuteButton!.Click();
        // The fallback is the opposite of the expected value, here and after the second click, so
        // a missing key cannot pass.
        Assert.Equal(0, game.Preferences.GetInt("audio", 1));
        Assert.Contains(tune, game.Sound.Stopped);
        Assert.Equal("ui/sound_off", popup.SoundIcon!.Sprite!.Path);
        audio.Play("money");
        // The list still has its single entry from the start: a sound requested while muted is not
        // played, nor is it kept for later.
        Assert.Equal([tune], game.Sound.Played); // silence means silence

        popup.MuteButton.Click();
        Assert.Equal(1, game.Preferences.GetInt("audio", 0));
        // The second entry is a new play of the same clip, which is what starting from the
        // beginning means here.
        Assert.Equal([tune, tune], game.Sound.Played);
        Assert.Equal("ui/sound_on", popup.SoundIcon.Sprite!.Path);
    }

    [Fact]
    public void Handlers_do_not_pile_up_over_three_openings()
    {
        var game = Play();
        var hud = game.Find<LevelUIController>();
        for (int i = 0; i < 3; i++)
        {
            hud.ShowSettings();
            game.Host.RunFrames(1);
            var popup = hud.SettingPopup!;
            // Opening attaches one handler to each button and closing removes it again, as the
            // zero at the end of the round shows. Without that removal the count would be 2 on the
            // second opening.
            Assert.Equal(1, popup.MuteButton!.OnClick.ListenerCount);
            Assert.Equal(1, popup.VibroButton!.OnClick.ListenerCount);
            Assert.Equal(1, popup.CloseButton!.OnClick.ListenerCount);
            bool before = game.SaveData.IsVibro;
            popup.VibroButton.Click();
            // Two handlers on the button would switch twice and leave the value as it was.
            Assert.Equal(!before, game.SaveData.IsVibro); // one tap, one switch
            popup.CloseButton.Click();
            Assert.Equal(0, popup.MuteButton.OnClick.ListenerCount);
        }
    }

    [Fact]
    public void The_privacy_and_terms_documents_open_as_file_links_into_the_content_folder()
    {
        var game = Play();
        var links = game.Links;
        var hud = game.Find<LevelUIController>();
        hud.ShowSettings();
        hud.SettingPopup!.OpenPrivacyAndPolicy();
        hud.SettingPopup.OpenTermsOfUse();
        // Zip stops at the shorter sequence, so a missing link would go unnoticed in the loop
        // without this count.
        Assert.Equal(2, links.Opened.Count);
        foreach (var (link, document) in links.Opened.Zip(["privacy.html", "terms.html"]))
        {
            Assert.StartsWith("file:///", link);
            string path = LinkPolicy.Normalize(link)["file://".Length..];
            Assert.Equal(Path.Combine(Path.GetFullPath(RepoPaths.Content), document), path);
            Assert.Contains("<html", File.ReadAllText(path));
        }
    }
}
