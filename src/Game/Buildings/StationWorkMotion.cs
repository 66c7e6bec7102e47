using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The moving part of a station while it works, one motion per kind of work: a press stamps, a mixer
/// whisks round, an oven's glow breathes, a freezer's churn turns with a shiver, a topping shaker shakes.
/// It runs while the animator that the building's work state switches on is enabled, and settles back
/// to rest when the work stops.
/// </summary>
public sealed class StationWorkMotion : Component
{
    private const float SettleRate = 10f;

    [Setting] private WorkAnimation kind = WorkAnimation.Work;
    [Setting] private Transform? part;
    [Setting] private Animator? animator;
    [Setting] private float speed = 1f;
    [Setting] private float amount = 1f;

    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;
    private float phase;
    private float spin;
    private bool atRest = true;

    public WorkAnimation Kind => kind;

    /// <summary>Whether the part is in motion now.</summary>
    public bool IsWorking => animator != null && animator.IsActiveAndEnabled;

    protected override void Awake()
    {
        if (part == null) return;
        restPosition = part.LocalPosition;
        restRotation = part.LocalRotation;
        restScale = part.LocalScale;
    }

    protected override void Update()
    {
        if (part == null) return;
        float dt = World.DeltaTime;
        if (!IsWorking)
        {
            if (!atRest) Settle(dt);
            return;
        }
        atRest = false;
        phase += dt * speed;
        float cycle = phase * MathF.Tau;
        switch (kind)
        {
            case WorkAnimation.Press:
                // A quick stamp down, a slower lift.
                float stamp = MathF.Pow(MathF.Abs(MathF.Sin(cycle * 1.2f)), 3f);
                part.LocalPosition = restPosition - Vector3.UnitY * (0.28f * amount * stamp);
                break;
            case WorkAnimation.Mixer:
                spin += dt * speed * 720f;
                part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * MathUtil.Deg2Rad)
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f * amount * MathF.Sin(cycle * 3f));
                break;
            case WorkAnimation.Bake:
                float glow = 1f + 0.09f * amount * (0.5f + 0.5f * MathF.Sin(cycle * 2f));
                part.LocalScale = restScale * glow;
                break;
            case WorkAnimation.Cold:
                spin += dt * speed * 200f;
                part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * MathUtil.Deg2Rad);
                part.LocalPosition = restPosition + Vector3.UnitX * (0.015f * amount * MathF.Sin(cycle * 14f));
                break;
            case WorkAnimation.Topping:
                float shake = MathF.Sin(cycle * 4f);
                part.LocalPosition = restPosition + Vector3.UnitX * (0.08f * amount * shake);
                part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f * amount * shake);
                break;
            default:
                part.LocalPosition = restPosition + Vector3.UnitY * (0.05f * amount * MathF.Abs(MathF.Sin(cycle * 2f)));
                break;
        }
    }

    private void Settle(float dt)
    {
        float k = 1f - MathF.Exp(-SettleRate * dt);
        part!.LocalPosition = Vector3.Lerp(part.LocalPosition, restPosition, k);
        part.LocalRotation = Quaternion.Slerp(part.LocalRotation, restRotation, k);
        part.LocalScale = Vector3.Lerp(part.LocalScale, restScale, k);
        spin = 0;
        if (Vector3.DistanceSquared(part.LocalPosition, restPosition) < 1e-8f && Vector3.DistanceSquared(part.LocalScale, restScale) < 1e-8f
            && MathF.Abs(Quaternion.Dot(part.LocalRotation, restRotation)) > 0.99999f)
        {
            part.LocalPosition = restPosition;
            part.LocalRotation = restRotation;
            part.LocalScale = restScale;
            atRest = true;
        }
    }
}
