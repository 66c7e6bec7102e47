using System.Numerics;

namespace SnackStack.Platform;

/// <summary>Where live particles are kept: world space (they stay behind as the emitter moves) or the emitter's local space.</summary>
public enum ParticleSpace { World, Local }

/// <summary>One live particle; the backend draws it as a small camera-facing quad or dot.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 at birth, 1 at death: the backend fades and shrinks by it.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>
/// A small particle effect: a burst at each start of its cycle and a steady rate while it plays. The
/// simulation runs in the model (so headless and windowed runs match) and only while particles live;
/// the backend draws <see cref="LiveParticles"/>. Random spread comes from the effect's own seed.
/// </summary>
public sealed class ParticleSystem : Component, IListSlot
{
    private Particle[] particles = Array.Empty<Particle>();
    private int live;
    private float cycleTime;
    private float emitCarry;
    private bool emitting;
    private bool simulating;
    private bool burstOnEnable;
    private GameRandom? random;

    int IListSlot.ListSlot { get; set; } = -1;

    // ---- main module ----
    /// <summary>Length of one cycle in seconds; effects that remove themselves wait this long.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 0.8f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.15f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; the backend blends towards it.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public int MaxParticles { get; set; } = 64;

    // ---- emission and shape ----
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; } = 12;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }
    /// <summary>Half-angle in degrees of the cone around the emitter's local up; 180 sprays every way.</summary>
    public float SpreadAngle { get; set; } = 35f;
    /// <summary>Particles start this far from the centre, at random.</summary>
    public float Radius { get; set; }

    /// <summary>Emitting, or with particles still alive from the last cycle.</summary>
    public bool IsPlaying => emitting || live > 0;
    public bool IsEmitting => emitting;
    public float Time => cycleTime;
    public int ParticleCount => live;

    /// <summary>The live particles, in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, live);

    protected internal override void Awake()
    {
        random = new GameRandom(World.Render().NextParticleSeed());
    }

    protected internal override void OnEnable()
    {
        var r = World.Render();
        r.Particles.Add(this);
        if (PlayOnAwake && !emitting && live == 0) { Play(); return; }
        if (burstOnEnable) { burstOnEnable = false; Emit(BurstCount); }
        if (IsPlaying) Wake(r);
    }

    protected internal override void OnDisable()
    {
        World.Render().Particles.Remove(this);
        simulating = false;
    }

    /// <summary>Starts a cycle with its burst; a system already emitting carries on as it is.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        cycleTime = 0;
        emitCarry = 0;
        // Played before it is shown: the burst comes when it appears.
        if (GameObject.World == null || !GameObject.Registered || !IsActiveAndEnabled) { burstOnEnable = true; return; }
        Emit(BurstCount);
        Wake(World.Render());
    }

    /// <summary>Stops emitting; particles already out live their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) live = 0;
    }

    public void Clear() => live = 0;

    private void Wake(RenderRegistry r)
    {
        if (simulating) return;
        simulating = true;
        r.StartSimulating(this);
    }

    /// <summary>Advances one frame; false when there is nothing left to simulate.</summary>
    internal bool Simulate(float dt)
    {
        if (!simulating || !IsAlive || !IsActiveAndEnabled) { simulating = false; return false; }
        if (emitting)
        {
            cycleTime += dt;
            if (RateOverTime > 0)
            {
                emitCarry += RateOverTime * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }
            if (cycleTime >= Duration)
            {
                if (Loop) { cycleTime -= Duration; Emit(BurstCount); }
                else emitting = false;
            }
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = live - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p = particles[--live]; continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (IsPlaying) return true;
        simulating = false;
        return false;
    }

    private void Emit(int count)
    {
        if (count <= 0 || MaxParticles <= 0 || !World.Render().SimulateParticles) return;
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
        random ??= new GameRandom(World.Render().NextParticleSeed());
        bool world = SimulationSpace == ParticleSpace.World;
        var origin = world ? Transform.Position : Vector3.Zero;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count && live < MaxParticles; i++)
        {
            var dir = Vector3.Transform(RandomInCone(), rotation);
            particles[live++] = new Particle
            {
                Position = origin + dir * (Radius * random.Value),
                Velocity = dir * StartSpeed,
                Age = 0,
                Lifetime = StartLifetime,
                Size = StartSize,
            };
        }
    }

    private Vector3 RandomInCone()
    {
        float spread = Math.Clamp(SpreadAngle, 0, 180) * MathUtil.Deg2Rad;
        float cosMax = MathF.Cos(spread);
        float y = 1 - random!.Value * (1 - cosMax);
        float around = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
        return new Vector3(r * MathF.Cos(around), y, r * MathF.Sin(around));
    }
}
