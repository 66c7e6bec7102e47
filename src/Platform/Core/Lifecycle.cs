/*
 * Drives components from injection through Awake, OnEnable, Start and the update passes to
 * OnDisable and OnDestroy. Registration, added components and activity changes all end in Wake,
 * which runs Awake at most once and then Enable, and Enable joins the update lists and queues the
 * Start that FlushStarts delivers. Destruction requests only queue; ProcessDestroyed carries them
 * out, while DestroyNow acts immediately. Progress is kept in flags on the component itself, set
 * before the matching callback runs, so a callback that re-enters this class does not trigger the
 * same step again.
 */
namespace SnackStack.Platform;

/// <summary>
/// The bookkeeping behind the component lifecycle: who is awake, enabled, started, who updates,
/// and what is destroyed at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly UpdateList updates = new(UpdateList.Kind.Update);
    private readonly UpdateList fixedUpdates = new(UpdateList.Kind.Fixed);
    private readonly UpdateList lateUpdates = new(UpdateList.Kind.Late);
    /// <summary>
    /// May hold a component twice, or one since disabled or destroyed; FlushStarts sorts that out
    /// when it runs the batch.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Due times are on the world's TimeExact clock: a 2.5 second delay asked for at 10 is stored
    /// as 12.5.
    /// </summary>
    private readonly List<(GameObject go, double at)> delayed = new();

    // Scratch lists for the passes, handed out and back so that a pass inside a pass (an object made in
    // an Awake) gets its own; objects are made and destroyed all through play.
    private readonly Stack<List<GameObject>> objectLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    public Lifecycle(World world) => this.world = world;

    public int UpdatingCount => updates.Count;

    // ---- registration ----

    /// <summary>
    /// Brings a detached hierarchy to life: injection, then every creation step (Awake and OnEnable),
    /// and, for a scene load, every before-first-frame step at once; otherwise Start runs before the next frame step.
    /// </summary>
    public void Register(GameObject root, Scene? scene, bool isSceneLoad)
    {
        var objects = RentObjects();
        Collect(root, objects);
        // Only a parentless object becomes a scene root, and the Contains check keeps one already
        // listed from being added twice.
        if (root.Transform.Parent == null && scene != null && !scene.roots.Contains(root)) scene.roots.Add(root);
        RegisterMany(objects, scene, isSceneLoad);
        Return(objects);
    }

    public void RegisterScene(Scene scene)
    {
        var objects = RentObjects();
        foreach (var r in scene.roots) Collect(r, objects);
        RegisterMany(objects, scene, isSceneLoad: true);
        Return(objects);
    }

    private void RegisterMany(List<GameObject> objects, Scene? scene, bool isSceneLoad)
    {
        var comps = RentComponents();
        foreach (var go in objects)
        {
            go.World = world;
            go.Scene = scene;
            go.Registered = true;
            comps.AddRange(go.components);
        }
        // Everything is injected before the first Awake, so an Awake can reach into any other
        // object of the batch and find its services filled.
        foreach (var c in comps) c.lacksService = !world.Injector.InjectInto(c);
        Shuffle(comps);
        // Activity is checked at each turn, not beforehand, because an earlier Awake in this loop
        // may have switched the object off or removed the component.
        foreach (var c in comps)
            if (c.GameObject.ActiveInHierarchy && !c.Removed) Wake(c);
        Return(comps);
        if (isSceneLoad) FlushStarts();
    }

    /// <summary>Puts a pass in a random order when the world asks for it (the headless host does).</summary>
    private void Shuffle(List<Component> comps)
    {
        if (world.ShufflePasses) world.Random.Shuffle(comps);
    }

    /// <summary>
    /// Each rented list must go back through Return and not be used afterwards, since the next
    /// renter gets the same instance.
    /// </summary>
    private List<GameObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new();
    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new();

    private void Return(List<GameObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    /// <summary>
    /// Depth first, parents before their children, and inactive objects are included.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    private void Wake(Component c)
    {
        if (!c.lifeAwoken)
        {
            // Set before the call, so an Awake that toggles its own component or object does not
            // run again, and one that throws is not retried.
            c.lifeAwoken = true;
            // A required service still missing is this component's failure, at its creation step.
            if (c.lacksService) world.Injector.ReportMissing(c, world);
            Call(c, "Awake", static x => x.Awake());
            // Awake may have destroyed or deactivated its own object, in which case OnEnable must
            // not follow. Reactivation comes back through Wake and skips straight to the enabling
            // step.
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) return;
        }
        // A disabled component on an active object still gets Awake, but stops here until it is
        // enabled. The lifeEnabled test covers an Awake that already enabled the component through
        // a nested call.
        if (c.Enabled && !c.lifeEnabled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.lifeEnabled = true;
        updates.Add(c);
        fixedUpdates.Add(c);
        lateUpdates.Add(c);
        Call(c, "OnEnable", static x => x.OnEnable());
        // Re-enabling before Start has run queues the component again, which is needed because
        // FlushStarts drops those it finds disabled.
        if (!c.lifeStarted) pendingStart.Add(c);
    }

    private void Disable(Component c)
    {
        c.lifeEnabled = false;
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    public void OnUpdateRestingChanged(Component c) => updates.RestingChanged(c);

    public void OnComponentAdded(Component c)
    {
        c.lacksService = !world.Injector.InjectInto(c);
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.Removed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Wake(c);
        else if (!c.Enabled && c.lifeEnabled) Disable(c);
    }

    /// <summary>
    /// Recurses only into children whose own switch is on: a child switched off by itself was
    /// inactive before and stays so. Components and children are copied first because callbacks may
    /// change either list.
    /// </summary>
    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!go.IsAlive) return;
        var comps = RentComponents();
        comps.AddRange(go.components);
        if (active)
        {
            foreach (var c in comps)
                if (!c.Removed && go.ActiveInHierarchy) Wake(c);
        }
        else
        {
            world.Sequences.StopAll(go);
            foreach (var c in comps)
                if (c.lifeEnabled) Disable(c);
        }
        Return(comps);
        var children = RentObjects();
        for (int i = 0; i < go.Transform.ChildCount; i++) children.Add(go.Transform.GetChild(i).GameObject);
        foreach (var child in children)
            if (child.ActiveSelf) OnHierarchyActiveChanged(child, active);
        Return(children);
    }

    // ---- the frame ----

    public void FlushStarts()
    {
        // A Start can create or enable further components, which land in pendingStart; the loop
        // goes on until none are left, so they start within this same call.
        while (pendingStart.Count > 0)
        {
            var batch = RentComponents();
            batch.AddRange(pendingStart);
            Shuffle(batch);
            pendingStart.Clear();
            foreach (var c in batch)
            {
                // Skips duplicates that have already started and components no longer active; the
                // latter are queued again by Enable when they come back.
                if (c.lifeStarted || !c.IsAlive || !c.IsActiveAndEnabled) continue;
                c.lifeStarted = true;
                Call(c, "Start", static x => x.Start());
            }
            Return(batch);
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run("FixedUpdate", static c => c.FixedUpdate());
    public void RunUpdate() => updates.Run("Update", static c => c.Update());
    public void RunLateUpdate() => lateUpdates.Run("LateUpdate", static c => c.LateUpdate());

    internal void Call(Component c, string what, Action<Component> action)
    {
        // An exception is reported and swallowed, so one failing callback does not cut short the
        // pass or leave rented lists unreturned.
        try { action(c); }
        catch (Exception e) { world.ReportError($"{c}.{what}", e); }
    }

    // ---- destruction ----

    public void RequestDestroy(GameObject go, float delay)
    {
        // A delayed request does not set DestroyRequested, so the object can still be destroyed
        // sooner by another request.
        if (delay > 0f) { delayed.Add((go, world.TimeExact + delay)); return; }
        if (go.DestroyRequested) return;
        go.DestroyRequested = true;
        destroyQueue.Add(go);
    }

    public void RequestDestroy(Component c) => componentDestroyQueue.Add(c);

    public void ProcessDestroyed()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            // The small tolerance absorbs rounding in the clock: an entry due at 2.0 is taken when
            // the time reads 1.9999999995.
            if (world.TimeExact + 1e-9 < delayed[i].at) continue;
            RequestDestroy(delayed[i].go, 0f);
            delayed.RemoveAt(i);
        }
        // Components go before objects. A component destruction requested by a callback in the
        // object loop below waits for the next call.
        while (componentDestroyQueue.Count > 0)
        {
            var batch = RentComponents();
            batch.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in batch) DestroyComponentNow(c);
            Return(batch);
        }
        while (destroyQueue.Count > 0)
        {
            var batch = RentObjects();
            batch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var go in batch) DestroyNow(go);
            Return(batch);
        }
    }

    /// <summary>Destroys at once (scene replacement, or the end-of-frame queue).</summary>
    public void DestroyNow(GameObject go)
    {
        // An object queued along with its parent is already dead by its turn and is skipped here.
        if (!go.IsAlive) return;
        var objects = RentObjects();
        Collect(go, objects);
        var comps = RentComponents();
        foreach (var o in objects)
        {
            world.Sequences.StopAll(o);
            comps.Clear();
            comps.AddRange(o.components);
            foreach (var c in comps)
            {
                if (c.lifeEnabled) Disable(c);
                if (c.lifeAwoken) Call(c, "OnDestroy", static x => x.OnDestroy());
            }
        }
        Return(comps);
        // Objects are marked dead only after all callbacks have run, so an OnDestroy still sees
        // the whole subtree alive.
        foreach (var o in objects) { o.IsAlive = false; o.Registered = false; }
        Return(objects);
        // Only the top object is detached; its descendants keep their places beneath it.
        go.Transform.DetachFromParentSilently();
        go.Scene?.roots.Remove(go);
    }

    private void DestroyComponentNow(Component c)
    {
        // Component requests are not deduplicated when queued, so a second one for the same
        // component ends here.
        if (c.Removed) return;
        world.Sequences.StopAllOf(c);
        if (c.lifeEnabled) Disable(c);
        if (c.lifeAwoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.Removed = true;
        c.GameObject.components.Remove(c);
        HierarchyChanges.Note();
    }
}
