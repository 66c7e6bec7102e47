namespace SnackStack.Platform;

/// <summary>
/// Everything a world shows, as lists of enabled components that the backend draws from.
/// One per world (<see cref="RenderWorld.Render"/>); components join in OnEnable and leave in OnDisable.
/// It also runs the particle simulation after each frame, touching only systems that are playing.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<ParticleSystem> simulating = new();
    private int particleSeeds;

    internal RenderRegistry(World world) : base(world) { }

    /// <summary>
    /// Whether particle effects make particles. A run that never draws (headless) may switch it off to
    /// save the work; effects still play, loop and stop on time, only without particles to outlive them.
    /// </summary>
    public bool SimulateParticles { get; set; } = true;

    public RenderList<ShapeRenderer> Shapes { get; } = new();
    public RenderList<SpriteRenderer> Sprites { get; } = new();
    public RenderList<ProgressArcRenderer> Arcs { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<ParticleSystem> Particles { get; } = new();
    public RenderList<Animator> Animators { get; } = new();
    public RenderList<Light> Lights { get; } = new();

    /// <summary>Enabled cameras, the most recently enabled last.</summary>
    public RenderList<Camera> Cameras { get; } = new();

    /// <summary>Enabled follow cameras, the most recently enabled last.</summary>
    public RenderList<FollowCamera> FollowCameras { get; } = new();

    /// <summary>
    /// The camera the game looks through: the latest enabled one tagged "MainCamera", else the latest
    /// enabled one; none when the scene has no camera.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = Cameras.Count - 1; i >= 0; i--)
                if (Cameras[i].GameObject.CompareTag("MainCamera")) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[^1] : null;
        }
    }

    /// <summary>The follow camera that steers the main camera: highest priority, then the latest enabled.</summary>
    public FollowCamera? LiveFollowCamera
    {
        get
        {
            FollowCamera? best = null;
            for (int i = 0; i < FollowCameras.Count; i++)
            {
                var f = FollowCameras[i];
                if (best == null || f.Priority >= best.Priority) best = f;
            }
            return best;
        }
    }

    /// <summary>The first enabled light; the backend falls back to a soft default without one.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    public static RenderRegistry Of(World world) => world.render;

    /// <summary>A seed per particle system, so effects vary but never draw from the game's own random sequence.</summary>
    internal int NextParticleSeed() => unchecked(World.Seed * 486187739 + ++particleSeeds * 16777619);

    internal void StartSimulating(ParticleSystem p)
    {
        if (!simulating.Contains(p)) simulating.Add(p);
    }

    protected internal override void AfterFrame(float dt)
    {
        for (int i = simulating.Count - 1; i >= 0; i--)
        {
            var p = simulating[i];
            if (!p.Simulate(dt)) simulating.RemoveAt(i);
        }
    }
}

/// <summary>Reaches a world's render registry: <c>world.Render()</c>.</summary>
public static class RenderWorld
{
    public static RenderRegistry Render(this World world) => RenderRegistry.Of(world);
}
