/*
 * Steers an on-screen joystick with a held pointer, a key and a forced axis, and checks the
 * direction it reports. A press in the lower part of the screen sets the base, and later pointer
 * positions are measured from there. Pointer changes take effect when the host steps, so each move
 * is followed by a step before anything is asserted.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Puts a joystick with a radius of 100 canvas units on a fresh canvas, so that at 1280 high a
    /// 100-pixel drag means full deflection.
    /// </summary>
    private static (UiFixture ui, Joystick stick) Make(Vector2? screen = null)
    {
        var ui = new UiFixture(screen);
        var stick = ui.World.CreateObject("joystick", ui.Canvas.Transform).AddComponent<Joystick>();
        stick.Radius = 100;
        return (ui, stick);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void Dragging_deflects_by_offset_over_radius_and_letting_go_centres_it(float width, float height)
    {
        var (ui, stick) = Make(new Vector2(width, height));
        // The radius grows with the window height: 100 units are 100 pixels at 1280 and 150 pixels
        // at 1920.
        float r = 100 * height / 1280f;
        var start = new Vector2(width / 2, height * 0.8f);

        ui.Host.HoldPointer(start);
        ui.Host.Step();
        Assert.True(stick.IsHeld);
        // The base moves to wherever the press lands, so the press itself causes no deflection.
        Assert.Equal(start, stick.BasePosition);

        ui.Host.HoldPointer(start + new Vector2(r / 2, 0));
        ui.Host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);

        // Up the screen is a positive vertical axis; beyond the radius it stays at full deflection.
        ui.Host.HoldPointer(start + new Vector2(0, -3 * r));
        ui.Host.Step();
        Assert.Equal(1f, stick.Vertical, 3);
        // The pointer is three radii away, but the knob stops one radius from the base.
        Assert.Equal(start + new Vector2(0, -r), stick.KnobPosition);

        ui.Host.ReleasePointer();
        ui.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_press_on_the_top_of_the_screen_does_not_start_it()
    {
        var (ui, stick) = Make();
        // 200 of 1280 is near the top. The later move of 100 pixels would be full deflection if
        // the press had been accepted.
        ui.Host.HoldPointer(new Vector2(360, 200));
        ui.Host.RunFrames(2);
        ui.Host.HoldPointer(new Vector2(460, 200));
        ui.Host.Step();

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Release_centres_it_until_the_pointer_is_pressed_again()
    {
        var (ui, stick) = Make();
        ui.Host.HoldPointer(new Vector2(360, 1000));
        ui.Host.Step();
        ui.Host.HoldPointer(new Vector2(460, 1000));
        ui.Host.Step();
        Assert.Equal(1f, stick.Horizontal, 3);

        // The pointer is still down after this call, so the next move must not restart the drag;
        // that takes a real release and a new press.
        stick.Release();
        ui.Host.HoldPointer(new Vector2(300, 1000));
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        ui.Host.ReleasePointer();
        ui.Host.Step();
        ui.Host.HoldPointer(new Vector2(360, 1000));
        ui.Host.Step();
        // Moving 100 pixels down the screen is a full radius, which gives -1 because the vertical
        // axis points up.
        ui.Host.HoldPointer(new Vector2(360, 1100));
        ui.Host.Step();
        Assert.Equal(-1f, stick.Vertical, 3);
    }

    [Fact]
    public void A_forced_axis_wins_over_the_drag_and_keys_steer_without_one()
    {
        var (ui, stick) = Make();
        ui.Host.SetKey(Key.D, true);
        ui.Host.Step();
        Assert.Equal(new Vector2(1, 0), stick.Direction);

        ui.Host.HoldPointer(new Vector2(360, 1000));
        ui.Host.Step();
        ui.Host.HoldPointer(new Vector2(360, 1050));
        // The drag of 50 pixels down alone would give -0.5, so a result of +1 can only come from
        // the forced axis.
        ui.Host.SetJoystick(new Vector2(0, 1));
        ui.Host.Step();
        Assert.Equal(new Vector2(0, 1), stick.Direction);

        // Null hands control back to the drag, which was kept meanwhile: 50 of 100 pixels down
        // gives -0.5, and the D key, still held, adds nothing.
        ui.Host.SetJoystick(null);
        ui.Host.Step();
        Assert.Equal(-0.5f, stick.Vertical, 3);
    }
}
