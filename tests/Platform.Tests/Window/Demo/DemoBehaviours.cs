using System.Collections;
using System.Globalization;
using System.Numerics;

namespace SnackStack.Platform.Tests.Window.Demo;

/// <summary>Walks the cook with the joystick (or the keys, which the joystick reads) and turns it to face the way.</summary>
internal sealed class DemoWalker : Component
{
    private const float Speed = 4.2f;
    private Animator? animator;

    protected internal override void Start() => animator = GetComponent<Animator>();

    protected internal override void Update()
    {
        var sticks = World.Ui().Joysticks;
        var axis = sticks.Count > 0 ? sticks[0].Direction : World.Input.KeyboardAxis;
        var move = new Vector3(axis.X, 0, axis.Y);
        bool moving = move.LengthSquared() > 0.0025f;
        animator?.SetBool("IsRun", moving);
        if (!moving) return;
        var p = Transform.Position + move * Speed * World.DeltaTime;
        Transform.Position = new Vector3(Math.Clamp(p.X, -5.5f, 5.5f), 0, Math.Clamp(p.Z, -5.6f, 9.4f));
        var facing = MathUtil.LookRotation(move, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, 1f - MathF.Exp(-World.DeltaTime * 14f));
    }
}

/// <summary>A happy customer: cheers every few seconds.</summary>
internal sealed class DemoCheer : Component
{
    protected internal override void Start() => StartSequence(Cheer());

    private IEnumerator Cheer()
    {
        yield return Wait.Seconds(0.6f);
        while (true)
        {
            GetComponent<Animator>()?.SetTrigger("StartCheer");
            yield return Wait.Seconds(2.5f);
        }
    }
}

/// <summary>Fills a progress arc over four seconds, round and round, through "_Arc2".</summary>
internal sealed class DemoProgress : Component
{
    private ProgressArcRenderer? arc;

    protected internal override void Start() => arc = GetComponent<ProgressArcRenderer>();

    protected internal override void Update()
    {
        if (arc == null) return;
        float done = World.Time / 4f % 1f;
        arc.Material.SetInt(ProgressArcRenderer.ArcParameter, 360 - MathUtil.RoundToInt(done * 360f));
    }
}

/// <summary>A dashed guide line from the cook to the counter, its dashes running towards the counter.</summary>
internal sealed class DemoGuideLine : Component
{
    private static readonly Vector3 Target = new(-0.3f, 0, 6.3f);
    private LineRenderer? line;
    public Transform? From { get; set; }

    protected internal override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line != null) line.PositionCount = 2;
    }

    protected internal override void LateUpdate()
    {
        if (line == null || From == null) return;
        line.SetPosition(0, MathUtil.Flat(From.Position) + From.Forward * 0.5f);
        line.SetPosition(1, Target);
        line.TextureOffset = new Vector2(line.TextureOffset.X - World.DeltaTime * 1.8f, 0);
    }
}

/// <summary>A radial timer that fills in five seconds, then starts again.</summary>
internal sealed class DemoRadialTimer : Component
{
    private Image? image;

    protected internal override void Start() => image = GetComponent<Image>();

    protected internal override void Update()
    {
        if (image != null) image.FillAmount = 0.12f + World.Time / 5f % 1f * 0.88f;
    }
}

/// <summary>Breathes a canvas group's opacity.</summary>
internal sealed class DemoPulse : Component
{
    private CanvasGroup? group;

    protected internal override void Start() => group = GetComponent<CanvasGroup>();

    protected internal override void Update()
    {
        if (group != null) group.Alpha = 0.8f + 0.2f * MathF.Sin(World.Time * 2.2f);
    }
}

/// <summary>Counts taps into a text, with a pop and a light tap of haptics.</summary>
internal sealed class DemoTapCounter : Component
{
    [Inject] private ISoundPlayer? sound;
    [Inject] private IHaptics? haptics;
    private int taps;

    public Text? Label { get; set; }

    public void Tap()
    {
        taps++;
        if (Label != null) Label.Content = taps == 1 ? "Tapped once!" : string.Create(CultureInfo.InvariantCulture, $"Tapped {taps} times!");
        sound?.Play("pop");
        haptics?.Play(HapticPreset.LightImpact);
    }
}

/// <summary>Asks for a rewarded ad and pays 100 coins when it was watched to the end.</summary>
internal sealed class DemoAdButton : Component
{
    [Inject] private IAdNetwork? ads;
    [Inject] private ISoundPlayer? sound;
    [Inject] private IHaptics? haptics;
    private int money = 1250;

    public Text? Money { get; set; }

    public void Watch()
    {
        sound?.Play("click");
        if (ads == null) return;
        ads.ShowRewarded(GameObject, watched =>
        {
            if (!watched) return;
            money += 100;
            if (Money != null) Money.Content = money.ToString(CultureInfo.InvariantCulture);
            sound?.Play("money");
            haptics?.Play(HapticPreset.Success);
        }, "demo_coins");
    }
}
