namespace SnackStack.Platform;

/// <summary>
/// Makes a screen usable from the keyboard: while it is the top-most open screen, Enter presses its main
/// button (or the button that has the focus), Escape its close button, and Tab moves the focus over its
/// buttons. The screen opened last is the top-most one.
/// </summary>
public sealed class KeyboardScreen : Component
{
    /// <summary>The button Enter presses when no button has the focus.</summary>
    [Setting] public Button? MainButton { get; set; }

    /// <summary>The button Escape presses; none: Escape leaves this screen alone.</summary>
    [Setting] public Button? CloseButton { get; set; }

    protected internal override void OnEnable() => ScreenKeys.Of(World).Opened(this);

    protected internal override void OnDisable() => ScreenKeys.Of(World).Closed(this);
}
