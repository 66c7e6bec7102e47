using System.Numerics;
using System.Reflection;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

/// <summary>
/// A tiny level built in code: a level controller, a player with a stack, a few item types and their
/// templates, on a headless host over a preference store that a "restart" keeps.
/// </summary>
public sealed class LevelFixture
{
    public LevelFixture(MemoryPreferences? prefs = null, int seed = 1)
    {
        Prefs = prefs ?? new MemoryPreferences();

        Host = new HeadlessHost(seed);
        foreach (var type in GameSetup.SceneSingletons) Host.World.Injector.DeclareSceneSingleton(type);
        Host.World.Injector.Bind<ISoundPlayer>(Sounds);
        Host.World.Injector.Bind<IAppInfo>(new AppInfo());
        Scene = new Scene("Test Level");

        Money = Item("money", 1, new Sprite("icons/coin"));
        Tomato = Item("tomato", 0);
        Bread = Item("bread", 2);
        Juice = Item("juice", 5);
        Vault = Set(new GameVaultManager(), "allDrops", new[] { Money, Tomato, Bread, Juice }.Select(ItemTemplate).ToArray());
        Save = new SaveDataManager(Prefs, Vault, World.Log);
        World.Injector.Bind(new GameServices { Analytics = Analytics, Haptics = Haptics, SaveData = Save });
        World.Injector.Bind(Save);

        var audio = Add("audio").AddComponent<AudioManager>();
        Set(audio, "sounds", SoundNames.Select(n => new Sound { Name = n, Clip = n }).ToArray());

        LevelObject = Add("level");
        Level = LevelObject.AddComponent<LevelController>();
        Set(Level, "moneyDrop", Money);
        Set(Level, "vaultManager", Vault);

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
        Set(Player, "rigidbody", body);
        var stack = new GameObject("stack");
        stack.Transform.SetParent(PlayerObject.Transform, false);
        stack.SetActive(false);
        Set(Player, "stackContainer", stack.Transform);
        Set(Player, "moneyDropInfo", Money);
        Set(Player, "vaultManager", Vault);
        Set(Player, "backpackLimit", 10);
    }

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
    public DropInfo Money { get; }
    public DropInfo Tomato { get; }
    public DropInfo Bread { get; }
    public DropInfo Juice { get; }
    public GameVaultManager Vault { get; }
    public GameObject LevelObject { get; }
    public LevelController Level { get; }
    public GameObject PlayerObject { get; }
    public PlayerMoveController Player { get; }
    public Transform Stack => Player.Transform.Find("stack")!;

    public static DropInfo Item(string name, int price, Sprite? icon = null) => new() { Name = name, Price = price, Weight = 1, Icon = icon };

    public static Recipe Recipe(DropInfo input, DropInfo output, Sprite? groupIcon = null) =>
        new() { Input = input, Output = output, GroupOutputIcon = groupIcon };

    /// <summary>An item's scene object: a DropObject that shows it.</summary>
    public static Template ItemTemplate(DropInfo info) => new(info.Name, _ =>
    {
        var go = new GameObject(info.Name);
        Set(go.AddComponent<DropObject>(), "dropInfo", info);
        return go;
    });

    /// <summary>A detached root object of the level; it wakes with the scene.</summary>
    public GameObject Add(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        Scene.Add(go);
        return go;
    }

    /// <summary>A trigger zone of the given size on the floor, with the components the test puts on it.</summary>
    public GameObject Zone(string name, Vector3 center, float size = 2f)
    {
        var go = Add(name, center);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        box.Center = new Vector3(0, 0.5f, 0);
        box.IsTrigger = true;
        return go;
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
        var again = new LevelFixture(Prefs);
        arrange?.Invoke(again);
        return again.Start();
    }

    /// <summary>Sets a member as scene data would (a [Setting] or public member, by its name in the data).</summary>
    public static T Set<T>(T target, string member, object? value) where T : notnull
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var f = t.GetField(member, flags);
            if (f != null) { f.SetValue(target, value); return target; }
            var p = t.GetProperty(member, flags);
            if (p?.SetMethod != null) { p.SetValue(target, value); return target; }
        }
        throw new ArgumentException($"{target.GetType().Name} has no member {member}");
    }
}
