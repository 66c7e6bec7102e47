/*
 * Builds the kitchen objects that level tests act on: producers, stations, a worker and the
 * produce screen, plus the recipe lists of the level. A builder first makes the objects and their
 * children, then passes JSON settings to Data, which resolves "#" paths among the scene's roots,
 * so a path must exist before the call that names it. The builders only arrange; the objects wake
 * when Start activates the scene. The Producer and ProduceScreen records hand the test the parts
 * it will inspect, and Carrier stands in as a store that counts deliveries.
 */
using System.Globalization;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

/// <summary>The kitchen of the tiny level: producers, stations, the produce screen and workers, each written as scene data.</summary>
public sealed partial class LevelFixture
{
    /// <summary>Recipes open from the level's start.</summary>
    public void OpenFromStart(params Recipe[] recipes) => Data(Level, $$"""{ "alreadyOpenRecipes": {{Refs(recipes)}} }""");

    /// <summary>Recipes that open at an order count.</summary>
    public void OpenLater(params (Recipe Recipe, int Count)[] recipes) =>
        Data(Level, $$"""{ "openRecipes": [{{string.Join(", ", recipes.Select(r => $$"""{ "Recipe": {{Ref(r.Recipe)}}, "OpenCount": {{r.Count}} }"""))}}] }""");

    /// <summary>A producer with its input and output spots; <paramref name="grid"/> output points one unit apart along x.</summary>
    public Producer Producer(string id, DropInfo output, DropInfo? input = null, int capacity = 3, float delay = 0.5f,
        int inputModifier = 1, int grid = 2, float yOffset = 0.25f, Vector3 at = default)
    {
        // The id becomes part of the root's name, and the "#" paths below start from that name, so
        // two producers in one level need different ids.
        string name = "producer " + id;
        var root = Add(name, at);
        var build = root.AddComponent<DropProcessingBuild>();
        // The points hang under the grid, so with grid 2 they lie at x = 2 and x = 3 from the
        // producer's root. The number of points is set apart from the capacity, which defaults to
        // 3.
        var outputGrid = Child(root, "output grid", new Vector3(2, 0, 0));
        for (int i = 0; i < grid; i++) Child(outputGrid, "point " + i, new Vector3(i, 0, 0));
        Child(root, "outputs");
        Child(root, "create", new Vector3(0, 1, 0));
        var arc = Child(root, "arc").AddComponent<ProgressArcRenderer>();
        // The input spot and its trigger are made even when there is no input item, so
        // Producer.Input is set for a producer that only gives out.
        var inputSpot = Child(root, "input spot", new Vector3(-2, 0, 0));
        var inputTrigger = Data(inputSpot.AddComponent<DropProcessingBuildInput>(), $$"""{ "processingBuild": "#{{name}}" }""");
        Trigger(inputSpot);
        // Trigger makes a zone two units wide, so this one covers x 1 to 3 and z 1 to 3 from the
        // root, while the input spot covers x -3 to -1 and z -1 to 1. The gap lets a test stand in
        // one without touching the other.
        var outputSpot = Child(root, "output spot", new Vector3(2, 0, 2));
        Trigger(outputSpot);
        var outputTrigger = Data(outputSpot.AddComponent<DropProcessingBuildOutput>(), $$"""{ "processingBuild": "#{{name}}" }""");

        Data(build, $$"""
            { "id": "{{id}}", "output": {{Ref(output)}}, "baseCapacity": {{capacity}}, "baseProcessingDelay": {{N(delay)}},
              "inputModifier": {{inputModifier}}, "outputGridContainer": "#{{name}}/output grid",
              "outputDropContainer": "#{{name}}/outputs", "outputYOffset": {{N(yOffset)}}, "vaultManager": "@catalog/vault",
              "createDropTransform": "#{{name}}/create", "progressBarRenderer": "#{{name}}/arc", "inputTrigger": "#{{name}}/input spot" }
            """);
        // A second Data call on the same build names only the input settings and relies on the
        // loader leaving the settings written above as they are. The input points run along z,
        // where the output points run along x.
        if (input != null)
        {
            var inputGrid = Child(root, "input grid", new Vector3(-2, 0, 0));
            for (int i = 0; i < grid; i++) Child(inputGrid, "point " + i, new Vector3(0, 0, i));
            Child(root, "inputs");
            Data(build, $$"""
                { "input": {{Ref(input)}}, "inputGridContainer": "#{{name}}/input grid", "inputDropContainer": "#{{name}}/inputs",
                  "inputYOffset": {{N(yOffset)}} }
                """);
        }
        return new Producer(build, inputTrigger, outputTrigger, arc);
    }

    /// <summary>A station with the given recipes, its points and a tap effect.</summary>
    public DropConvertorBuild Station(string name, params Recipe[] recipes) => Station(name, new Vector3(0, 0, 5), recipes);

    /// <summary>
    /// The name serves three purposes: the root's path, the build's name and its icon path. "mixer"
    /// gives "station mixer", "mixer" and "icons/mixer".
    /// </summary>
    public DropConvertorBuild Station(string name, Vector3 at, params Recipe[] recipes)
    {
        string path = "station " + name;
        var root = Add(path, at);
        Trigger(root);
        Child(root, "in", new Vector3(0, 1, 0));
        Child(root, "out", new Vector3(1, 1, 0));
        // Ref registers the template in the library and returns its name already in quotes, which
        // is why the JSON below inserts it without adding any.
        var tap = Ref(new Template("tap " + name, _ => new GameObject("tap burst")));
        return Data(root.AddComponent<DropConvertorBuild>(), $$"""
            { "recipes": {{Refs(recipes)}}, "vaultManager": "@catalog/vault", "inputPoint": "#{{path}}/in", "outputPoint": "#{{path}}/out",
              "buildName": "{{name}}", "buildIcon": "icons/{{name}}", "workAnimation": "Mixer", "tapParticle": {{tap}} }
            """);
    }

    /// <summary>A worker that wants <paramref name="wanted"/> next.</summary>
    public Worker Worker(DropInfo wanted)
    {
        // No scene data is written here: the worker gets its wanted item straight through the
        // property, and keeps the component's own values for the rest.
        var worker = Add("worker", new Vector3(3, 0, 3)).AddComponent<Worker>();
        worker.CurrentNeedDrop = wanted;
        return worker;
    }

    /// <summary>The produce screen with both faces, a recipe-button template and its widgets.</summary>
    public ProduceScreen ProduceScreen(float pulse = 0.4f)
    {
        var root = Add("produce ui");
        var ui = root.AddComponent<ProduceUIController>();
        var container = Child(root, "container");
        var progress = Child(container, "progress");
        var select = Child(container, "select");
        var items = Child(select, "items");
        var fill = Child(progress, "fill").AddComponent<Image>();
        // Children that the test does not inspect through the record are not kept in variables;
        // the settings below still reach them by path.
        Child(progress, "dark").AddComponent<Image>();
        var percent = Child(progress, "percent").AddComponent<Text>();
        Child(select, "name").AddComponent<Text>();
        Child(select, "icon").AddComponent<Image>();
        Child(progress, "hand");
        var bursts = Child(progress, "bursts");
        // The factory runs for each copy of the template, so each button gets its own icon and its
        // own settings.
        var button = Ref(new Template("recipe button", _ =>
        {
            var go = new GameObject("recipe button");
            Child(go, "icon").AddComponent<Image>();
            go.AddComponent<Button>();
            // The new button is not among the scene's roots, so it is passed as the root for its
            // own "#recipe button" paths. The Image and Button are added first so that the
            // references find them.
            Data(go.AddComponent<ProduceUIItem>(), """{ "icon": "#recipe button/icon", "button": "#recipe button" }""", go);
            return go;
        }));
        // The "#" is part of the constant, so a path below is this prefix plus the child names,
        // such as "#produce ui/container/select/items".
        const string screen = "#produce ui/container";
        Data(ui, $$"""
            { "containerScreen": "{{screen}}", "progressScreen": "{{screen}}/progress", "selectItemScreen": "{{screen}}/select",
              "produceUIItemTemplate": {{button}}, "produceItemsContainer": "{{screen}}/select/items",
              "selectItemBuildNameText": "{{screen}}/select/name", "vaultManager": "@catalog/vault",
              "selectItemBuildIcon": "{{screen}}/select/icon", "fillIcon": "{{screen}}/progress/fill",
              "darkIcon": "{{screen}}/progress/dark", "procentText": "{{screen}}/progress/percent",
              "buildAnimationTimeByPlayer": {{N(pulse)}}, "handTransform": "{{screen}}/progress/hand",
              "particleProcessingContainer": "{{screen}}/progress/bursts" }
            """);
        return new ProduceScreen(ui, container, progress, select, items.Transform, fill, percent, bursts.Transform);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.5 must be written as 0.5, since "0,5" from
    /// a comma culture would break the JSON. "R" keeps enough digits to read the same float back.
    /// </summary>
    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

public sealed record Producer(DropProcessingBuild Build, DropProcessingBuildInput Input, DropProcessingBuildOutput Output, ProgressArcRenderer Arc)
{
    /// <summary>
    /// Reads the material at each call, so a test sees the arc as it is now and not as it was when
    /// the producer was built.
    /// </summary>
    public int Arc2 => Arc.Material.GetInt("_Arc2");
}

public sealed record ProduceScreen(ProduceUIController Ui, GameObject Container, GameObject Progress, GameObject Select,
    Transform Items, Image Fill, Text Percent, Transform Bursts);

/// <summary>A carrier that wants a number of some items and writes down what it got.</summary>
public sealed class Carrier : Component, IStorable
{
    /// <summary>
    /// What is still wanted, not the first request: AddToStore lowers it with each delivery.
    /// </summary>
    public readonly Dictionary<DropInfo, int> Wants = new();
    public readonly Dictionary<DropInfo, int> Got = new();

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        // A missing entry counts as 0, so the first delivery of an item needs no setup. Wanting 3
        // and receiving 2 leaves Got at 2 and Wants at 1.
        Got[dropInfo] = Got.GetValueOrDefault(dropInfo) + count;
        // Nothing stops the count at zero: an item delivered beyond the request, or never asked
        // for, goes negative, and NeedDropCount returns that negative number. This keeps an excess
        // delivery visible to a test.
        Wants[dropInfo] = Wants.GetValueOrDefault(dropInfo) - count;
    }

    public int NeedDropCount(DropInfo dropInfo) => Wants.GetValueOrDefault(dropInfo);

    public int GotOf(DropInfo d) => Got.GetValueOrDefault(d);
}
