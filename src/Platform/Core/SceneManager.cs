namespace SnackStack.Platform;

/// <summary>A failure in content data: the file, the JSON path inside it and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"content error in {File} at {JsonPath}: {Message}";
}

/// <summary>Builds detached scenes by name (from content files, or from code in tests).</summary>
public interface ISceneProvider
{
    /// <summary>Builds the scene's objects without waking them; answers an error instead when the data is bad.</summary>
    Scene? Build(string name, World world, out ContentError? error);

    bool Exists(string name);

    /// <summary>Starts building a scene a piece at a time; a provider that cannot answers one piece.</summary>
    ISceneBuild BeginBuild(string name, World world) => new WholeSceneBuild(this, name, world);
}

/// <summary>A background load with held activation, as the loading cover drives it.</summary>
public sealed class SceneLoadOperation
{
    internal Scene? built;

    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>While false the built scene waits; progress stops at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 while building, 0.9 when built and held, 1 once active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public ContentError? Error { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete() => Completed?.Invoke(this);
}

/// <summary>Loads scenes by name and replaces the active scene with a loaded one.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private SceneLoadOperation? pending;
    private ISceneBuild? building;

    internal SceneManager(World world) => this.world = world;

    public ISceneProvider? Provider { get; set; }
    public Scene? ActiveScene { get; private set; }

    /// <summary>The first content error met while loading; the host stops the run with exit code 3.</summary>
    public ContentError? FatalError { get; private set; }

    public event Action<Scene>? SceneActivated;

    /// <summary>Holds a built scene back while it answers true: a replay brings each level up on the frame its recording did.</summary>
    public Func<string, bool>? HoldActivation { get; set; }

    public bool Exists(string name) => Provider?.Exists(name) ?? false;

    /// <summary>
    /// Milliseconds of each frame that a background load may spend building, at least one piece a frame, so
    /// that a level comes together over frames behind the cover (the window); a piece that reads a file for the
    /// first time starts a frame of its own. None builds the whole scene in the frame it is asked for (headless,
    /// where frames are not real time).
    /// </summary>
    public double? BuildMillisecondsPerFrame { get; set; }

    /// <summary>A background load is under way: being built, or built and waiting to come up.</summary>
    public bool IsLoading => pending != null;

    /// <summary>Starts building a scene in the background; the current scene keeps running meanwhile.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (pending != null) return pending;
        pending = new SceneLoadOperation(name);
        return pending;
    }

    /// <summary>Builds and activates a scene at once (the host's first scene, tests).</summary>
    public bool LoadScene(string name)
    {
        var op = new SceneLoadOperation(name);
        Build(op);
        if (op.built == null) return false;
        Activate(op);
        return true;
    }

    /// <summary>Activates a scene built in code (tests and tools).</summary>
    public void Activate(Scene scene)
    {
        var op = new SceneLoadOperation(scene.Name) { built = scene };
        Activate(op);
    }

    internal void Tick()
    {
        if (pending == null || pending.built != null || pending.Error != null) return;
        if (BuildMillisecondsPerFrame is { } budget) BuildSome(pending, budget);
        else Build(pending);
        if (pending.Error != null) pending = null;
    }

    /// <summary>Builds pieces of the pending scene until this frame's share of time is spent.</summary>
    private void BuildSome(SceneLoadOperation op, double budgetMs)
    {
        if (Provider == null)
        {
            Build(op);
            return;
        }
        building ??= Provider.BeginBuild(op.SceneName, world);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool done;
        do done = building.Step();
        while (!done && !building.NextPieceReadsFile && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        if (!done)
        {
            op.Progress = LoadedProgress * building.Done;
            return;
        }
        var build = building;
        building = null;
        Built(op, build.Scene, build.Error);
    }

    internal void ActivateIfReady()
    {
        var op = pending;
        if (op?.built == null || !op.AllowSceneActivation || HoldActivation?.Invoke(op.SceneName) == true) return;
        pending = null;
        Activate(op);
    }

    private void Build(SceneLoadOperation op)
    {
        if (Provider == null)
        {
            op.Error = new ContentError(op.SceneName, "$", "no scene provider");
        }
        else
        {
            op.built = Provider.Build(op.SceneName, world, out var error);
            op.Error = error;
        }
        Built(op, op.built, op.Error);
    }

    private void Built(SceneLoadOperation op, Scene? scene, ContentError? error)
    {
        op.built = scene;
        op.Error = error;
        if (op.built == null && op.Error == null)
            op.Error = new ContentError(op.SceneName, "$", "scene not found");
        if (op.Error != null)
        {
            FatalError ??= op.Error;
            world.Log.Error(op.Error.ToString());
            return;
        }
        op.Progress = LoadedProgress;
    }

    /// <summary>The progress of a built scene held back from activation.</summary>
    public const float LoadedProgress = 0.9f;

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.built!;
        if (ActiveScene != null)
        {
            ActiveScene.IsActive = false;
            foreach (var root in ActiveScene.roots.ToArray()) world.Lifecycle.DestroyNow(root);
        }
        ActiveScene = scene;
        scene.IsActive = true;
        world.Injector.BindSceneSingletons(scene);
        world.Lifecycle.RegisterScene(scene);
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(scene);
        op.Complete();
    }
}
