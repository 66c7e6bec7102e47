using System.Numerics;

namespace SnackStack.Platform;

public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab,
    F1, F2, F3, F4, F5, F12, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    B, C, E, G, H, M, N, P, Q, R, T, Shift,
}

/// <summary>Fills the input state once per frame (the window's mouse and keys, or a script).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// The primary pointer and the keyboard as the game reads them in a frame. Hosts set the raw "held"
/// state; presses and releases are derived per frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> heldLastFrame = new();
    private readonly HashSet<Key> pressed = new();
    private bool pointerHeldLastFrame;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Set by the UI when this frame's press landed on a control, so the joystick ignores it.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>An axis forced by the autoplayer or a test, in place of a dragged joystick. Null: none.</summary>
    public Vector2? JoystickOverride { get; set; }

    /// <summary>Whether the window has the keyboard focus; headless runs always do.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Takes a press out of this frame, so that one key press does one thing (closing a popup, not pausing too).</summary>
    public bool ConsumeKeyPress(Key key) => pressed.Remove(key);

    public void SetKey(Key key, bool down)
    {
        if (down) held.Add(key); else held.Remove(key);
    }

    public bool IsKeyHeld(Key key) => held.Contains(key);
    public bool IsAnyKeyHeld => held.Count > 0;
    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>WASD and the arrows as a walking axis (x right, y up the screen).</summary>
    public Vector2 KeyboardAxis
    {
        get
        {
            float x = (IsKeyHeld(Key.D) || IsKeyHeld(Key.Right) ? 1 : 0) - (IsKeyHeld(Key.A) || IsKeyHeld(Key.Left) ? 1 : 0);
            float y = (IsKeyHeld(Key.W) || IsKeyHeld(Key.Up) ? 1 : 0) - (IsKeyHeld(Key.S) || IsKeyHeld(Key.Down) ? 1 : 0);
            var v = new Vector2(x, y);
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }
    }

    internal void BeginFrame()
    {
        PointerPressed = PointerHeld && !pointerHeldLastFrame;
        PointerReleased = !PointerHeld && pointerHeldLastFrame;
        pointerHeldLastFrame = PointerHeld;
        if (PointerPressed) PointerOverUi = false;
        pressed.Clear();
        foreach (var k in held) if (!heldLastFrame.Contains(k)) pressed.Add(k);
        heldLastFrame.Clear();
        foreach (var k in held) heldLastFrame.Add(k);
    }
}
