
namespace SnackStack.Platform;

/// <summary>
/// The keyboard side of a world's screens (<c>ScreenKeys.Of(world)</c>): right after each input poll, the
/// top-most open <see cref="KeyboardScreen"/> takes Enter, Escape and Tab, and takes those presses out
/// of the frame so the game under the screen does not see them too.
/// </summary>
public sealed class ScreenKeys : WorldSystem
{
    private readonly List<KeyboardScreen> open = new();
    private readonly List<Button> scratch = new();

    internal ScreenKeys(World world) : base(world) { }

    public static ScreenKeys Of(World world) => world.screenKeys;

    /// <summary>The screen the keys go to: the one opened last that is still open.</summary>
    public KeyboardScreen? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>The button Tab moved to, shown with a ring; none until Tab is pressed on the screen.</summary>
    public Button? Focused { get; private set; }

    internal void Opened(KeyboardScreen screen)
    {
        open.Remove(screen);
        open.Add(screen);
        Focused = null;
    }

    internal void Closed(KeyboardScreen screen)
    {
        open.Remove(screen);
        if (Focused != null && IsInside(Focused.Transform, screen.Transform)) Focused = null;
    }

    protected internal override void AfterInput()
    {
        var input = World.Input;
        // Screens closed by a scene change never said so.
        open.RemoveAll(static s => !s.IsAlive || !s.IsActiveAndEnabled);
        var top = Top;
        if (top == null) return;
        if (Focused != null && (!Focused.IsAlive || !Focused.IsInteractable)) Focused = null;
        if (input.WasKeyPressed(Key.Tab))
        {
            input.ConsumeKeyPress(Key.Tab);
            MoveFocus(top, backwards: input.IsKeyHeld(Key.Shift));
        }
        if (input.WasKeyPressed(Key.Enter))
        {
            input.ConsumeKeyPress(Key.Enter);
            (Focused ?? top.MainButton)?.Click();
        }
        else if (input.WasKeyPressed(Key.Escape) && top.CloseButton != null && top.IsAlive && top.IsActiveAndEnabled)
        {
            input.ConsumeKeyPress(Key.Escape);
            top.CloseButton.Click();
        }
    }

    private void MoveFocus(KeyboardScreen screen, bool backwards)
    {
        scratch.Clear();
        foreach (var b in screen.GetComponentsInChildren<Button>())
            if (b.IsInteractable) scratch.Add(b);
        if (scratch.Count == 0) { Focused = null; return; }
        int at = Focused == null ? -1 : scratch.IndexOf(Focused);
        int next = at < 0 ? (backwards ? scratch.Count - 1 : 0) : (at + (backwards ? -1 : 1) + scratch.Count) % scratch.Count;
        Focused = scratch[next];
    }

    private static bool IsInside(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
