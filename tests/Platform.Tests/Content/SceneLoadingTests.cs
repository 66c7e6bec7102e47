/*
 * Builds scenes from JSON in a temporary content folder, then checks both what comes up and how
 * bad input is reported. Fruit and Stall are types the JSON names, TempContent writes the files
 * and makes a ContentLibrary over them, and Good supplies a sound base that tests extend with
 * files of their own. From there a test goes either through a HeadlessHost's scene manager or
 * straight to the library's Build, which hands back the error. Each test holds its folder in a
 * using declaration, so the files stay on disk until its loads are done.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Content;

public sealed class Fruit : DataAsset
{
    [Setting] public string Name = "";
    [Setting] public int Price;
}

public sealed class Stall : Component
{
    /// <summary>
    /// Private on purpose of the check: the loader has to reach it through the Setting attribute.
    /// The default of 1 differs from the 4 and 9 in the JSON, so a setting that was not applied
    /// shows.
    /// </summary>
    [Setting] private int capacity = 1;
    [Setting] public Fruit? fruit;
    [Setting] public List<Transform> points = new();
    [Setting] public Stall? neighbour;
    [Setting] public Template? spawn;
    [Setting] public Color tint;
    [Setting] public SceneEvent OnOpen = new();
    public int Capacity => capacity;
    /// <summary>
    /// Not a setting but a call counter, which tells a test which Stall an event reached and how
    /// often.
    /// </summary>
    public int Opened;
    /// <summary>
    /// The JSON binds events to this method by the string "Open", so a rename or a loss of public
    /// access breaks the scenes here, as the "Fly" case shows.
    /// </summary>
    public void Open() => Opened++;
}

/// <summary>A content folder in a temporary directory, written file by file.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // A fresh Guid for each instance keeps tests that run side by side out of each other's
        // folders.
        Root = Path.Combine(Path.GetTempPath(), "snack-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Creates the folders on the way to the file and returns the same instance, so calls chain.
    /// Writing a relative path a second time replaces the first text.
    /// </summary>
    public TempContent With(string relative, string json)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>
    /// The registry is given this test assembly, so a "type" in the JSON can name the data assets
    /// and components declared in these tests. Each call makes a new library over the same folder.
    /// </summary>
    public ContentLibrary Library() => new(Root, new TypeRegistry(typeof(TempContent).Assembly));

    public void Dispose()
    {
        // A folder that is gone or a file still held open raises an IOException and must not fail
        // a finished test; other exceptions still surface.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class SceneLoadingTests
{
    private const string Apple = """{ "type": "Fruit", "Name": "apple", "Price": 3 }""";
    private const string Crate = """{ "object": { "name": "crate", "components": [ { "type": "Stall", "capacity": 9 } ] } }""";

    /// <summary>
    /// "@" leads to a data asset, "$" to a template and "#" to an object of the scene, with a path
    /// to a child or a component after it. "stall" refers to "other", which comes later in the
    /// list, so references can be joined only after the objects exist. "#other" names an object
    /// although the field holds a Stall, so the loader must pick the component.
    /// </summary>
    private const string Market = """
    {
      "objects": [
        { "name": "stall", "position": [1, 0, 2],
          "components": [ { "type": "Stall", "capacity": 4, "fruit": "@fruit/apple", "tint": "#ff8000",
                            "points": ["#stall/p1", "#stall/p2"], "neighbour": "#other", "spawn": "$crate",
                            "OnOpen": [ { "target": "#other/Stall", "method": "Open" } ] } ],
          "children": [ { "name": "p1", "position": [0, 0, 1] }, { "name": "p2" } ] },
        { "name": "other", "components": [ { "type": "Stall", "fruit": "@fruit/apple" } ] }
      ]
    }
    """;

    /// <summary>
    /// The caller owns the folder and has to dispose it.
    /// </summary>
    private static TempContent Good() =>
        new TempContent().With("assets/fruit/apple.json", Apple).With("templates/crate.json", Crate).With("scenes/Market.json", Market);

    [Fact]
    public void A_scene_loads_with_settings_references_shared_assets_templates_and_events()
    {
        using var content = Good();
        var host = new HeadlessHost(1, content.Library());
        Assert.True(host.World.Scenes.LoadScene("Market"));
        var scene = host.World.Scenes.ActiveScene!;
        var stall = scene.FindRoot("stall")!.GetComponent<Stall>()!;
        var other = scene.FindRoot("other")!.GetComponent<Stall>()!;
        Assert.Equal(4, stall.Capacity);
        Assert.Equal(3, stall.fruit!.Price);
        Assert.Same(stall.fruit, other.fruit); // one shared asset
        // The parent stands at (1, 0, 2) and p1 at (0, 0, 1) within it, which adds up to (1, 0,
        // 3).
        Assert.Equal(new Vector3(1, 0, 3), stall.points[0].Position);
        Assert.Same(other, stall.neighbour);
        // The red byte of "#ff8000" is 255, and 255 / 255 gives 1.
        Assert.Equal(1f, stall.tint.R);
        stall.OnOpen.Invoke();
        Assert.Equal(1, other.Opened);
        var crate = host.World.Instantiate(stall.spawn!, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(9, crate.GetComponent<Stall>()!.Capacity);
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var content = Good().With("scenes/Start.json", """{ "objects": [ { "name": "cover" } ] }""");
        var host = new HeadlessHost(1, content.Library());
        host.World.Scenes.LoadScene("Start");
        var op = host.World.Scenes.LoadSceneAsync("Market");
        // Set before any frame runs, or the new scene could take over as soon as it is built.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        host.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Start", host.World.Scenes.ActiveScene!.Name);
        // Fetched while its scene is still active; after the switch it serves to show that the old
        // scene's objects are gone.
        var cover = host.World.Scenes.ActiveScene.FindRoot("cover")!;
        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Market", host.World.Scenes.ActiveScene!.Name);
        Assert.False(cover.IsAlive);
    }

    /// <summary>
    /// Each row holds a scene, the path the error must start with and a piece of its message. The
    /// two rows with ".." point at files that Good does write, so "not found" there means a name
    /// may not lead out of its own folder. The last row is cut off in mid-object, so no path below
    /// "$" can be given.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Nope" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "size": 2 } ] } ] }""", "$.objects[0].components[0].size", "no setting")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "capacity": "four" } ] } ] }""", "$.objects[0].components[0].capacity", "expected an integer")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "neighbour": "#ghost" } ] } ] }""", "$.objects[0].components[0].neighbour", "no object named 'ghost'")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "fruit": "@fruit/pear" } ] } ] }""", "$.objects[0].components[0].fruit", "not found")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "OnOpen": [ { "target": "#x", "method": "Fly" } ] } ] } ] }""", "$.objects[0].components[0].OnOpen[0].method", "no public method")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "spawn": "$../scenes/Market" } ] } ] }""", "$.objects[0].components[0].spawn", "not found")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "fruit": "@../assets/fruit/apple" } ] } ] }""", "$.objects[0].components[0].fruit", "not found")]
    [InlineData("""{ "objects": [ { "name": "x", "colour": 1 } ] }""", "$.objects[0].colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "x", """, "$", "not valid JSON")]
    public void A_bad_scene_stops_with_the_file_and_json_path(string json, string jsonPath, string message)
    {
        using var content = Good().With("scenes/Bad.json", json);
        var scene = content.Library().Build("Bad", new World(), out var error);
        Assert.Null(scene);
        Assert.NotNull(error);
        Assert.Equal("scenes/Bad.json", error!.File);
        // Only the start is compared, so an error may name a deeper place than the row does.
        Assert.StartsWith(jsonPath, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_scene_and_an_error_inside_a_data_asset_name_their_own_file()
    {
        using var content = Good().With("assets/fruit/bad.json", """{ "type": "Fruit", "Price": "cheap" }""")
            .With("scenes/Uses.json", """{ "objects": [ { "name": "x", "components": [ { "type": "Stall", "fruit": "@fruit/bad" } ] } ] }""");
        var lib = content.Library();
        lib.Build("Uses", new World(), out var err);
        // The scene itself is sound. The error must carry the asset's file, with a path counted
        // from that file's root and not from the scene that refers to it.
        Assert.Equal("assets/fruit/bad.json", err!.File);
        Assert.Equal("$.Price", err.JsonPath);

        var host = new HeadlessHost(1, lib);
        // A missing scene gives false and leaves its error on the scene manager instead of
        // throwing.
        Assert.False(host.World.Scenes.LoadScene("Nowhere"));
        Assert.Equal("scenes/Nowhere.json", host.World.Scenes.FatalError!.File);
    }
}
