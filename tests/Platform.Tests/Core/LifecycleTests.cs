/*
 * Checks when component callbacks run: creation, fixed steps, updates, resting, removal,
 * activation and injection. Most tests build a scene, activate it on a HeadlessHost and read the
 * journal its components write; where the order between components matters, they share one list.
 * Hook lets a test act from inside a frame. Journals are cleared after the set-up wherever only
 * later callbacks count.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Activation runs the creation callbacks before it returns, so the journal already holds
    /// Awake, OnEnable and Start. Callers that count later entries clear it first.
    /// </summary>
    private static (HeadlessHost host, Probe probe) OneProbe()
    {
        var host = new HeadlessHost(seed: 3);
        var scene = new Scene("t");
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        scene.Add(go);
        host.World.Scenes.Activate(scene);
        return (host, probe);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_update_then_late_update()
    {
        var (host, probe) = OneProbe();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start" }, probe.Journal);
        probe.Journal.Clear();
        host.RunFrames(6); // 0.1 s: five physics steps of 0.02 s
        Assert.Equal(5, probe.Journal.Count(j => j == "p.FixedUpdate"));
        Assert.Equal(6, probe.Journal.Count(j => j == "p.Update"));
        int firstUpdate = probe.Journal.IndexOf("p.Update");
        Assert.True(probe.Journal.IndexOf("p.LateUpdate") > firstUpdate);
        // With the last entry a LateUpdate, no fixed step or update trails behind it in the final
        // frame.
        Assert.Equal("p.LateUpdate", probe.Journal[^1]);
    }

    [Fact]
    public void A_resting_update_is_stepped_over_and_keeps_its_place_in_the_order()
    {
        var host = new HeadlessHost(seed: 5);
        var journal = new List<string>();
        var scene = new Scene("t");
        var sleepers = new List<Sleeper>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject($"o{i}");
            var s = go.AddComponent<Sleeper>();
            s.Label = $"s{i}";
            s.Journal = journal;
            sleepers.Add(s);
            scene.Add(go);
        }
        host.World.Scenes.Activate(scene);
        host.Step();
        // The update order depends on the seed, so the first frame is taken as the reference
        // instead of s0 to s5. It is copied because the journal is cleared and filled again.
        var order = journal.ToList();
        Assert.Equal(6, order.Count);

        foreach (var s in sleepers) s.Rest(true);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);

        // Waking every other one, each comes back where it stood among the rest.
        for (int i = 0; i < sleepers.Count; i += 2) sleepers[i].Rest(false);
        host.Step();
        // Dropping the "s" leaves the number, so the expected list is s0, s2 and s4 in the order
        // the first frame had them.
        Assert.Equal(order.Where(l => int.Parse(l[1..]) % 2 == 0), journal);

        // A resting component disabled and enabled again still rests.
        sleepers[1].Enabled = false;
        sleepers[1].Enabled = true;
        journal.Clear();
        host.Step();
        // Only s1 is checked, because the awake ones go on writing to the journal.
        Assert.DoesNotContain("s1", journal);
    }

    private sealed class Sleeper : Component
    {
        public List<string> Journal = new();
        public string Label = "";
        public void Rest(bool rest) => UpdateRests = rest;
        protected internal override void Update() => Journal.Add(Label);
    }

    [Fact]
    public void Every_creation_step_runs_before_any_start_whatever_the_shuffle()
    {
        // Many seeds, because a single shuffle could give the right order by luck.
        for (int seed = 0; seed < 20; seed++)
        {
            var host = new HeadlessHost(seed);
            var journal = new List<string>();
            var scene = new Scene("t");
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject($"o{i}");
                var p = go.AddComponent<Probe>();
                p.Journal = journal;
                p.Label = $"o{i}";
                scene.Add(go);
            }
            host.World.Scenes.Activate(scene);
            // OnEnable is the last creation step, so its last entry marks the end of creation for
            // all eight objects.
            int lastAwake = journal.FindLastIndex(j => j.EndsWith(".OnEnable"));
            int firstStart = journal.FindIndex(j => j.EndsWith(".Start"));
            Assert.True(lastAwake < firstStart, $"seed {seed}");
            // The order alone would not reveal a Start that is missing or runs twice.
            Assert.Equal(8, journal.Count(j => j.EndsWith(".Start")));
        }
    }

    [Fact]
    public void The_shuffle_changes_the_order_between_seeds_but_not_for_the_same_seed()
    {
        // Builds a new host and scene for each call, so the seed is the one input that differs.
        // The result is the Awake entries joined in order, such as "o3.Awake,o0.Awake" and so on
        // for eight objects.
        string Order(int seed)
        {
            var host = new HeadlessHost(seed);
            var journal = new List<string>();
            var scene = new Scene("t");
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject($"o{i}");
                var p = go.AddComponent<Probe>();
                p.Journal = journal; p.Label = $"o{i}";
                scene.Add(go);
            }
            host.World.Scenes.Activate(scene);
            return string.Join(",", journal.Where(j => j.EndsWith("Awake")));
        }
        Assert.Equal(Order(5), Order(5));
        // One differing order among seeds 6 to 15 is enough, since two seeds may give the same
        // order by chance.
        Assert.Contains(Enumerable.Range(6, 10), s => Order(s) != Order(5));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_reads_as_gone()
    {
        var (host, probe) = OneProbe();
        var go = probe.GameObject;
        bool aliveAfterDestroyInUpdate = false;
        var killer = host.World.CreateObject("killer").AddComponent<Hook>();
        // Reads IsAlive right after Destroy, in the same callback, where the object must still
        // count as alive. Clearing OnUpdate keeps the destruction to one frame.
        killer.OnUpdate = () => { host.World.Destroy(go); aliveAfterDestroyInUpdate = go.IsAlive; killer.OnUpdate = null; };
        probe.Journal.Clear();
        host.RunFrames(1);
        Assert.True(aliveAfterDestroyInUpdate);
        Assert.False(go.IsAlive);
        Assert.Contains("p.LateUpdate", probe.Journal); // it still finished the frame
        // OnDisable comes before OnDestroy, and both come after the frame's LateUpdate.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, probe.Journal.TakeLast(2));
        probe.Journal.Clear();
        host.RunFrames(3);
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_that_much_game_time()
    {
        var (host, probe) = OneProbe();
        host.World.Destroy(probe.GameObject, 0.5f);
        // Checks both sides of the half second: alive after 0.45 s, gone after 0.55 s. The 0.05 s
        // on either side is three frames, which absorbs rounding to whole frames.
        host.RunSeconds(0.45f);
        Assert.True(probe.GameObject.IsAlive);
        host.RunSeconds(0.1f);
        Assert.False(probe.GameObject.IsAlive);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_start_twice()
    {
        var host = new HeadlessHost();
        var scene = new Scene("t");
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        // Only the parent is added to the scene below; the child comes along through this link.
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        scene.Add(parent);
        host.World.Scenes.Activate(scene);
        probe.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.RunFrames(2);
        parent.SetActive(true);
        // Exactly two entries: no update in the two inactive frames, and no second Awake or Start
        // on the return.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, probe.Journal);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        var host = new HeadlessHost();
        var scene = new Scene("t");
        var go = new GameObject("sleeper");
        // Switched off before the component is added and the scene activated, so Awake is put off
        // as well, not just Start.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        scene.Add(go);
        host.World.Scenes.Activate(scene);
        host.RunFrames(2);
        Assert.Empty(probe.Journal);
        go.SetActive(true);
        host.RunFrames(1);
        // Only the first three are compared, because the frame just run adds update entries after
        // them.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start" }, probe.Journal.Take(3));
    }

    [Fact]
    public void A_template_instantiates_at_a_place_under_a_parent_with_its_services_injected()
    {
        var host = new HeadlessHost();
        var service = new Service();
        host.World.Injector.Bind(service);
        // A template made from a delegate instead of JSON: the delegate builds the hierarchy and
        // returns its root.
        var template = new Template("thing", w =>
        {
            var root = new GameObject("thing");
            root.AddComponent<NeedsService>();
            var child = new GameObject("part");
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            child.Transform.SetParent(root.Transform, false);
            return root;
        });
        host.World.Scenes.Activate(new Scene("t"));
        var holder = host.World.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var made = host.World.Instantiate(template, new Vector3(10, 0, 5), Quaternion.Identity, holder.Transform);
        var needs = made.GetComponent<NeedsService>()!;
        // The service was seen from within Awake, so injection has to come before it.
        Assert.Same(service, needs.SeenInAwake);
        // The place is in world space although the holder stands at x = 10: the root lands on (10,
        // 0, 5) and the part one higher. Taken as local, x would be 20.
        Assert.Equal(new Vector3(10, 1, 5), made.Transform.Find("part")!.Position);
        Assert.Same(holder.Transform, made.Transform.Parent);
        // Instantiate runs Awake at once but leaves Start to the next frame.
        Assert.False(needs.Started);
        host.RunFrames(1);
        Assert.True(needs.Started);
    }

    public sealed class Service { }

    public sealed class NeedsService : Component
    {
        [Inject] private Service? service;
        /// <summary>
        /// Keeps what the injected field held during Awake, so that a later injection would not
        /// pass the test.
        /// </summary>
        public Service? SeenInAwake;
        public bool Started;
        protected internal override void Awake() => SeenInAwake = service;
        protected internal override void Start() => Started = true;
    }
}

/// <summary>Runs a delegate in Update, to act from inside a frame.</summary>
public sealed class Hook : Component
{
    /// <summary>
    /// Null does nothing. A delegate may clear this field while it runs, as the killer above does,
    /// because the call has already read it.
    /// </summary>
    public Action? OnUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
}
