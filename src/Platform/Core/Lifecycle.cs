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
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject go, double at)> delayed = new();

    public Lifecycle(World world) => this.world = world;

    public int UpdatingCount => updates.Count;

    // ---- registration ----

    /// <summary>
    /// Brings a detached hierarchy to life: injection, then every creation step (Awake and OnEnable),
    /// and, for a scene load, every before-first-frame step at once; otherwise Start runs before the next frame step.
    /// </summary>
    public void Register(GameObject root, Scene? scene, bool isSceneLoad)
    {
        var objects = new List<GameObject>();
        Collect(root, objects);
        if (root.Transform.Parent == null && scene != null && !scene.roots.Contains(root)) scene.roots.Add(root);
        RegisterMany(objects, scene, isSceneLoad);
    }

    public void RegisterScene(Scene scene)
    {
        var objects = new List<GameObject>();
        foreach (var r in scene.roots) Collect(r, objects);
        RegisterMany(objects, scene, isSceneLoad: true);
    }

    private void RegisterMany(List<GameObject> objects, Scene? scene, bool isSceneLoad)
    {
        var comps = new List<Component>();
        foreach (var go in objects)
        {
            go.World = world;
            go.Scene = scene;
            go.Registered = true;
            comps.AddRange(go.components);
        }
        foreach (var c in comps) world.Injector.InjectInto(c);
        var order = Ordered(comps);
        foreach (var c in order)
            if (c.GameObject.ActiveInHierarchy && !c.Removed) Wake(c);
        if (isSceneLoad) FlushStarts();
    }

    private List<Component> Ordered(List<Component> comps)
    {
        if (!world.ShufflePasses) return comps;
        var copy = new List<Component>(comps);
        world.Random.Shuffle(copy);
        return copy;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    private void Wake(Component c)
    {
        if (!c.lifeAwoken)
        {
            c.lifeAwoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.lifeEnabled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.lifeEnabled = true;
        updates.Add(c);
        fixedUpdates.Add(c);
        lateUpdates.Add(c);
        Call(c, "OnEnable", static x => x.OnEnable());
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

    public void OnComponentAdded(Component c)
    {
        world.Injector.InjectInto(c);
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.Removed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Wake(c);
        else if (!c.Enabled && c.lifeEnabled) Disable(c);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!go.IsAlive) return;
        if (active)
        {
            foreach (var c in go.components.ToArray())
                if (!c.Removed && go.ActiveInHierarchy) Wake(c);
        }
        else
        {
            world.Sequences.StopAll(go);
            foreach (var c in go.components.ToArray())
                if (c.lifeEnabled) Disable(c);
        }
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) OnHierarchyActiveChanged(child.GameObject, active);
    }

    // ---- the frame ----

    public void FlushStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = Ordered(new List<Component>(pendingStart));
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.lifeStarted || !c.IsAlive || !c.IsActiveAndEnabled) continue;
                c.lifeStarted = true;
                Call(c, "Start", static x => x.Start());
            }
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run("FixedUpdate", static c => c.FixedUpdate());
    public void RunUpdate() => updates.Run("Update", static c => c.Update());
    public void RunLateUpdate() => lateUpdates.Run("LateUpdate", static c => c.LateUpdate());

    internal void Call(Component c, string what, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { world.ReportError($"{c}.{what}", e); }
    }

    // ---- destruction ----

    public void RequestDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { delayed.Add((go, world.TimeExact + delay)); return; }
        if (go.DestroyRequested) return;
        go.DestroyRequested = true;
        destroyQueue.Add(go);
    }

    public void RequestDestroy(Component c) => componentDestroyQueue.Add(c);

    public void ProcessDestroyed()
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (world.TimeExact + 1e-9 < delayed[i].at) continue;
            RequestDestroy(delayed[i].go, 0f);
            delayed.RemoveAt(i);
        }
        while (componentDestroyQueue.Count > 0)
        {
            var batch = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in batch) DestroyComponentNow(c);
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) DestroyNow(go);
        }
    }

    /// <summary>Destroys at once (scene replacement, or the end-of-frame queue).</summary>
    public void DestroyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        var objects = new List<GameObject>();
        Collect(go, objects);
        foreach (var o in objects)
        {
            world.Sequences.StopAll(o);
            foreach (var c in o.components.ToArray())
            {
                if (c.lifeEnabled) Disable(c);
                if (c.lifeAwoken) Call(c, "OnDestroy", static x => x.OnDestroy());
            }
        }
        foreach (var o in objects) { o.IsAlive = false; o.Registered = false; }
        go.Transform.DetachFromParentSilently();
        go.Scene?.roots.Remove(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Removed) return;
        world.Sequences.StopAllOf(c);
        if (c.lifeEnabled) Disable(c);
        if (c.lifeAwoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.Removed = true;
        c.GameObject.components.Remove(c);
    }
}
