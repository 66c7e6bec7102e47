using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A building's visual life: the work state (animators, particles, attached figures), a squash and
/// bounce when it takes or gives something, and the creation flourish when it is bought.
/// </summary>
public sealed class BuildAnimation : Component
{
    private const float HopTime = 0.4f, TiltTime = 1f, LandTime = 0.15f, HopHeight = 2f, TiltAngle = 45f, BurstScale = 2f;

    [Setting] private Animator[] animators = [];
    [Setting] private Animator[] workerAnimators = [];
    [Setting] private ParticleSystem[] particleSystems = [];
    [Setting] private GameObject[] hideOnCreateAnimation = [];
    [Setting] private Template? createParticleTemplate;
    [Setting] private Transform? bounceTransform;
    [Setting] private Vector3 bounceAmount = new(0.1f, 0.15f, 0.1f);
    [Setting] private float bounceTime = 0.3f;
    [Setting] private string buySoundId = "";
    [Setting] private AudioManager? audioManager;

    [Inject(Optional = true)] private AudioManager? levelAudioManager;

    private Vector3 startBounceScale = Vector3.One;

    public Vector3 StartBounceScale => startBounceScale;

    protected override void Awake()
    {
        if (bounceTransform != null) startBounceScale = bounceTransform.LocalScale;
        // The work state drives these effects; none may start by itself when it wakes after this one.
        foreach (var p in particleSystems) if (p != null) p.PlayOnAwake = false;
        ToggleOffAnimations();
    }

    public void ToggleOnAnimations() => SetWorking(true);

    public void ToggleOffAnimations() => SetWorking(false);

    private void SetWorking(bool on)
    {
        foreach (var a in animators) if (a != null) a.Enabled = on;
        foreach (var p in particleSystems)
        {
            if (p == null) continue;
            if (on) p.Play(); else p.Stop();
        }
        foreach (var w in workerAnimators) w?.SetBool("IsWork", on);
    }

    /// <summary>Squashes the bounce part and lets it spring back to its own size.</summary>
    public void Bounce()
    {
        var t = bounceTransform;
        if (t == null) return;
        var start = startBounceScale;
        World.Tweens.Sequence(t)
            .Append(t.DoScale(start - bounceAmount, bounceTime * 0.5f).SetEase(Ease.OutBack))
            .Append(t.DoScale(start, bounceTime).SetEase(Ease.OutBounce))
            .OnComplete(() => { if (t.GameObject.IsAlive) t.LocalScale = start; });
    }

    /// <summary>The bought building hops up with a tilt, lands, and bursts with its sound.</summary>
    public void CreateAnimation()
    {
        foreach (var go in hideOnCreateAnimation) go?.SetActive(false);
        var t = Transform;
        var p = t.LocalPosition;
        var r = t.LocalEulerAngles;
        var up = t.Parent == null ? p + Vector3.UnitY * HopHeight : t.Parent.InverseTransformPoint(t.Position + Vector3.UnitY * HopHeight);

        World.Tweens.Sequence(t)
            .Insert(0f, t.DoLocalMove(up, HopTime).SetEase(Ease.OutExpo))
            .Join(t.DoLocalRotate(r + new Vector3(0, 0, TiltAngle), TiltTime))
            .Insert(TiltTime, t.DoLocalMove(p, LandTime).SetEase(Ease.OutCubic))
            .Join(t.DoLocalRotate(r, LandTime))
            .OnComplete(FinishCreation);
    }

    private void FinishCreation()
    {
        foreach (var go in hideOnCreateAnimation) go?.SetActive(true);
        (audioManager ?? levelAudioManager)?.Play(buySoundId);
        if (createParticleTemplate == null) return;
        var burst = World.Instantiate(createParticleTemplate, Transform.Position, createParticleTemplate.Rotation);
        burst.Transform.LocalScale = new Vector3(BurstScale);
        var particles = burst.GetComponentInChildren<ParticleSystem>();
        World.Destroy(burst, particles?.Duration ?? 1f);
    }
}
