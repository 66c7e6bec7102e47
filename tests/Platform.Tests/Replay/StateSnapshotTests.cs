/*
 * Checks the JSON that StateSnapshot writes about a running world, and that taking it leaves the
 * game's random stream alone. Shop builds a small scene in a headless host, with a Shelf component
 * whose private settings, public properties and random getter give the capture something of each
 * sort to deal with. The tests then parse the text or compare worlds built from the same seed.
 */
using System.Numerics;
using System.Text.Json;

namespace SnackStack.Platform.Tests.Replay;

public class StateSnapshotTests
{
    private sealed class Shelf : Component
    {
        [Setting] private int capacity = 4;
        [Setting] private GameObject? neighbour;

        public int Stocked { get; set; } = 3;
        public List<Vector3> Spots { get; } = [new(1, 0, 2)];

        // Reading this draws from the game's random stream, as a random idle point does.
        public int RandomSlot => World.Random.Range(0, 1000);

        public void Link(GameObject other) => neighbour = other;
        public int Capacity => capacity;
    }

    /// <summary>
    /// Both children are named shelf on purpose: the second one's path needs an index, so it
    /// becomes shop/shelf[1], and the first one's neighbour setting is written as that path.
    /// </summary>
    private static (HeadlessHost host, GameObject shelf) Shop(int seed)
    {
        var host = new HeadlessHost(seed);
        var scene = new Scene("shop");
        var root = scene.Add(new GameObject("shop"));
        var shelf = new GameObject("shelf");
        shelf.Transform.SetParent(root.Transform, false);
        var twin = new GameObject("shelf");
        twin.Transform.SetParent(root.Transform, false);
        shelf.AddComponent<Shelf>().Link(twin);
        shelf.Transform.LocalPosition = new Vector3(2, 0, -1.5f);
        host.World.Scenes.Activate(scene);
        host.RunFrames(2);
        return (host, shelf);
    }

    [Fact]
    public void A_snapshot_lists_objects_in_scene_order_with_their_settings_state_and_the_save()
    {
        var (host, _) = Shop(1);
        var json = StateSnapshot.Capture(host.World, [new("money", 5), new("audio", "on")]);
        var root = JsonDocument.Parse(json).RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        Assert.Equal(["shop", "shop/shelf", "shop/shelf[1]"], objects.Select(o => o.GetProperty("path").GetString()));
        Assert.Equal([2f, 0f, -1.5f], objects[1].GetProperty("position").EnumerateArray().Select(n => n.GetSingle()));
        var shelf = objects[1].GetProperty("components")[0];
        Assert.Equal("Shelf", shelf.GetProperty("type").GetString());
        Assert.Equal(4, shelf.GetProperty("settings").GetProperty("capacity").GetInt32());
        Assert.Equal("shop/shelf[1]", shelf.GetProperty("settings").GetProperty("neighbour").GetString());
        Assert.Equal(3, shelf.GetProperty("state").GetProperty("Stocked").GetInt32());
        Assert.Equal([1f, 0f, 2f], shelf.GetProperty("state").GetProperty("Spots")[0].EnumerateArray().Select(n => n.GetSingle()));
        // The save went in as money, audio and comes out sorted by key, so the order of the
        // caller's list does not show in the text.
        Assert.Equal(["audio", "money"], root.GetProperty("save").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Taking_a_snapshot_changes_nothing_the_game_draws_next()
    {
        var (watched, _) = Shop(5);
        var (alone, _) = Shop(5);
        var first = StateSnapshot.Capture(watched.World, null);
        var second = StateSnapshot.Capture(watched.World, null);
        Assert.Equal(first, second);
        // Both worlds start from seed 5. Had a capture read RandomSlot, the watched world would be
        // some draws ahead and its next number would not match the untouched one.
        Assert.Equal(alone.World.Random.Range(0, 1_000_000), watched.World.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Numbered_snapshots_sit_beside_the_one_named()
    {
        Assert.Equal(Path.Combine("bug", "state-3.json"), StateSnapshot.Numbered(Path.Combine("bug", "state.json"), 3));
    }
}
