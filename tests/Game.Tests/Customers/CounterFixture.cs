/*
 * Builds a small playable level in code for the customer tests, configuring its components with
 * JSON whose "#name/child" paths point at objects made here. A test first calls WithStation and
 * AddCounter and fills Unlocks, then calls Start, and only then brings in customers, through
 * Arrived or the counter itself. WithStation and Start share the lists of stations, outputs and
 * recipes; Start reads them as they stand, so a recipe added afterwards is not opened by it. The
 * world, the host and the common items come from the wrapped LevelFixture.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

/// <summary>
/// A tiny level with order counters: a field of tomatoes, a station that cooks them into soup and
/// presses them into juice, and counters with two standing points each, built before the level starts.
/// </summary>
public sealed class CounterFixture
{
    public CounterFixture(int seed = 1)
    {
        F = new LevelFixture(seed: seed);
        Soup = LevelFixture.Item("soup", 4);
        F.Data(F.Level, """{ "weightLimit": 3, "singleItemLimit": 3 }""");
    }

    public LevelFixture F { get; }
    public World World => F.World;
    public LevelController Level => F.Level;
    public PlayerMoveController Player => F.Player;
    public DropInfo Juice => F.Juice;
    public DropInfo Bread => F.Bread;
    public DropInfo Soup { get; }
    /// <summary>
    /// Grows in the order the dishes are passed to WithStation, so index 0 is the first dish of the
    /// first station. Start opens the whole list.
    /// </summary>
    public List<Recipe> StationRecipes { get; } = new();
    /// <summary>
    /// Has to be filled before Start, which hands over each recipe with its OpenCount. Recipe must
    /// not be null here.
    /// </summary>
    public List<RecipeOpen> Unlocks { get; } = new();
    private readonly List<DropConvertorBuild> stations = new();
    private readonly List<DropProcessingBuildOutput> outputs = new();

    /// <summary>A station offering these dishes from tomatoes, open from the start.</summary>
    public CounterFixture WithStation(params DropInfo[] dishes)
    {
        var recipes = dishes.Select(d => LevelFixture.Recipe(F.Tomato, d)).ToArray();
        StationRecipes.AddRange(recipes);
        // The count is read before this station joins the list, so names run "station 0", "station
        // 1" and stay distinct.
        var station = F.Add($"station {stations.Count}").AddComponent<DropConvertorBuild>();
        F.Data(station, $$"""{ "recipes": {{F.Refs(recipes)}} }""");
        stations.Add(station);
        // Only the first station brings a field; later ones share it, which keeps the "#field"
        // paths pointing at a single object.
        if (outputs.Count == 0)
        {
            var field = F.Add("field");
            Child(field, "grid", Vector3.Zero);
            F.Data(field.AddComponent<DropProcessingBuild>(), """
                { "output": "@items/tomato", "outputGridContainer": "#field/grid", "outputDropContainer": "#field",
                  "vaultManager": "@catalog/vault" }
                """);
            outputs.Add(F.Data(field.AddComponent<DropProcessingBuildOutput>(), """{ "processingBuild": "#field" }"""));
        }
        return this;
    }

    /// <summary>A counter at <paramref name="at"/>; its points lie 2 and 4 units in front, customers come from the right and leave to the left.</summary>
    public GiveOrderTrigger AddCounter(string name, Vector3 at = default, CustomerType type = CustomerType.Normal,
        int limitSameOrders = 1, float delayCheckPoints = 1000f, int moneySpots = 2)
    {
        // The name is pasted into the JSON paths below, so it must be unique within a fixture and
        // free of quotes and slashes. The default delay of 1000 keeps the counter from bringing
        // customers by itself during a test of a few seconds; tests of that behaviour pass a short
        // one.
        var go = F.Add(name, at);
        var counter = go.AddComponent<GiveOrderTrigger>();
        var points = Child(go, "points", Vector3.Zero);
        Child(points, "point 0", new Vector3(0, 0, 2));
        Child(points, "point 1", new Vector3(0, 0, 4));
        var grid = Child(go, "money grid", Vector3.Zero);
        for (int i = 0; i < moneySpots; i++) Child(grid, $"spot {i}", new Vector3(i + 1, 0, 0));
        Child(go, "money", Vector3.Zero);
        Child(go, "start", new Vector3(6, 0, 6));
        Child(go, "leave", new Vector3(-6, 0, 6));
        // Invariant formatting matters for delayCheckPoints: under a culture with decimal commas
        // 0.2 would be written as 0,2 and break the JSON. The moneyYOffset of 0.5 is the layer
        // height that the money test computes its positions with.
        return F.Data(counter, FormattableString.Invariant($$"""
            { "customerPointsContainer": "#{{name}}/points", "moneyGridContainer": "#{{name}}/money grid",
              "moneyDropContainer": "#{{name}}/money", "moneyYOffset": 0.5, "moneyRandomRotationDelta": 0,
              "customerStartPoint": "#{{name}}/start", "customerLeavePoint": "#{{name}}/leave",
              "customerTemplate": {{F.Ref(CustomerTemplate("customer", vip: false))}},
              "vipCustomerTemplate": {{F.Ref(CustomerTemplate("vip customer", vip: true))}},
              "customerType": "{{type}}", "limitSameOrders": {{limitSameOrders}}, "delayCheckPoints": {{delayCheckPoints}},
              "vaultManager": "@catalog/vault" }
            """));
    }

    /// <summary>Wakes the level and connects the stations and the field to it.</summary>
    public CounterFixture Start()
    {
        F.OpenFromStart([.. StationRecipes]);
        F.OpenLater([.. Unlocks.Select(u => (u.Recipe!, u.OpenCount))]);
        F.Start();
        // Runs after the level has woken and skips whatever it already lists, so no station or
        // output is registered twice.
        foreach (var s in stations) if (!Level.ConvertorBuilds.Contains(s)) Level.AddToConvertors(s);
        foreach (var o in outputs) if (!Level.OutputBuilds.Contains(o)) Level.AddToOutputBuilds(o);
        return this;
    }

    /// <summary>
    /// Makes new DropCount objects on each call, because serving a customer lowers Count in place
    /// and orders must not share entries.
    /// </summary>
    public static List<DropCount> Order(params (DropInfo drop, int count)[] entries) =>
        entries.Select(e => new DropCount { Drop = e.drop, Count = e.count }).ToList();

    /// <summary>Creates a customer with that order and walks it to its point.</summary>
    public Customer Arrived(GiveOrderTrigger counter, params (DropInfo drop, int count)[] entries)
    {
        // The new customer is taken from the end of the list, so nothing may add another between
        // these two statements. From start (6, 0, 6) to point 0 at (0, 0, 2) is about 7.2 units,
        // roughly 1.5 seconds at speed 5, well inside the limit of 10.
        counter.CreateCustomer(Order(entries));
        var customer = counter.Customers[^1];
        Assert.True(F.Host.RunUntil(() => customer.IsCanAcceptDrop, 10f));
        return customer;
    }

    public Template CustomerTemplate(string name, bool vip) => new(name, _ =>
    {
        var go = new GameObject(name);
        // Sits on the root object because "pathAgent" in the JSON names the root.
        var agent = go.AddComponent<ArrivalAgent>();
        var customer = go.AddComponent<Customer>();
        var canvas = Child(go, "canvas", new Vector3(0, 2.2f, 0));
        Child(canvas, "orders", Vector3.Zero);
        foreach (var skin in new[] { "skin a", "skin b" }) Child(go, skin, Vector3.Zero).AddComponent<Animator>();
        // The flag is spelled out as text since C# would print True, which JSON rejects. Only
        // strings are inserted, so no invariant formatting is needed. Tests rely on the cheer
        // delay of 0.5 when they time a served customer's departure.
        F.Data(customer, $$"""
            { "skins": [ { "skin": "#{{name}}/skin a", "animator": "#{{name}}/skin a" }, { "skin": "#{{name}}/skin b", "animator": "#{{name}}/skin b" } ],
              "pathAgent": "#{{name}}", "moveSpeed": 5, "isVip": {{(vip ? "true" : "false")}}, "canvasTransform": "#{{name}}/canvas",
              "ordersContainer": "#{{name}}/canvas/orders", "orderElementTemplate": {{OrderEntry}}, "moneyDropInfo": "@items/money",
              "cheerAnimationDelay": 0.5 }
            """, go);
        return go;
    });

    /// <summary>
    /// Filled on the first use of OrderEntry, so the customers of one fixture share a single entry
    /// template.
    /// </summary>
    private string? orderEntry;

    /// <summary>The template of one line of a customer's order, as scene data names it.</summary>
    private string OrderEntry => orderEntry ??= F.Ref(new Template("order entry", _ =>
    {
        var go = new GameObject("order entry");
        var entry = go.AddComponent<OrderUIElement>();
        // The count lies beside "counter" here, while the shipped entry has it at "counter/count";
        // lookups must use the matching path.
        Child(go, "count", Vector3.Zero).AddComponent<Text>();
        Child(go, "icon", Vector3.Zero).AddComponent<Image>();
        Child(go, "done", Vector3.Zero);
        Child(go, "counter", Vector3.Zero);
        F.Data(entry, """
            { "countText": "#order entry/count", "icon": "#order entry/icon", "markDoneObject": "#order entry/done",
              "counterObject": "#order entry/counter" }
            """, go);
        return go;
    }));

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        // The position is set after parenting, so it is relative to the parent: point 1 of a
        // counter at (10, 0, 0) ends up at (10, 0, 4).
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
