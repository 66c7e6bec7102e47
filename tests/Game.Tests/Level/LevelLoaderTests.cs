/*
 * Checks the loading cover: its progress bar, its frame animation, the wait before a scene change,
 * and what happens when it is hidden or asked twice. CoverContent writes a small content folder to
 * disk, TestGame loads scene "A" from it, and the host then runs game time while the test watches.
 * Both scenes carry the same cover, so the same object paths work before and after the change. The
 * arithmetic of the bar is tested apart, by calling StepProgress directly without a game.
 */
using SnackStack.Platform;

namespace SnackStack.Game.Tests;

public class LevelLoaderTests
{
    /// <summary>Two scenes "A" and "B", each nothing but a loading cover with three frames.</summary>
    private static string CoverContent(bool isNeedOnStart = true, float transitionTime = 1f)
    {
        // The helper supplies a path, and the CreateDirectory calls below make the root along with
        // its subfolders.
        var root = TestFolders.NotMadeYet("snack-cover-");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        foreach (var f in new[] { "f0", "f1", "f2" })
            File.WriteAllText(Path.Combine(root, "art", f + ".svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"/>""");
        File.WriteAllText(Path.Combine(root, "assets", "vault.json"), """{ "type": "GameVaultManager" }""");
        // The bool is turned into "true" or "false" by hand because C# would print "True", which
        // is not JSON.
        string cover = $$"""
            { "objects": [ { "name": "cover",
              "components": [ { "type": "LevelLoader", "transitionTime": {{transitionTime}},
                "backgroundGroup": "#cover/bg", "animationImage": "#cover/bg/frame", "animationImageDelay": 0.1,
                "animationFrames": ["f0", "f1", "f2"], "progressImage": "#cover/bg/bar", "logoObject": "#cover/bg/logo",
                "isNeedOnStart": {{(isNeedOnStart ? "true" : "false")}} } ],
              "children": [ { "name": "bg", "components": [ { "type": "CanvasGroup" } ], "children": [
                { "name": "frame", "components": [ { "type": "Image" } ] },
                { "name": "bar", "components": [ { "type": "Image", "Type": "Filled" } ] },
                { "name": "logo" } ] } ] } ] }
            """;
        File.WriteAllText(Path.Combine(root, "scenes", "A.json"), cover);
        File.WriteAllText(Path.Combine(root, "scenes", "B.json"), cover);
        return root;
    }

    /// <summary>
    /// Looks in the scene that is active at the time of the call, so after a change it returns the
    /// new cover's bar, not the old one.
    /// </summary>
    private static Image Bar(TestGame game) => game.World.Scenes.ActiveScene!.Find("cover/bg/bar")!.GetComponent<Image>()!;
    private static Image Frame(TestGame game) => game.World.Scenes.ActiveScene!.Find("cover/bg/frame")!.GetComponent<Image>()!;

    [Fact]
    public void The_next_scene_replaces_the_cover_after_the_transition_and_registers_its_own_with_a_full_bar()
    {
        var game = new TestGame(contentRoot: CoverContent(transitionTime: 2f)).Load("A");
        var first = game.Find<LevelLoader>();
        Assert.Equal(1f, Bar(game).FillAmount);

        first.LoadScene("B");
        // Game time, not wall time. The 5 seconds given to RunUntil are only an upper limit; the
        // check below needs at least the 2 seconds of transition.
        float start = game.World.Time;
        Assert.True(game.Host.RunUntil(() => game.ActiveScene == "B", 5f));

        Assert.True(game.World.Time - start >= 2f, "the load begins only after the transition time");
        var next = game.Find<LevelLoader>();
        // The scenes are identical, so only a different loader object shows that "B" brought its
        // own cover, and Current must now point to that one.
        Assert.NotSame(first, next);
        Assert.Same(next, LevelLoader.Current(game.World));
        Assert.Equal(1f, Bar(game).FillAmount);
    }

    [Fact]
    public void A_second_load_asked_for_during_a_load_is_refused_and_the_first_goes_on()
    {
        var game = new TestGame(contentRoot: CoverContent()).Load("A");
        var loader = game.Find<LevelLoader>();
        loader.LoadScene("B");
        // Half a second is inside the one-second transition, so the second request arrives while
        // the first is still under way.
        game.Host.RunSeconds(0.5f);
        loader.LoadScene("A");
        Assert.True(game.Host.RunUntil(() => game.ActiveScene != "A", 3f));
        Assert.Equal("B", game.ActiveScene);
        // Runs on after the change to show that the refused request for "A" was not merely put off
        // until later.
        game.Host.RunSeconds(2f);
        Assert.Equal("B", game.ActiveScene);
    }

    [Fact]
    public void During_the_transition_the_bar_shows_nothing_loaded_though_its_steady_rise_would_be_at_a_fifth()
    {
        var game = new TestGame(contentRoot: CoverContent(transitionTime: 2f)).Load("A");
        // Taken before the load, since Bar would find the cover of "B" once that scene is active.
        // The handler likewise samples only while "A" is active, because the next cover starts
        // with a full bar.
        var bar = Bar(game);
        game.Find<LevelLoader>().LoadScene("B");
        float highest = 0f;
        game.Host.Frame += _ => { if (game.ActiveScene == "A") highest = Math.Max(highest, bar.FillAmount); };
        game.Host.RunUntil(() => game.ActiveScene == "B", 5f);
        Assert.Equal("B", game.ActiveScene);
        // At a tenth a second, two seconds of transition would bring the bar to 0.2, so a limit of
        // 0.01 tells the two behaviours apart.
        Assert.True(highest <= 0.01f, $"the bar reached {highest} before anything was loaded");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f / 0.9f)]
    [InlineData(0.9f, 1f)]
    public void Held_at_a_load_progress_the_bar_rises_a_tenth_a_second_up_to_the_scaled_progress(float loadProgress, float ceiling)
    {
        // A full bar takes 10 seconds at a tenth a second, so 12 seconds of frames leave time to
        // settle at the ceiling. A load held at 0.3 gives 0.3 / 0.9, about 0.333, reached after
        // some 3.3 seconds. The 1e-5 absorbs float rounding.
        float bar = 0f, dt = 1f / 60f;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            bar = LevelLoader.StepProgress(bar, dt, loadProgress);
            Assert.True(bar <= ceiling + 1e-5f, $"frame {frame}: bar {bar} is ahead of the load {loadProgress}");
            Assert.True(bar <= (frame + 1) * dt / 10f + 1e-5f, "the bar never rises faster than a tenth a second");
        }
        Assert.Equal(ceiling, bar, 3);
    }

    /// <summary>
    /// Null means no load, so no ceiling applies: 0.25 plus one second at 0.1 is 0.35.
    /// </summary>
    [Fact]
    public void Without_a_load_the_bar_rises_a_tenth_a_second() =>
        Assert.Equal(0.35f, LevelLoader.StepProgress(0.25f, 1f, null), 5);

    [Fact]
    public void The_frames_play_in_order_and_start_again_after_the_last()
    {
        var game = new TestGame(contentRoot: CoverContent()).Load("A");
        var image = Frame(game);
        var shown = new List<string> { image.Sprite!.Path };
        // Notes an image only when it differs from the last one noted, so the list holds changes
        // and not one entry per rendered frame. Seven entries need six changes, about 0.6 seconds,
        // and the run of 0.8 leaves some margin.
        game.Host.Frame += _ => { if (image.Sprite!.Path != shown[^1]) shown.Add(image.Sprite.Path); };
        game.Host.RunSeconds(0.8f);
        Assert.Equal(["f0", "f1", "f2", "f0", "f1", "f2", "f0"], shown.Take(7));
    }

    [Fact]
    public void A_cover_hidden_at_start_stands_still_until_a_load_shows_it()
    {
        var game = new TestGame(contentRoot: CoverContent(isNeedOnStart: false)).Load("A");
        var loader = game.Find<LevelLoader>();
        var scene = game.World.Scenes.ActiveScene!;
        Assert.False(scene.Find("cover/bg")!.ActiveSelf);
        Assert.False(scene.Find("cover/bg/logo")!.ActiveSelf);

        game.Host.RunSeconds(2f);
        // Two seconds would be about twenty frame changes, so an index of 0 together with a full
        // bar shows that the hidden cover did not advance.
        Assert.Equal(0, loader.CurrentIndexFrame);
        Assert.Equal(1f, loader.LastProgress);

        loader.LoadScene("B");
        // Checked before any frame runs: LoadScene itself must show the cover. ActiveInHierarchy
        // also requires the parents to be active.
        Assert.True(scene.Find("cover/bg")!.ActiveInHierarchy);
        Assert.True(scene.Find("cover/bg/logo")!.ActiveInHierarchy);
        game.Host.RunSeconds(0.5f);
        // Half a second is about five changes over three images, which does not land on index 0,
        // and it is still inside the one-second transition.
        Assert.NotEqual(0, loader.CurrentIndexFrame);
    }

    [Fact]
    public void A_cover_faded_out_stops_animating()
    {
        var game = new TestGame(contentRoot: CoverContent()).Load("A");
        var loader = game.Find<LevelLoader>();
        // Only the alpha changes; the object stays active, so it is the transparency that must
        // stop the animation and the bar.
        game.World.Scenes.ActiveScene!.Find("cover/bg")!.GetComponent<CanvasGroup>()!.Alpha = 0f;
        float progress = loader.LastProgress;
        game.Host.RunSeconds(1f);
        Assert.Equal(0, loader.CurrentIndexFrame);
        Assert.Equal(progress, loader.LastProgress);
    }
}
