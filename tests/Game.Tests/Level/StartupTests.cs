/*
 * Follows the game from the Start scene to the first playable level: the wait for the ad service,
 * the choice of scene from the saved level, and the cover that hides the change. Each test sets up
 * its conditions through TestGame, loads a scene, runs game time and reads the outcome from the
 * scene, preferences, ads or analytics. A second class slows the building of a level to one piece
 * a frame to check that the cover hides it throughout.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class StartupTests
{
    [Fact]
    public void A_fresh_game_waits_for_the_ad_service_then_the_cover_loads_level_1()
    {
        var game = new TestGame(adSettings: new SimulatedAdSettings { InitDelay = 2f }).Load("Start");
        var loader = game.Find<LevelLoader>();

        // -1 means not seen yet, so each handler line records only the first frame on which its
        // condition holds.
        long readyFrame = -1, coverFrame = -1;
        game.Host.Frame += w =>
        {
            if (readyFrame < 0 && game.Ads.IsReady) readyFrame = w.FrameCount;
            // The loader belongs to the Start scene and goes away with it, so IsAlive is asked
            // before IsLoading.
            if (coverFrame < 0 && loader.IsAlive && loader.IsLoading) coverFrame = w.FrameCount;
        };

        // Long enough for the 2 seconds of ad start-up, then the transition and the load.
        game.Host.RunSeconds(6f);
        Assert.True(readyFrame >= 0 && coverFrame > readyFrame, $"ads ready at frame {readyFrame}, cover started at {coverFrame}");
        Assert.Equal("Level 1", game.ActiveScene);
        Assert.Equal(1, game.SaveData.LastLevel);
        Assert.Same(game.Find<LevelLoader>(), LevelLoader.Current(game.World));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_saved_level_below_1_plays_level_1_and_saves_and_reports_level_1(int saved)
    {
        // The save callback puts the damaged number into the preferences before the Start scene
        // reads them.
        var game = new TestGame(save: p => p.SetInt(SaveDataManager.LAST_LEVEL, saved)).Load("Start");
        game.Host.RunSeconds(6f);
        Assert.Equal("Level 1", game.ActiveScene);
        Assert.Equal(1, game.Preferences.GetInt(SaveDataManager.LAST_LEVEL));
        var start = Assert.Single(game.Analytics.All, e => e.Name == "level_start");
        // Convert accepts the parameter whatever numeric type it was reported as, so the test
        // depends only on its value.
        Assert.Equal(1, Convert.ToInt32(start.Parameters.Single(p => p.Key == "level_number").Value));
    }

    [Fact]
    public void The_level_s_cover_fades_away_once_the_level_is_awake_and_lets_taps_through()
    {
        var game = new TestGame().Load("Level 1");
        var group = game.World.Scenes.ActiveScene!.Find("cover/background")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        game.Host.RunSeconds(1.5f);
        Assert.Equal(0f, group.Alpha);
        // Alpha alone does not stop a group from catching input, so an invisible cover could still
        // swallow the taps meant for the level.
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void With_the_debug_flag_the_mediation_debugger_opens_once_before_the_first_level_loads()
    {
        // Works on a copy of the content, because the test edits Start.json and the real files
        // must stay as they are.
        var content = TestFolders.NotMadeYet("snack-content-");
        foreach (var file in Directory.GetFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(RepoPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var start = Path.Combine(content, "scenes", "Start.json");
        // A plain text replacement, so it depends on the exact spelling and spacing of the flag in
        // Start.json. If that changes, nothing is replaced and the test runs with the debugger
        // still off.
        File.WriteAllText(start, File.ReadAllText(start).Replace("\"isNeedDebugger\": false", "\"isNeedDebugger\": true"));

        var game = new TestGame(contentRoot: content).Load("Start");
        var loader = game.Find<LevelLoader>();
        Assert.True(game.Host.RunUntil(() => loader.IsLoading, 5f));
        // Counted at the first sight of loading, which proves the order; the same count after the
        // level is up proves that it did not open again.
        Assert.Equal(1, game.Ads.MediationDebuggerOpenCount);
        game.Host.RunSeconds(3f);
        Assert.Equal("Level 1", game.ActiveScene);
        Assert.Equal(1, game.Ads.MediationDebuggerOpenCount);
    }

    [Fact]
    public void The_start_scene_waits_as_long_as_the_ad_service_is_not_ready()
    {
        // The delay is far beyond the 20 seconds run, so the service is never ready here, and a
        // start-up that gave up waiting within that time would be caught.
        var game = new TestGame(adSettings: new SimulatedAdSettings { InitDelay = 1000f }).Load("Start");
        game.Host.RunSeconds(20f);
        Assert.Equal("Start", game.ActiveScene);
        Assert.False(game.Find<LevelLoader>().IsLoading);
    }

    [Theory]
    [InlineData(6, "Level 2")]
    [InlineData(10, "Level 2")]
    [InlineData(12, "Level 4")]
    [InlineData(9, "Level 5")]
    [InlineData(5, "Level 5")]
    public void The_saved_level_picks_the_scene_and_keeps_its_number(int savedLevel, string scene)
    {
        // With five levels and one tutorial, saved levels past 5 cycle through 2 to 5: 6 and 10
        // give 2, 9 gives 5, 12 gives 4. The preference must keep the saved number and not take on
        // the scene's.
        var game = new TestGame(save: p => p.SetInt("last_level", savedLevel)).Load("Start");
        game.Host.RunSeconds(6f);
        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(savedLevel, game.Preferences.GetInt("last_level"));
    }

    [Theory]
    [InlineData(60, 1)]
    [InlineData(120, 0)]
    public void Start_up_sets_the_frame_rate_and_vsync_and_wakes_the_haptics(int refreshRate, int vsync)
    {
        var game = new TestGame(refreshRate: refreshRate);
        // Set to a different value first, so that the 60 below can only come from loading the
        // Start scene.
        game.World.TargetFrameRate = 30;
        game.Load("Start");
        Assert.Equal(60, game.World.TargetFrameRate);
        Assert.Equal(vsync, game.World.VSyncCount);
        Assert.True(game.Haptics.IsInitialized);
    }

    /// <summary>
    /// The rows 70 and 71 pin the border: 70 still gets vertical sync and 71 does not.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(60, 1)]
    [InlineData(70, 1)]
    [InlineData(71, 0)]
    [InlineData(120, 0)]
    [InlineData(144, 0)]
    public void Screens_up_to_70_hz_get_vertical_sync(int refreshRate, int vsync) =>
        Assert.Equal(vsync, InitSceneController.VSyncCountFor(refreshRate));
}

/// <summary>
/// Loads a level in many small pieces and checks on each loading frame that the old scene is still
/// active and fully covered, then that the new level appears under its own cover.
/// </summary>
public class SpreadLevelLoadTests
{
    [Fact]
    public void A_level_built_over_many_frames_stays_behind_the_cover_until_it_is_whole_and_comes_up_under_its_own()
    {
        var game = new TestGame().Load("Start");
        // As in the window, but with no time to spare: one piece of the level a frame.
        game.World.Scenes.BuildMillisecondsPerFrame = 0;
        var ui = game.World.Ui();
        int loadingFrames = 0;
        game.Host.Frame += w =>
        {
            // Frames before the load begins are skipped, so the count and the checks concern only
            // the time the level is being built.
            if (!w.Scenes.IsLoading) return;
            loadingFrames++;
            Assert.Equal("Start", game.ActiveScene);
            Assert.True(ui.IsScreenCovered(), $"the start scene shows through its cover on loading frame {loadingFrames}");
        };

        Assert.True(game.Host.RunUntil(() => game.ActiveScene == "Level 1", 30f));
        // Guards the test itself: if the level were built in a few frames, the checks in the
        // handler would have had little to observe.
        Assert.True(loadingFrames > 50, $"Level 1 was built in {loadingFrames} frames");
        Assert.True(ui.IsScreenCovered(), "Level 1 came up without its cover over it");
        // Being covered is not enough, as the old cover could still be the one on screen; the
        // cover must be the image of the scene that is now active.
        Assert.Same(game.World.Scenes.ActiveScene!.Find("cover/background")!.GetComponent<Image>(), ui.ScreenCover);
    }
}
