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
        LevelFixture.Set(F.Level, "weightLimit", 3);
        LevelFixture.Set(F.Level, "singleItemLimit", 3);
    }

    public LevelFixture F { get; }
    public World World => F.World;
    public LevelController Level => F.Level;
    public PlayerMoveController Player => F.Player;
    public DropInfo Juice => F.Juice;
    public DropInfo Bread => F.Bread;
    public DropInfo Soup { get; }
    public List<Recipe> StationRecipes { get; } = new();
    public List<RecipeOpen> Unlocks { get; } = new();
    private readonly List<DropConvertorBuild> stations = new();
    private readonly List<DropProcessingBuildOutput> outputs = new();

    /// <summary>A station offering these dishes from tomatoes, open from the start.</summary>
    public CounterFixture WithStation(params DropInfo[] dishes)
    {
        var recipes = dishes.Select(d => LevelFixture.Recipe(F.Tomato, d)).ToArray();
        StationRecipes.AddRange(recipes);
        var station = F.Add($"station {stations.Count}").AddComponent<DropConvertorBuild>();
        LevelFixture.Set(station, "recipes", recipes);
        stations.Add(station);
        if (outputs.Count == 0)
        {
            var field = F.Add("field");
            var grid = Child(field, "grid", Vector3.Zero);
            var build = field.AddComponent<DropProcessingBuild>();
            LevelFixture.Set(build, "output", F.Tomato);
            LevelFixture.Set(build, "outputGridContainer", grid.Transform);
            LevelFixture.Set(build, "outputDropContainer", field.Transform);
            LevelFixture.Set(build, "vaultManager", F.Vault);
            var spot = field.AddComponent<DropProcessingBuildOutput>();
            LevelFixture.Set(spot, "processingBuild", build);
            outputs.Add(spot);
        }
        return this;
    }

    /// <summary>A counter at <paramref name="at"/>; its points lie 2 and 4 units in front, customers come from the right and leave to the left.</summary>
    public GiveOrderTrigger AddCounter(string name, Vector3 at = default, CustomerType type = CustomerType.Normal,
        int limitSameOrders = 1, float delayCheckPoints = 1000f, int moneySpots = 2)
    {
        var go = F.Add(name, at);
        var counter = go.AddComponent<GiveOrderTrigger>();
        var points = Child(go, "points", Vector3.Zero);
        Child(points, "point 0", new Vector3(0, 0, 2));
        Child(points, "point 1", new Vector3(0, 0, 4));
        var grid = Child(go, "money grid", Vector3.Zero);
        for (int i = 0; i < moneySpots; i++) Child(grid, $"spot {i}", new Vector3(i + 1, 0, 0));
        LevelFixture.Set(counter, "customerPointsContainer", points.Transform);
        LevelFixture.Set(counter, "moneyGridContainer", grid.Transform);
        LevelFixture.Set(counter, "moneyDropContainer", Child(go, "money", Vector3.Zero).Transform);
        LevelFixture.Set(counter, "moneyYOffset", 0.5f);
        LevelFixture.Set(counter, "moneyRandomRotationDelta", 0f);
        LevelFixture.Set(counter, "customerStartPoint", Child(go, "start", new Vector3(6, 0, 6)).Transform);
        LevelFixture.Set(counter, "customerLeavePoint", Child(go, "leave", new Vector3(-6, 0, 6)).Transform);
        LevelFixture.Set(counter, "customerTemplate", CustomerTemplate("customer", vip: false));
        LevelFixture.Set(counter, "vipCustomerTemplate", CustomerTemplate("vip customer", vip: true));
        LevelFixture.Set(counter, "customerType", type);
        LevelFixture.Set(counter, "limitSameOrders", limitSameOrders);
        LevelFixture.Set(counter, "delayCheckPoints", delayCheckPoints);
        LevelFixture.Set(counter, "vaultManager", F.Vault);
        return counter;
    }

    /// <summary>Wakes the level and connects the stations and the field to it.</summary>
    public CounterFixture Start()
    {
        LevelFixture.Set(F.Level, "alreadyOpenRecipes", StationRecipes.ToArray());
        LevelFixture.Set(F.Level, "openRecipes", Unlocks.ToArray());
        F.Start();
        foreach (var s in stations) if (!Level.ConvertorBuilds.Contains(s)) Level.AddToConvertors(s);
        foreach (var o in outputs) if (!Level.OutputBuilds.Contains(o)) Level.AddToOutputBuilds(o);
        return this;
    }

    public static List<DropCount> Order(params (DropInfo drop, int count)[] entries) =>
        entries.Select(e => new DropCount { Drop = e.drop, Count = e.count }).ToList();

    /// <summary>Creates a customer with that order and walks it to its point.</summary>
    public Customer Arrived(GiveOrderTrigger counter, params (DropInfo drop, int count)[] entries)
    {
        counter.CreateCustomer(Order(entries));
        var customer = counter.Customers[^1];
        Assert.True(F.Host.RunUntil(() => customer.IsCanAcceptDrop, 10f));
        return customer;
    }

    public Template CustomerTemplate(string name, bool vip) => new(name, _ =>
    {
        var go = new GameObject(name);
        var agent = go.AddComponent<ArrivalAgent>();
        var customer = go.AddComponent<Customer>();
        var canvas = Child(go, "canvas", new Vector3(0, 2.2f, 0));
        var orders = Child(canvas, "orders", Vector3.Zero);
        var skins = new[] { Skin(go, "skin a"), Skin(go, "skin b") };
        LevelFixture.Set(customer, "skins", skins);
        LevelFixture.Set(customer, "pathAgent", agent);
        LevelFixture.Set(customer, "moveSpeed", 5f);
        LevelFixture.Set(customer, "isVip", vip);
        LevelFixture.Set(customer, "canvasTransform", canvas.Transform);
        LevelFixture.Set(customer, "ordersContainer", orders.Transform);
        LevelFixture.Set(customer, "orderElementTemplate", OrderEntryTemplate);
        LevelFixture.Set(customer, "moneyDropInfo", F.Money);
        LevelFixture.Set(customer, "cheerAnimationDelay", 0.5f);
        return go;
    });

    private static CustomerSkin Skin(GameObject customer, string name)
    {
        var figure = Child(customer, name, Vector3.Zero);
        return new CustomerSkin { skin = figure, animator = figure.AddComponent<Animator>() };
    }

    private static readonly Template OrderEntryTemplate = new("order entry", _ =>
    {
        var go = new GameObject("order entry");
        var entry = go.AddComponent<OrderUIElement>();
        var count = Child(go, "count", Vector3.Zero).AddComponent<Text>();
        var icon = Child(go, "icon", Vector3.Zero).AddComponent<Image>();
        LevelFixture.Set(entry, "countText", count);
        LevelFixture.Set(entry, "icon", icon);
        LevelFixture.Set(entry, "markDoneObject", Child(go, "done", Vector3.Zero));
        LevelFixture.Set(entry, "counterObject", Child(go, "counter", Vector3.Zero));
        return go;
    });

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
