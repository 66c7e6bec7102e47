using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Zones;

/// <summary>
/// A small shop written as scene data: the real level controller, player, HUD and sound templates on a
/// bare floor, plus the objects a test writes in JSON (zones from the real build zone template, floor
/// objects, stations). The scene goes into a content folder of its own that shares the game's assets,
/// templates and art, so a test reads like a level designer's scene.
/// </summary>
internal sealed class ShopScene : IDisposable
{
    public const string SceneName = "Shop";

    private readonly string root;
    private readonly string objects;

    public ShopScene(string objectsJson, string levelSettings = "")
    {
        root = TestFolders.NotMadeYet("snack-shop-");
        foreach (var shared in new[] { "assets", "templates", "art", "audio" })
        {
            Directory.CreateDirectory(root);
            Directory.CreateSymbolicLink(Path.Combine(root, shared), Path.Combine(RepoPaths.Content, shared));
        }
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        objects = objectsJson;
        File.WriteAllText(Path.Combine(root, "scenes", SceneName + ".json"), Scene(objectsJson, levelSettings));
    }

    /// <summary>Loads the shop on a fresh game over the given saved state (a new game when none).</summary>
    public TestGame Open(MemoryPreferences? saved = null)
    {
        var game = new TestGame(contentRoot: root, save: p => CopyInto(saved, p));
        game.Load(SceneName);
        return game;
    }

    /// <summary>Loads the shop and answers the content error that stopped the load, or none.</summary>
    public ContentError? LoadError()
    {
        var game = new TestGame(contentRoot: root);
        return game.World.Scenes.LoadScene(SceneName) ? null : game.World.Scenes.FatalError;
    }

    /// <summary>The same shop again over what the game before saved, as after quitting and starting again.</summary>
    public TestGame Restart(TestGame before) => Open(before.Preferences);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A build zone from the game's template, with settings of its own written as JSON members.</summary>
    public static string Zone(string name, Vector3 at, string settings) => $$"""
        { "name": "{{name}}", "template": "build_zone", "position": {{V(at)}},
          "components": [ { "type": "OpenBuild", "id": "{{name}}"{{(settings.Length > 0 ? ", " : "")}}{{settings}} } ] }
        """;

    /// <summary>A plain object to unlock: a box that can be seen and hops when bought.</summary>
    public static string Thing(string name, Vector3 at, bool active = true) => $$"""
        { "name": "{{name}}", "position": {{V(at)}}, "active": {{(active ? "true" : "false")}},
          "components": [ { "type": "ShapeRenderer", "Kind": "Cube", "Size": [1, 1, 1] }, { "type": "BuildAnimation", "buySoundId": "build" } ] }
        """;

    /// <summary>The listener that plays a thing's creation flourish when the zone is bought.</summary>
    public static string Flourish(string thing) => $$"""
        "OnBuild": [ { "target": "#{{thing}}/BuildAnimation", "method": "CreateAnimation" } ]
        """;

    private static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    public static string Price(params (string Item, int Count)[] entries) =>
        "\"openDropCount\": [" + string.Join(", ", entries.Select(e => $$"""{ "Drop": "@items/{{e.Item}}", "Count": {{e.Count}} }""")) + "]";

    private static void CopyInto(MemoryPreferences? from, MemoryPreferences to)
    {
        if (from == null) return;
        foreach (var (key, value) in from.Values)
        {
            if (value is int i) to.SetInt(key, i);
            else if (value is string s) to.SetString(key, s);
        }
    }

    private static string Scene(string extra, string levelSettings) => $$"""
        {
          "objects": [
            { "name": "camera", "position": [0, 15, -11], "rotation": [54, 0, 0], "components": [ { "type": "Camera" } ] },
            { "name": "game camera", "position": [0, 19, -9.6], "rotation": [58.8, 0, 0], "components": [ { "type": "FollowCamera", "Priority": 10 } ] },
            { "name": "zone camera", "active": false, "components": [ { "type": "FollowCamera", "FollowOffset": [0, 9, -6.5], "Priority": 20 } ] },
            { "name": "floor", "components": [ { "type": "BoxCollider", "size": [30, 0.3, 30], "center": [0, -0.15, 0] } ] },
            { "name": "nav grid", "components": [ { "type": "NavGrid", "origin": [-15, -15], "size": [30, 30] } ] },
            { "name": "level", "components": [ { "type": "LevelController", "moneyDrop": "@items/money", "weightLimit": 3, "singleItemLimit": 2,
                "alreadyOpenRecipes": ["@recipes/press/orange_juice"], "nextLevelPrice": 100000, "ordersToShowNextLevelButton": 100,
                "needMoneyCoefficient": 1.5, "isNeedBoosters": false, "gameCameraObject": "#game camera", "newTriggerCamera": "#zone camera",
                "showTriggerCameraDelay": 0.4, "returnCameraDelay": 1.6, "vaultManager": "@catalog/vault"{{levelSettings}} } ] },
            { "name": "player", "template": "player", "position": [0, 0, -6] },
            { "name": "hud", "template": "hud" },
            { "name": "audio", "template": "audio" }{{(extra.Length > 0 ? "," : "")}}
            {{extra}}
          ]
        }
        """;
}
