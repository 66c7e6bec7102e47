/*
 * Checks background scene loads whose building is divided over frames by the scene manager's time
 * budget. Content writes a start scene, a template and the Street scene; SpreadHost brings up the
 * first and sets the budget to zero. The tests then start loading Street, step the host and watch
 * the progress, the active scene and the error. Stall and TempContent are shared with the scene
 * loading tests.
 */
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Content;

/// <summary>A load given a share of each frame, as the window gives it: the level comes together over frames.</summary>
public class SpreadLoadingTests
{
    /// <summary>
    /// "first" and "last" refer to each other but are built in different frames, so neither
    /// reference can be joined until all four objects exist. "third" puts a template read in the
    /// middle of the load.
    /// </summary>
    private const string Street = """
    {
      "objects": [
        { "name": "first", "components": [ { "type": "Stall", "neighbour": "#last" } ] },
        { "name": "second", "components": [ { "type": "Stall", "capacity": 2 } ] },
        { "name": "third", "template": "crate" },
        { "name": "last", "components": [ { "type": "Stall", "neighbour": "#first", "OnOpen": [ { "target": "#first/Stall", "method": "Open" } ] } ] }
      ]
    }
    """;

    private static TempContent Content(string street = Street) => new TempContent()
        .With("templates/crate.json", """{ "object": { "name": "crate", "components": [ { "type": "Stall", "capacity": 9 } ] } }""")
        .With("scenes/Start.json", """{ "objects": [ { "name": "cover" } ] }""")
        .With("scenes/Street.json", street);

    private static HeadlessHost SpreadHost(TempContent content)
    {
        var host = new HeadlessHost(1, content.Library());
        // Loaded before the budget is lowered, so that a scene is already playing while Street is
        // built.
        host.World.Scenes.LoadScene("Start");
        // No time to spare at all: each frame builds the one piece it must.
        host.World.Scenes.BuildMillisecondsPerFrame = 0;
        return host;
    }

    [Fact]
    public void A_spread_load_builds_one_object_a_frame_and_comes_up_whole_once_every_piece_is_built()
    {
        using var content = Content();
        var host = SpreadHost(content);
        var op = host.World.Scenes.LoadSceneAsync("Street");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // The limit of 20 ends the loop if progress stalls, and the count below then fails instead
        // of the test hanging.
        while (op.Progress < SceneManager.LoadedProgress && progress.Count < 20)
        {
            host.Step();
            progress.Add(op.Progress);
            Assert.Equal("Start", host.World.Scenes.ActiveScene!.Name);
        }
        // Four objects, the template read before the one made from it, then their references and checks:
        // six frames, the bar rising on each.
        Assert.Equal(6, progress.Count);
        Assert.Equal(progress.Order(), progress);
        // The sorted comparison alone would let two frames show the same value; with no duplicates
        // the rise is strict.
        Assert.Equal(progress.Count, progress.Distinct().Count());

        op.AllowSceneActivation = true;
        host.Step();
        var scene = host.World.Scenes.ActiveScene!;
        Assert.Equal("Street", scene.Name);
        var first = scene.FindRoot("first")!.GetComponent<Stall>()!;
        var last = scene.FindRoot("last")!.GetComponent<Stall>()!;
        Assert.Same(last, first.neighbour);
        Assert.Same(first, last.neighbour);
        Assert.Equal(9, scene.FindRoot("third")!.GetComponent<Stall>()!.Capacity);
        last.OnOpen.Invoke();
        Assert.Equal(1, first.Opened);
    }

    [Fact]
    public void With_time_to_spare_a_template_read_for_the_first_time_starts_a_frame_of_its_own()
    {
        using var content = Content();
        var host = SpreadHost(content);
        // Ten seconds is far more than the build needs, so time does not end the frame and only
        // the template read can.
        host.World.Scenes.BuildMillisecondsPerFrame = 10_000;
        var op = host.World.Scenes.LoadSceneAsync("Street");
        op.AllowSceneActivation = false;

        host.Step();
        // The two objects before the crate's, and no further: its template is read first thing next frame.
        Assert.Equal(SceneManager.LoadedProgress * 2 / 5, op.Progress, 3);
        host.Step();
        Assert.Equal(SceneManager.LoadedProgress, op.Progress);
    }

    [Fact]
    public void A_fault_in_a_later_piece_stops_a_spread_load_with_its_file_and_path_and_the_scene_playing_stays()
    {
        // The replaced text occurs once, in "second", so the fault lies at objects[1] and "first"
        // is built before it is met.
        using var content = Content(Street.Replace("\"capacity\": 2", "\"capacity\": \"two\""));
        var host = SpreadHost(content);
        var op = host.World.Scenes.LoadSceneAsync("Street");
        // Ten frames are more than the six a full load takes, and activation is not held back, so
        // only the fault can keep Start on.
        host.RunFrames(10);
        Assert.False(op.IsDone);
        Assert.Equal("scenes/Street.json", op.Error!.File);
        Assert.Equal("$.objects[1].components[0].capacity", op.Error.JsonPath);
        Assert.Same(op.Error, host.World.Scenes.FatalError);
        Assert.Equal("Start", host.World.Scenes.ActiveScene!.Name);
        Assert.False(host.World.Scenes.IsLoading);
    }
}
