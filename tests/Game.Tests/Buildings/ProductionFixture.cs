/*
 * Builds a small level in code and exposes its parts, so that tests can set up buildings without
 * content files. The constructor makes the host, item types, save data, level controller, floor
 * and player, and the builder methods add producers, stations, workers and the produce screen to
 * the same scene. Their settings are written by member name through Set, as loaded data would do.
 * Build first, then call Start to wake the scene, then move time with Step or the host. Passing
 * Prefs to a second fixture stands for a restart.
 */
using System.Numerics;
using System.Reflection;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

/// <summary>
/// A tiny kitchen built in code: a level controller, a player, a few item types and recipes, and
/// builders for producers, stations and the produce screen, on a headless host whose preference store
/// a "restart" keeps.
/// </summary>
public sealed class ProductionFixture
{
    public ProductionFixture(MemoryPreferences? prefs = null, int seed = 1)
    {
        // Without given preferences the kitchen starts with an empty store. With those of an
        // earlier fixture it sees what was saved there.
        Prefs = prefs ?? new MemoryPreferences();
        Host = new HeadlessHost(seed);
        // Declared before the scene wakes, so that components can have these types injected once
        // Start activates it.
        foreach (var t in GameSetup.SceneSingletons) Host.World.Injector.DeclareSceneSingleton(t);
        Scene = new Scene("Test Kitchen");

        Money = Item("money", 1);
        Tomato = Item("tomato", 0);
        Orange = Item("orange", 0);
        Sauce = Item("sauce", 0);
        Juice = Item("juice", 5);
        Soup = Item("soup", 7);
        // The vault holds one template per item type, built from the same DropInfo objects that
        // the tests compare against. An item left out here would have no scene object to show.
        Vault = Set(new GameVaultManager(), "allDrops",
            new[] { Money, Tomato, Orange, Sauce, Juice, Soup }.Select(ItemTemplate).ToArray());
        Save = new SaveDataManager(Prefs, Vault, World.Log);
        // The save data is bound both inside the services and under its own type, so either way of
        // asking for it gives the same object.
        World.Injector.Bind(new GameServices { SaveData = Save });
        World.Injector.Bind(Save);

        Level = Add("level").AddComponent<LevelController>();
        Set(Level, "moneyDrop", Money);
        Set(Level, "vaultManager", Vault);

        // The box is 0.1 high and centred at -0.05, so its top lies at height 0.
        var floor = Add("floor", new Vector3(0, -0.05f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 0.1f, 60);

        var player = Add("player");
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half the height of 1.8, so the capsule stands on the player's origin instead of sinking
        // into the floor.
        capsule.Center = new Vector3(0, 0.9f, 0);
        Player = player.AddComponent<PlayerMoveController>();
        Set(Player, "rigidbody", body);
        Set(Player, "moneyDropInfo", Money);
        Set(Player, "vaultManager", Vault);
        Set(Player, "backpackLimit", 10);
        Set(Player, "isNeedStack", false);
    }

    /// <summary>
    /// Hand this to a new fixture to play a restart with the same saved values.
    /// </summary>
    public MemoryPreferences Prefs { get; }
    public SaveDataManager Save { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene { get; }
    public DropInfo Money { get; }
    public DropInfo Tomato { get; }
    public DropInfo Orange { get; }
    public DropInfo Sauce { get; }
    public DropInfo Juice { get; }
    public DropInfo Soup { get; }
    public GameVaultManager Vault { get; }
    public LevelController Level { get; }
    public PlayerMoveController Player { get; }

    /// <summary>
    /// Each call makes a new item type. Tests should use the fixture's properties, since a second
    /// item with the same name is a separate object.
    /// </summary>
    public static DropInfo Item(string name, int price) => new() { Name = name, Price = price, Weight = 1, Icon = new Sprite("icons/" + name) };

    /// <summary>
    /// With the defaults a dish takes four seconds, or about two with one tap a second: 1 + 1 after
    /// the first second, 3 + 1 = 4 after the next.
    /// </summary>
    public static Recipe Recipe(DropInfo input, DropInfo output, float cookingTime = 4f, float perTap = 1f, float workerTime = 3f) =>
        new() { Input = input, Output = output, CookingTime = cookingTime, DecreaseTimePerTap = perTap, WorkerProcessingTime = workerTime };

    /// <summary>An item's scene object: a DropObject that shows it.</summary>
    public static Template ItemTemplate(DropInfo info) => new(info.Name, _ =>
    {
        // Runs for each instance, so the scene objects are separate while they share one DropInfo.
        var go = new GameObject(info.Name);
        Set(go.AddComponent<DropObject>(), "dropInfo", info);
        return go;
    });

    /// <summary>Recipes open from the level's start.</summary>
    public void OpenFromStart(params Recipe[] recipes) => Set(Level, "alreadyOpenRecipes", recipes);

    /// <summary>Recipes that open at an order count.</summary>
    public void OpenLater(params (Recipe Recipe, int Count)[] recipes) =>
        Set(Level, "openRecipes", recipes.Select(r => new RecipeOpen { Recipe = r.Recipe, OpenCount = r.Count }).ToArray());

    /// <summary>A detached root object of the level; it wakes with the scene.</summary>
    public GameObject Add(string name, Vector3 position = default)
    {
        // The position is set before the object joins the scene, so it is already in place when
        // its components wake.
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        Scene.Add(go);
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        // The position is relative to the parent, so a whole building moves with its root.
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A producer with its input and output spots; <paramref name="grid"/> output points one unit apart along x.</summary>
    public Producer Producer(string id, DropInfo output, DropInfo? input = null, int capacity = 3, float delay = 0.5f,
        int inputModifier = 1, int grid = 2, float yOffset = 0.25f, Vector3 at = default)
    {
        // Everything below hangs under this root, so the offsets are measured from the building's
        // own place.
        var root = Add("producer " + id, at);
        var build = root.AddComponent<DropProcessingBuild>();
        var outputGrid = Child(root, "output grid", new Vector3(2, 0, 0));
        // The number of points decides when a new layer starts: with two, the third item lies
        // above the first, higher by yOffset.
        for (int i = 0; i < grid; i++) Child(outputGrid, "point " + i, new Vector3(i, 0, 0));
        var outputs = Child(root, "outputs");
        // The point one unit above the root that is handed to the building as its
        // createDropTransform.
        var create = Child(root, "create", new Vector3(0, 1, 0));
        var arc = Child(root, "arc").AddComponent<ProgressArcRenderer>();
        var inputSpot = Child(root, "input spot", new Vector3(-2, 0, 0));
        var inputTrigger = inputSpot.AddComponent<DropProcessingBuildInput>();
        // Building and input spot refer to each other: the spot gets the building here, and the
        // building gets the spot as its inputTrigger further down.
        Set(inputTrigger, "processingBuild", build);
        Trigger(inputSpot);
        // Placed apart from the input spot, with four units between them along x, so the two zones
        // of two units do not overlap.
        var outputSpot = Child(root, "output spot", new Vector3(2, 0, 2));
        Trigger(outputSpot);
        var outputTrigger = outputSpot.AddComponent<DropProcessingBuildOutput>();
        Set(outputTrigger, "processingBuild", build);

        Set(build, "id", id);
        Set(build, "input", input);
        Set(build, "output", output);
        Set(build, "baseCapacity", capacity);
        Set(build, "baseProcessingDelay", delay);
        Set(build, "inputModifier", inputModifier);
        Set(build, "outputGridContainer", outputGrid.Transform);
        Set(build, "outputDropContainer", outputs.Transform);
        Set(build, "outputYOffset", yOffset);
        // A producer without input keeps its input spot but has no input grid or container. A test
        // that hands it items needs an input type.
        if (input != null)
        {
            var inputGrid = Child(root, "input grid", new Vector3(-2, 0, 0));
            // Input points run along z, while the output points run along x.
            for (int i = 0; i < grid; i++) Child(inputGrid, "point " + i, new Vector3(0, 0, i));
            Set(build, "inputGridContainer", inputGrid.Transform);
            Set(build, "inputDropContainer", Child(root, "inputs").Transform);
            Set(build, "inputYOffset", yOffset);
        }
        Set(build, "vaultManager", Vault);
        Set(build, "createDropTransform", create.Transform);
        Set(build, "progressBarRenderer", arc);
        Set(build, "inputTrigger", inputTrigger);
        return new Producer(build, inputTrigger, outputTrigger, arc);
    }

    /// <summary>A station with the given recipes, its points and a tap effect.</summary>
    public DropConvertorBuild Station(string name, params Recipe[] recipes) => Station(name, new Vector3(0, 0, 5), recipes);

    public DropConvertorBuild Station(string name, Vector3 at, params Recipe[] recipes)
    {
        var root = Add("station " + name, at);
        // The zone lies on the station's root, so the station component and its trigger share one
        // object.
        Trigger(root);
        var station = root.AddComponent<DropConvertorBuild>();
        Set(station, "recipes", recipes);
        Set(station, "vaultManager", Vault);
        // Items go in one unit above the middle and come out one unit to the side of that.
        Set(station, "inputPoint", Child(root, "in", new Vector3(0, 1, 0)).Transform);
        Set(station, "outputPoint", Child(root, "out", new Vector3(1, 1, 0)).Transform);
        Set(station, "buildName", name);
        Set(station, "buildIcon", new Sprite("icons/" + name));
        // Stations built here all use the mixer's work animation, which is the value to expect
        // from the player's animator.
        Set(station, "workAnimation", WorkAnimation.Mixer);
        Set(station, "tapParticle", new Template("tap", _ => new GameObject("tap burst")));
        return station;
    }

    /// <summary>A worker that wants <paramref name="wanted"/> next.</summary>
    public Worker Worker(DropInfo wanted)
    {
        // The worker gets a wish but no building or route; a test that needs those has to set them
        // itself.
        var worker = Add("worker", new Vector3(3, 0, 3)).AddComponent<Worker>();
        worker.CurrentNeedDrop = wanted;
        return worker;
    }

    /// <summary>The produce screen with both faces, a recipe-button template and its widgets.</summary>
    public ProduceScreen ProduceScreen(float pulse = 0.4f)
    {
        var root = Add("produce ui");
        var ui = root.AddComponent<ProduceUIController>();
        // The progress and select faces are children of this container, so hiding it hides both
        // whatever their own state.
        var container = Child(root, "container");
        var progress = Child(container, "progress");
        var select = Child(container, "select");
        var items = Child(select, "items");
        var fill = Child(progress, "fill").AddComponent<Image>();
        var dark = Child(progress, "dark").AddComponent<Image>();
        var percent = Child(progress, "percent").AddComponent<Text>();
        var name = Child(select, "name").AddComponent<Text>();
        var icon = Child(select, "icon").AddComponent<Image>();
        var hand = Child(progress, "hand");
        var bursts = Child(progress, "bursts");
        // Called for each recipe button, so each one gets its own icon and button widgets.
        var button = new Template("recipe button", _ =>
        {
            var go = new GameObject("recipe button");
            var item = go.AddComponent<ProduceUIItem>();
            Set(item, "icon", Child(go, "icon").AddComponent<Image>());
            Set(item, "button", go.AddComponent<Button>());
            return go;
        });
        Set(ui, "containerScreen", container);
        Set(ui, "progressScreen", progress);
        Set(ui, "selectItemScreen", select);
        Set(ui, "produceUIItemTemplate", button);
        Set(ui, "produceItemsContainer", items.Transform);
        Set(ui, "selectItemBuildNameText", name);
        Set(ui, "vaultManager", Vault);
        Set(ui, "selectItemBuildIcon", icon);
        Set(ui, "fillIcon", fill);
        Set(ui, "darkIcon", dark);
        Set(ui, "procentText", percent);
        // The length of one work pulse in seconds. Tests choose a longer one to fit several taps
        // inside it.
        Set(ui, "buildAnimationTimeByPlayer", pulse);
        Set(ui, "handTransform", hand.Transform);
        Set(ui, "particleProcessingContainer", bursts.Transform);
        // The record carries the widgets that tests read most directly. Others, such as the hand,
        // can be found by name under Progress.
        return new ProduceScreen(ui, container, progress, select, items.Transform, fill, percent, bursts.Transform);
    }

    /// <summary>Makes the object a trigger zone on the floor, two units wide.</summary>
    public static BoxCollider Trigger(GameObject go, float size = 2f)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        // Half the box's height, so the zone reaches from the object's own level to one unit above
        // it.
        box.Center = new Vector3(0, 0.5f, 0);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Walks with the stick held in one direction for a while, then lets go.</summary>
    public void Walk(Vector2 stick, float seconds)
    {
        // The stick acts while the host runs, so it must be set before the seconds pass and
        // cleared after them, or the player would walk on in later steps.
        Host.SetJoystick(stick);
        Host.RunSeconds(seconds);
        Host.SetJoystick(null);
    }

    /// <summary>Wakes the level as a scene load does: creation steps, then before-first-frame steps.</summary>
    public ProductionFixture Start()
    {
        // Settings written through Set before this point are there when the components wake.
        // Returning the fixture lets the call be chained.
        World.Scenes.Activate(Scene);
        return this;
    }

    /// <summary>Runs exact steps of game time (binary fractions, so the clock lands on the period exactly).</summary>
    public void Step(float seconds, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Steps the world directly with the given length instead of running the host's frames.
            // Quarter seconds add up without rounding, so four of them make exactly 1, where steps
            // of 0.1 would drift.
            World.Step(seconds);
            // The world keeps an error instead of letting it out of Step. Throwing it here fails
            // the test at the step where it happened rather than at a later, puzzling assert.
            if (World.FirstError != null) throw World.FirstError;
        }
    }

    /// <summary>
    /// Inactive objects are left out, so something switched off counts as gone.
    /// </summary>
    public int Alive<T>() where T : class => Scene.FindComponents<T>(includeInactive: false).Count;

    /// <summary>Sets a member as scene data would (a [Setting] or public member, by its name in the data).</summary>
    public static T Set<T>(T target, string member, object? value) where T : notnull
    {
        // Climbs from the object's real type to its bases, because reflection on a derived type
        // does not return the private fields of its base classes. DeclaredOnly makes each round
        // look at one class, so the most derived member of that name wins.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var f = t.GetField(member, flags);
            // Fields are tried before properties. The target is returned so that an object can be
            // made and filled in one expression, as with the vault.
            if (f != null) { f.SetValue(target, value); return target; }
            var p = t.GetProperty(member, flags);
            // A property without a setter is passed over and the search goes on in the base class.
            // Private setters are accepted.
            if (p?.SetMethod != null) { p.SetValue(target, value); return target; }
        }
        // A misspelt or renamed member stops the test here instead of leaving a setting silently
        // at its default.
        throw new ArgumentException($"{target.GetType().Name} has no member {member}");
    }
}

/// <summary>
/// Bundles the building with its two spots and its arc, so a test can hand items in, take them out
/// and read the progress without searching the scene.
/// </summary>
public sealed record Producer(DropProcessingBuild Build, DropProcessingBuildInput Input, DropProcessingBuildOutput Output, ProgressArcRenderer Arc)
{
    /// <summary>
    /// Reads the value from the arc's material, so tests check what is drawn and not an inner
    /// timer.
    /// </summary>
    public int Arc2 => Arc.Material.GetInt("_Arc2");
}

/// <summary>
/// Holds the live scene objects, so values read through it change as the screen runs.
/// </summary>
public sealed record ProduceScreen(ProduceUIController Ui, GameObject Container, GameObject Progress, GameObject Select,
    Transform Items, Image Fill, Text Percent, Transform Bursts);

/// <summary>A carrier that wants a number of some items and writes down what it got.</summary>
public sealed class Carrier : Component, IStorable
{
    /// <summary>
    /// Set by the test before a hand-over, and lowered by AddToStore as items arrive.
    /// </summary>
    public readonly Dictionary<DropInfo, int> Wants = new();
    public readonly Dictionary<DropInfo, int> Got = new();

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        // Both sides move together: a carrier that wants 3 and gets 2 has 2 in Got and 1 left in
        // Wants. Items beyond the wish would take Wants below zero. The owner is not used.
        Got[dropInfo] = Got.GetValueOrDefault(dropInfo) + count;
        Wants[dropInfo] = Wants.GetValueOrDefault(dropInfo) - count;
    }

    /// <summary>
    /// An item the test never listed counts as zero, so a building has no reason to hand it over.
    /// </summary>
    public int NeedDropCount(DropInfo dropInfo) => Wants.GetValueOrDefault(dropInfo);

    /// <summary>
    /// Zero for an item that never arrived, so tests can ask without checking for the key first.
    /// </summary>
    public int GotOf(DropInfo d) => Got.GetValueOrDefault(d);
}
