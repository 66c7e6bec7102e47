/*
 * Writes a content folder for one test, loads its single scene through TestGame and hands the test
 * the level, stations, workers and items to act on. The first constructor makes the folder, writes
 * the scene text built by Scene, loads it and lets Find look the objects up by the names that text
 * gave them. The second constructor loads the same folder with a copy of the first floor's saved
 * values. Both floors then share one folder, which the first one deletes in Dispose, so it has to
 * outlive the loading of the second.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Workers;

/// <summary>
/// A small shop floor written as scene data and loaded through the content loader with the game's own
/// templates: an orange tree, a juice press, a counter whose customers the test brings, the player far off
/// in a corner, a freezer, and workers waiting in a row. Options add a showcase, a trash can or a pad that hires worker 0.
/// </summary>
internal sealed class WorkFloor : IDisposable
{
    private readonly string root;

    /// <summary>
    /// The string options are pasted into the scene as raw JSON. workerSettings follows gridSize
    /// inside the worker and so begins with a comma; extraObjects is one or more whole objects
    /// without a leading comma, which Scene adds.
    /// </summary>
    public WorkFloor(int workers = 1, bool superCustomers = false, bool showcase = false, bool trashCan = false,
        float pressTriggerSize = 0f, string gridSize = "[1, 1]", string workerSettings = "", string extraObjects = "", bool hirePad = false, int seed = 1)
    {
        // Set before Find runs, which reads the number of workers from it.
        options = (workers, superCustomers, showcase, trashCan, pressTriggerSize, gridSize, workerSettings, extraObjects, hirePad, seed);
        root = TestFolders.NotMadeYet("snack-work-floor-");
        var content = RepoPaths.Content;
        Directory.CreateDirectory(root);
        // These folders are linked whole, while templates is a real folder with one link per file,
        // so that a template can be added to it without touching the repository's content.
        foreach (var folder in new[] { "assets", "art", "audio" })
            Directory.CreateSymbolicLink(Path.Combine(root, folder), Path.Combine(content, folder));
        var templates = Directory.CreateDirectory(Path.Combine(root, "templates")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates")))
            File.CreateSymbolicLink(Path.Combine(templates, Path.GetFileName(file)), file);
        // The name must differ from those of the linked templates: writing to a link would
        // overwrite the file it points to.
        File.WriteAllText(Path.Combine(templates, "super_customer.json"), SuperCustomer);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The file name without its extension is the name Load is given below.
        File.WriteAllText(Path.Combine(root, "scenes", "Work Floor.json"),
            Scene(workers, superCustomers, showcase, trashCan, pressTriggerSize, gridSize, workerSettings, extraObjects, hirePad));
        Game = new TestGame(seed, root).Load("Work Floor");
        (Level, Counter, Press, Workers, Orange, Juice, Slush) = Find();
    }

    /// <summary>The same floor loaded again on the same saved game, as after a restart of the game.</summary>
    public WorkFloor(WorkFloor before)
    {
        root = before.root;
        options = before.options;
        ownsRoot = false;
        // The values are copied into the new game's own preferences, so what either game saves
        // afterwards does not reach the other.
        Game = new TestGame(options.seed, root, save: p => Copy(before.Game.Preferences, p)).Load("Work Floor");
        (Level, Counter, Press, Workers, Orange, Juice, Slush) = Find();
    }

    /// <summary>
    /// Needs Game and options to be set. The tuple is taken apart by position in both constructors,
    /// and three of its parts are DropInfo, so a swapped order would still compile.
    /// </summary>
    private (LevelController, GiveOrderTrigger, DropConvertorBuild, List<Worker>, DropInfo, DropInfo, DropInfo) Find()
    {
        var level = Game.Find<LevelController>();
        var workers = Enumerable.Range(0, options.workers).Select(i => Object("worker " + i).GetComponent<Worker>()!).ToList();
        DropInfo Item(string name) => Game.Library.GetAsset<DropInfo>("items/" + name, out _)!;
        return (level, Game.Find<GiveOrderTrigger>(), Station("juice press"), workers, Item("orange"), Item("orange_juice"), Item("orange_slush"));
    }

    private static void Copy(MemoryPreferences from, MemoryPreferences to)
    {
        // Carries over ints and strings; a value of another type would be left out.
        foreach (var (key, value) in from.Values)
        {
            if (value is int i) to.SetInt(key, i);
            else if (value is string s) to.SetString(key, s);
        }
    }

    /// <summary>
    /// What the first floor was built with, kept so that a restarted floor uses the same seed and
    /// looks for the same number of workers.
    /// </summary>
    private readonly (int workers, bool superCustomers, bool showcase, bool trashCan, float pressTriggerSize, string gridSize,
        string workerSettings, string extraObjects, bool hirePad, int seed) options;
    /// <summary>
    /// The initializer runs before either constructor body, so the restart constructor can turn it
    /// off.
    /// </summary>
    private readonly bool ownsRoot = true;

    public TestGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public LevelController Level { get; }
    public GiveOrderTrigger Counter { get; }
    public DropConvertorBuild Press { get; }
    public List<Worker> Workers { get; }
    public DropInfo Orange { get; }
    public DropInfo Juice { get; }
    public DropInfo Slush { get; }

    /// <summary>
    /// Needs a floor with at least one worker.
    /// </summary>
    public Worker Worker => Workers[0];

    /// <summary>
    /// Throws on a missing object, so that a mistyped name fails here with the name in the message
    /// and not later as a null.
    /// </summary>
    public GameObject Object(string path) =>
        Game.World.Scenes.ActiveScene!.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public DropConvertorBuild Station(string name) => Object(name).GetComponent<DropConvertorBuild>()!;

    /// <summary>
    /// A customer of the counter with this order; it walks in from the street. The counter itself never
    /// brings customers: it orders only dishes the level cannot make, and this level can make all it offers.
    /// </summary>
    public Customer Customer(params (DropInfo Drop, int Count)[] order)
    {
        // The new customer is read back as the last in the counter's list, so take it before
        // another one is created.
        Counter.CreateCustomer(order.Select(o => new DropCount { Drop = o.Drop, Count = o.Count }).ToList());
        return Counter.Customers[^1];
    }

    /// <summary>Runs frame by frame until the condition holds; fails after the timeout.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        // The host returns false when the time runs out first; that becomes a test failure naming
        // what was awaited.
        if (!Host.RunUntil(condition, seconds)) throw new Xunit.Sdk.XunitException($"not within {seconds} s: {what}");
    }

    public void Dispose()
    {
        // A restarted floor leaves the folder to the floor that made it.
        if (!ownsRoot) return;
        // Deleting recursively removes the links themselves and leaves the content they point to.
        // A folder that cannot be deleted does not fail the test.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The ordinary customer template with one flag set, written to the templates folder as
    /// super_customer and named by the counter when superCustomers is on.
    /// </summary>
    private const string SuperCustomer = """
        { "object": { "name": "customer", "template": "customer", "components": [ { "type": "Customer", "isSuperCustomer": true } ] } }
        """;

    private static string Scene(int workers, bool superCustomers, bool showcase, bool trashCan, float pressTriggerSize, string gridSize,
        string workerSettings, string extraObjects, bool hirePad)
    {
        // Workers stand 1.5 apart from x = -5 on: worker 0 at -5, worker 1 at -3.5, worker 3 at
        // -0.5. Their names are the ones Find and the hire pad look for.
        var rows = string.Join(",\n", Enumerable.Range(0, workers).Select(i => $$"""
            { "name": "worker {{i}}", "template": "worker", "position": [{{-5 + 1.5f * i}}, 0, -4],
              "components": [ { "type": "Worker", "workerIndex": {{i}}, "gridSize": {{gridSize}}{{workerSettings}} } ] }
            """));
        // Goes right after the template name of the press, hence the leading comma. Zero adds
        // nothing and leaves the template's collider as it is; 16 gives a square reaching 8 each
        // way from a centre 1.2 off the press.
        var pressTrigger = pressTriggerSize > 0
            ? $$""", "components": [ { "type": "BoxCollider", "size": [{{pressTriggerSize}}, 1, {{pressTriggerSize}}], "center": [0, 0.5, -1.2] } ]"""
            : "";
        // The extras follow the worker rows in the same list, so each one brings its own comma.
        var extras = extraObjects.Length > 0 ? "," + extraObjects : "";
        // When the pad opens, its event calls StartWork on worker 0, the only link between the
        // payment and the hiring. The id is what the payment is saved under.
        if (hirePad) extras += """
            ,{ "name": "hire pad", "template": "build_zone", "position": [-5, 0, -1],
               "components": [ { "type": "OpenBuild", "id": "work_floor_hire", "openDropCount": [ { "Drop": "@items/money", "Count": 10 } ],
                                 "OnInitBuild": [ { "target": "#worker 0/Worker", "method": "StartWork" } ] } ] }
            """;
        if (showcase) extras += """
            ,{ "name": "showcase", "position": [5, 0, -1],
               "components": [ { "type": "BoxCollider", "IsTrigger": true, "size": [1.6, 1, 1.6], "center": [0, 0.5, 0] },
                               { "type": "SellShowcase", "capacity": 4, "vaultManager": "@catalog/vault" } ] }
            """;
        if (trashCan) extras += """
            ,{ "name": "trash can", "position": [-5, 0, 1],
               "components": [ { "type": "BoxCollider", "IsTrigger": true, "size": [1.6, 1, 1.6], "center": [0, 0.5, 0] },
                               { "type": "TrashCan" } ] }
            """;
        // In this $$ string single braces are JSON and double ones hold a value, so the customer
        // template becomes "$customer" or "$super_customer". Child positions are relative to their
        // parent: the worker spot at 1.35 under the counter at z = -2 stands at z = -0.65, in the
        // middle of the counter's trigger box. References that begin with # go by object name, so
        // renaming an object means changing them and the lookups in Find.
        return $$"""
        { "objects": [
          { "name": "level", "components": [ { "type": "LevelController", "moneyDrop": "@items/money", "weightLimit": 3,
              "singleItemLimit": 2, "alreadyOpenRecipes": ["@recipes/press/orange_juice", "@recipes/cold/orange_slush"],
              "idlePointsContainer": "#idle points", "vaultManager": "@catalog/vault" } ] },
          { "name": "floor", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "size": [30, 0.1, 30] } ] },
          { "name": "nav grid", "components": [ { "type": "NavGrid", "origin": [-12, -12], "size": [24, 24], "cellSize": 0.5, "agentRadius": 0.35 } ] },
          { "name": "idle points", "position": [0, 0, 1.5], "children": [ { "name": "idle 1", "position": [-1.5, 0, 0] }, { "name": "idle 2", "position": [1.5, 0, 0] } ] },
          { "name": "orange tree", "position": [-4, 0, 5], "template": "producer_raw", "components": [ { "type": "DropProcessingBuild", "id": "work_floor_tree" } ] },
          { "name": "juice press", "position": [2, 0, 5], "template": "station_press"{{pressTrigger}} },
          { "name": "freezer", "position": [6, 0, 3], "template": "station_cold" },
          { "name": "counter", "position": [0, 0, -2],
            "components": [
              { "type": "BoxCollider", "IsTrigger": true, "size": [2.4, 1, 1.4], "center": [0, 0.5, 1.35] },
              { "type": "GiveOrderTrigger", "triggerPoint": "#counter/worker spot", "moneyGridContainer": "#counter/money grid",
                "moneyDropContainer": "#counter/money", "customerType": "Super", "vaultManager": "@catalog/vault",
                "customerPointsContainer": "#counter/queue", "customerTemplate": "${{(superCustomers ? "super_customer" : "customer")}}",
                "vipCustomerTemplate": "$customer_vip", "delayCheckPoints": 1, "limitSameOrders": 3,
                "customerStartPoint": "#counter/arrive", "customerLeavePoint": "#counter/leave" } ],
            "children": [
              { "name": "top", "components": [ { "type": "BoxCollider", "size": [3.4, 1.1, 1.1], "center": [0, 0.55, 0] } ] },
              { "name": "money grid", "position": [0, 1.1, 0], "children": [ { "name": "spot 1" } ] },
              { "name": "money" },
              { "name": "worker spot", "position": [0, 0, 1.35] },
              { "name": "queue", "position": [0, 0, -1.1], "children": [ { "name": "point 1" }, { "name": "point 2", "position": [-1.5, 0, 0] } ] },
              { "name": "arrive", "position": [-3, 0, -4] },
              { "name": "leave", "position": [3, 0, -4] } ] },
          { "name": "player", "position": [10, 0, -10], "template": "player" },
          {{rows}}{{extras}}
        ] }
        """;
    }
}
