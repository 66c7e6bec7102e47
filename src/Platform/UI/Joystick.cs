using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The on-screen joystick. A press on the lower part of the screen that is not on the interface
/// puts its base there; dragging deflects it by offset / radius; letting go centres it. WASD and the
/// arrows steer while it is not dragged, and an axis forced by the autoplayer or a test wins over both.
/// The world's <see cref="UiSystem"/> updates it right after the input poll, before any game code runs.
/// </summary>
public sealed class Joystick : Component
{
    private Vector2 direction;
    private bool released;

    /// <summary>Full deflection, in canvas units (reference pixels).</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>Share of the screen height, from the top, where a press does not start the joystick.</summary>
    public float TopExclusion { get; set; } = 1f / 3f;

    /// <summary>Deflections shorter than this share of the radius read as zero.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public float Horizontal => direction.X;
    public float Vertical => direction.Y;

    /// <summary>The deflection, x right and y up the screen, at most 1 long.</summary>
    public Vector2 Direction => direction;

    /// <summary>Being dragged by the pointer.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the drag began, in screen pixels from the top left: the backend draws the base there.</summary>
    public Vector2 BasePosition { get; private set; }

    /// <summary>Where the knob is drawn, in screen pixels: the base moved by the deflection.</summary>
    public Vector2 KnobPosition => BasePosition + new Vector2(direction.X, -direction.Y) * RadiusPixels;

    /// <summary>The radius in screen pixels, scaled with the window like the interface.</summary>
    public float RadiusPixels => Radius * PixelScale;

    /// <summary>
    /// Lets go: the axes return to zero and a drag in progress ends until the pointer is pressed again.
    /// </summary>
    public void Release()
    {
        released = IsHeld;
        IsHeld = false;
        direction = Vector2.Zero;
    }

    protected internal override void OnEnable() => World.Ui().AddJoystick(this);

    protected internal override void OnDisable()
    {
        World.Ui().RemoveJoystick(this);
        IsHeld = false;
        direction = Vector2.Zero;
    }

    /// <summary>Whether a press at this screen point may start the joystick (before the interface had its say).</summary>
    public bool InActiveArea(Vector2 screen) => screen.Y >= World.ScreenSize.Y * Math.Clamp(TopExclusion, 0f, 1f);

    internal bool TryBegin(Vector2 screen)
    {
        if (!InActiveArea(screen)) return false;
        IsHeld = true;
        released = false;
        BasePosition = screen;
        direction = Vector2.Zero;
        return true;
    }

    internal void Tick(InputState input)
    {
        if (IsHeld && !input.PointerHeld) IsHeld = false;
        if (!input.PointerHeld) released = false;

        if (input.JoystickOverride is { } forced) { direction = ClampLength(forced); return; }
        if (IsHeld)
        {
            var offset = input.PointerPosition - BasePosition;
            var v = new Vector2(offset.X, -offset.Y) / MathF.Max(RadiusPixels, 1e-3f);
            direction = v.Length() < DeadZone ? Vector2.Zero : ClampLength(v);
            return;
        }
        direction = released ? Vector2.Zero : ClampLength(input.KeyboardAxis);
    }

    private float PixelScale
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            if (canvas != null && !canvas.IsWorldSpace) return canvas.ScaleFactor;
            float h = World.ScreenSize.Y;
            return h <= 0 ? 1f : h / 1280f;
        }
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
