namespace SnackStack.Platform;

/// <summary>
/// A tappable control. A press that lands on it and a release still on it is a click; a button that
/// is not interactable still catches the tap (so the joystick ignores it) but does nothing.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Whether a tap runs its handlers; shown greyed otherwise.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tap handlers, from scene data or code.</summary>
    [Setting] public SceneEvent OnClick { get; private set; } = new();

    /// <summary>The image that shows the pressed look; the object's own image when not set.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>Held down by the pointer, which is still over it: the backend draws it pressed in.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableOf(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    /// <summary>Runs the tap handlers as a tap would: only when it can be used.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        try { OnClick.Invoke(); }
        catch (Exception e) { World.ReportError($"{this}.OnClick", e); }
        return true;
    }

    protected internal override void OnDisable() => IsPressed = false;
}
