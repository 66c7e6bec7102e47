using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

/// <summary>
/// A tiny level built in code: a level controller, a player (with a stack, unless told otherwise), a few
/// item types and their templates, on a headless host over a preference store that a "restart" keeps.
/// Settings are written as scene data through the content loader (<see cref="Data{T}"/>), the path real
/// levels take; the kitchen's builders are in <c>LevelFixture.Kitchen.cs</c>.
/// </summary>
public sealed partial class LevelFixture
{
    public LevelFixture(MemoryPreferences? prefs = null, int seed = 1, bool carriedStack = true)
    {
        Prefs = prefs ?? new MemoryPreferences();
        carriesStack = carriedStack;

        Host = new HeadlessHost(seed);
        foreach (var type in GameSetup.SceneSingletons) Host.World.Injector.DeclareSceneSingleton(type);
        Host.World.Injector.Bind<ISoundPlayer>(Sounds);
        Host.World.Injector.Bind<IAppInfo>(new AppInfo());
        Scene = new Scene("Test Level");
        Library = new ContentLibrary(Path.Combine(Path.GetTempPath(), "snackstack-fixture-content"), GameSetup.Types());
        Library.RegisterStringValue<Sprite>(text => (new Sprite(text), null));

        Money = Item("money", 1, new Sprite("icons/coin"));
        Tomato = Item("tomato", 0, Icon("tomato"));
        Bread = Item("bread", 2, Icon("bread"));
        Juice = Item("juice", 5, Icon("juice"));
        Orange = Item("orange", 0, Icon("orange"));
        Sauce = Item("sauce", 0, Icon("sauce"));
        Soup = Item("soup", 7, Icon("soup"));
        Vault = new GameVaultManager(new[] { Money, Tomato, Bread, Juice, Orange, Sauce, Soup }.Select(ItemTemplate), [], []);
        Library.AddAsset("catalog/vault", Vault);
        Save = new SaveDataManager(Prefs, Vault, World.Log);
        World.Injector.Bind(new GameServices { Analytics = Analytics, Haptics = Haptics, SaveData = Save });
        World.Injector.Bind(Save);

        var audio = Add("audio").AddComponent<AudioManager>();
        Data(audio, $$"""{ "sounds": [{{string.Join(", ", SoundNames.Select(n => $$"""{ "Name": "{{n}}", "Clip": "{{n}}" }"""))}}] }""");

        LevelObject = Add("level");
        Level = Data(LevelObject.AddComponent<LevelController>(), """{ "moneyDrop": "@items/money", "vaultManager": "@catalog/vault" }""");

        var floor = Add("floor", new Vector3(0, -0.05f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 0.1f, 40);

        PlayerObject = Add("player");
        var body = PlayerObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = PlayerObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        Player = PlayerObject.AddComponent<PlayerMoveController>();
        if (carriedStack)
        {
            Child(PlayerObject, "stack").SetActive(false);
            Data(Player, """
                { "rigidbody": "#player", "stackContainer": "#player/stack", "moneyDropInfo": "@items/money",
                  "vaultManager": "@catalog/vault", "backpackLimit": 10 }
                """);
        }
        else
        {
            Data(Player, """
                { "rigidbody": "#player", "moneyDropInfo": "@items/money", "vaultManager": "@catalog/vault",
                  "backpackLimit": 10, "isNeedStack": false }
                """);
        }
    }

    private readonly bool carriesStack;
    private int codeAssets;

    /// <summary>Every sound the level and the player ask for, each played as a clip of its own name.</summary>
    public static readonly string[] SoundNames = ["order_complete", "new_recipe", "money", "level_finish_1", "level_finish_2", "buy"];

    public SilentSoundPlayer Sounds { get; } = new();
    public MemoryAnalyticsReporter Analytics { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public MemoryPreferences Prefs { get; }
    public SaveDataManager Save { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene { get; }

    /// <summary>The fixture's content: its items as "@items/name", the catalog as "@catalog/vault", templates by name.</summary>
    public ContentLibrary Library { get; }
    public DropInfo Money { get; }
    public DropInfo Tomato { get; }
    public DropInfo Bread { get; }
    public DropInfo Juice { get; }
    public DropInfo Orange { get; }
    public DropInfo Sauce { get; }
    public DropInfo Soup { get; }
    public GameVaultManager Vault { get; }
    public GameObject LevelObject { get; }
    public LevelController Level { get; }
    public GameObject PlayerObject { get; }
    public PlayerMoveController Player { get; }
    public Transform Stack => Player.Transform.Find("stack")!;

    public static DropInfo Item(string name, int price, Sprite? icon = null) => new() { Name = name, Price = price, Weight = 1, Icon = icon };

    public static Sprite Icon(string name) => new("icons/" + name);

    public static Recipe Recipe(DropInfo input, DropInfo output, Sprite? groupIcon = null) =>
        new() { Input = input, Output = output, GroupOutputIcon = groupIcon };

    /// <summary>A recipe with the cooking times the kitchen tests use unless they say otherwise.</summary>
    public static Recipe CookingRecipe(DropInfo input, DropInfo output, float cookingTime = 4f, float perTap = 1f, float workerTime = 3f) =>
        new() { Input = input, Output = output, CookingTime = cookingTime, DecreaseTimePerTap = perTap, WorkerProcessingTime = workerTime };

    /// <summary>An item's scene object: a DropObject that shows it.</summary>
    public Template ItemTemplate(DropInfo info)
    {
        string item = Ref(info);
        var template = new Template(info.Name, _ =>
        {
            var go = new GameObject(info.Name);
            Data(go.AddComponent<DropObject>(), $$"""{ "dropInfo": {{item}} }""", go);
            return go;
        });
        Library.AddTemplate(template);
        return template;
    }

    /// <summary>
    /// Writes settings onto an object of the level as its scene data would, through the content loader:
    /// "@items/juice" and the other "@" names of <see cref="Library"/>, "$template", "#object/child".
    /// </summary>
    public T Data<T>(T target, string json) where T : notnull => Data(target, json, Scene.Roots.ToArray());

    /// <summary>As <see cref="Data{T}(T, string)"/>, with "#path" references looked up among <paramref name="roots"/>.</summary>
    public T Data<T>(T target, string json, params GameObject[] roots) where T : notnull
    {
        var error = Library.ApplySettings(target, json, roots, file: $"(fixture {target.GetType().Name})");
        if (error != null) throw new InvalidOperationException(error.ToString());
        return target;
    }

    /// <summary>The scene data that names an asset made in code (a JSON string, quoted): "@items/juice" for an item.</summary>
    public string Ref(DataAsset asset)
    {
        if (asset.AssetPath.Length == 0)
            Library.AddAsset(asset is DropInfo item ? "items/" + item.Name : $"code/{++codeAssets}", asset);
        return $"\"@{asset.AssetPath}\"";
    }

    /// <summary>The scene data that names a template made in code: "$name".</summary>
    public string Ref(Template template)
    {
        Library.AddTemplate(template);
        return $"\"${template.Name}\"";
    }

    /// <summary>A JSON array of the scene data names of assets made in code.</summary>
    public string Refs(IEnumerable<DataAsset> assets) => "[" + string.Join(", ", assets.Select(Ref)) + "]";

    /// <summary>A detached root object of the level; it wakes with the scene.</summary>
    public GameObject Add(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        Scene.Add(go);
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A trigger zone of the given size on the floor, with the components the test puts on it.</summary>
    public GameObject Zone(string name, Vector3 center, float size = 2f)
    {
        var go = Add(name, center);
        Trigger(go, size);
        return go;
    }

    /// <summary>Makes the object a trigger zone on the floor, two units wide.</summary>
    public static BoxCollider Trigger(GameObject go, float size = 2f)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        box.Center = new Vector3(0, 0.5f, 0);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Walks with the stick held in one direction for a while, then lets go.</summary>
    public void Walk(Vector2 stick, float seconds)
    {
        Host.SetJoystick(stick);
        Host.RunSeconds(seconds);
        Host.SetJoystick(null);
    }

    /// <summary>Wakes the level as a scene load does: creation steps, then before-first-frame steps.</summary>
    public LevelFixture Start()
    {
        World.Scenes.Activate(Scene);
        return this;
    }

    /// <summary>The same level again on the same saved state, as after a restart of the game.</summary>
    public LevelFixture Restart(Action<LevelFixture>? arrange = null)
    {
        var again = new LevelFixture(Prefs, carriedStack: carriesStack);
        arrange?.Invoke(again);
        return again.Start();
    }

    /// <summary>Runs exact steps of game time (binary fractions, so the clock lands on the period exactly).</summary>
    public void Step(float seconds, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            World.Step(seconds);
            if (World.FirstError != null) throw World.FirstError;
        }
    }

    public int Alive<T>() where T : class => Scene.FindComponents<T>(includeInactive: false).Count;
}
