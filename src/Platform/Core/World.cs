using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The running game: clock, objects, the frame loop and the systems every component reaches.
/// One frame: input poll (the interface and the screens' keys take theirs); zero or more physics steps of
/// 0.02 s (every FixedUpdate, the physics step and its trigger callbacks, sequences waiting for the step);
/// every Update; timed sequences resume; tweens advance; every LateUpdate; scene loading; objects
/// destroyed this frame are removed; particles move. The host draws afterwards.
/// </summary>
public sealed class World
{
    public const float FixedDeltaTime = 0.02f;
    private double fixedAccumulator;

    public World(int seed = 0, ILog? log = null)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        Log = log ?? new ConsoleLog();
        Lifecycle = new Lifecycle(this);
        Injector = new Injector();
        Scenes = new SceneManager(this);
        ui = new UiSystem(this);
        screenKeys = new ScreenKeys(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenManager(this);
        render = new RenderRegistry(this);
        // The frame order: at each point of the frame the systems run in this order.
        systems = [ui, screenKeys, Physics, Navigation, Sequences, Tweens, render];
        Injector.Bind(this);
        Injector.Bind(Log);
    }

    // Looped over directly: the frame visits every system four times.
    private readonly WorldSystem[] systems;
    internal readonly UiSystem ui;
    internal readonly ScreenKeys screenKeys;
    internal readonly RenderRegistry render;

    public int Seed { get; }
    public GameRandom Random { get; }
    public ILog Log { get; set; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public Injector Injector { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }

    /// <summary>Every system of the world, in frame order.</summary>
    public IReadOnlyList<WorldSystem> Systems => systems;
    internal Lifecycle Lifecycle { get; }

    /// <summary>Shuffle the order within each lifecycle pass (the headless host does, from the seed).</summary>
    public bool ShufflePasses { get; set; }

    /// <summary>Game time in seconds since the world began, at this frame.</summary>
    public float Time => (float)TimeExact;
    public double TimeExact { get; private set; }

    /// <summary>Length of the current step: the frame's, or 0.02 inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }

    /// <summary>The frame's length on the host's clock, whatever <see cref="TimeScale"/> says.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>How fast game time runs against the host's clock: 0 holds the game still (under an ad, while paused), 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }
    private float timeScale = 1f;

    public bool InFixedStep { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }

    /// <summary>Target frame rate and vertical sync as the game asks for them; the window host honours them.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; } = 1;

    /// <summary>Screen size in pixels that the UI lays itself out in.</summary>
    public Vector2 ScreenSize { get; set; } = new(720, 1280);

    /// <summary>Pixels at the bottom of the screen that the interface keeps clear: the ad banner's strip.</summary>
    public float ScreenBottomInset
    {
        get => screenBottomInset;
        set => screenBottomInset = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }
    private float screenBottomInset;

    /// <summary>The first failure of a component callback; the headless host rethrows it in tests.</summary>
    public Exception? FirstError { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Hooks the host and systems add to a frame without the world knowing them.</summary>
    public event Action? AfterFrame;

    /// <summary>Runs right after the input poll, before any game code: the interface claims taps and moves the joystick here.</summary>
    public event Action? InputPolled;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        dt *= timeScale;
        FrameDeltaTime = dt;
        TimeExact += dt;
        InputSource?.Poll(Input);
        Input.BeginFrame();
        var systems = this.systems;
        for (int i = 0; i < systems.Length; i++) systems[i].AfterInput();
        InputPolled?.Invoke();

        Lifecycle.FlushStarts();
        fixedAccumulator += dt;
        while (fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            fixedAccumulator -= FixedDeltaTime;
            FixedStepCount++;
            InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < systems.Length; i++) systems[i].FixedStep();
            InFixedStep = false;
            Lifecycle.FlushStarts();
        }
        Lifecycle.RunUpdate();
        for (int i = 0; i < systems.Length; i++) systems[i].AfterUpdate(dt);
        Lifecycle.RunLateUpdate();
        Scenes.Tick();
        Lifecycle.ProcessDestroyed();
        Scenes.ActivateIfReady();
        for (int i = 0; i < systems.Length; i++) systems[i].AfterFrame(dt);
        AfterFrame?.Invoke();
    }

    // ---- objects ----

    /// <summary>Creates an empty live object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this);
        if (parent != null) go.Transform.SetParent(parent, false);
        Lifecycle.Register(go, parent?.GameObject.Scene ?? Scenes.ActiveScene, isSceneLoad: false);
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = template.Build(this);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        Lifecycle.Register(go, parent?.GameObject.Scene ?? Scenes.ActiveScene, isSceneLoad: false);
        return go;
    }

    /// <summary>Instantiates under a parent, keeping the template's own local placement.</summary>
    public GameObject Instantiate(Template template, Transform parent)
    {
        var go = template.Build(this);
        go.Transform.SetParent(parent, false);
        Lifecycle.Register(go, parent.GameObject.Scene ?? Scenes.ActiveScene, isSceneLoad: false);
        return go;
    }

    public GameObject Instantiate(Template template) =>
        Instantiate(template, template.Position, template.Rotation);

    public T? Instantiate<T>(Template template, Transform parent) where T : class =>
        Instantiate(template, parent).GetComponent<T>();

    public T? Instantiate<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(template, position, rotation, parent).GetComponent<T>();

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || !go.IsAlive) return;
        Lifecycle.RequestDestroy(go, delay);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.Removed) return;
        Lifecycle.RequestDestroy(c);
    }

    internal void ReportError(string where, Exception e)
    {
        ErrorCount++;
        FirstError ??= new InvalidOperationException($"{where}: {e.Message}", e);
        Log.Error($"{where} failed: {e}");
    }
}
