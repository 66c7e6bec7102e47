/*
 * Drives buttons through simulated pointer input and checks when a click counts, who receives it
 * and what blocks it. UiFixture builds the canvas, the buttons and a click counter for each. Tests
 * that care about a single frame queue input on the host and step it themselves; the others use
 * the fixture's Tap, which runs the press and the release together. Overlapping boxes at the same
 * centre are used to see which one wins.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_tap_inside_clicks_once_and_the_press_belongs_to_the_interface()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("buy", position: new Vector2(0, -300));
        // The joystick shares the canvas and would react to a press of its own, so its staying
        // idle shows that the button kept the press.
        var joystick = ui.World.CreateObject("joystick", ui.Canvas.Transform).AddComponent<Joystick>();

        ui.Host.Tap(UiFixture.CenterOf(button));
        // The first step handles only the press, so the button is down but nothing has been
        // clicked; the click arrives with the release in the second step.
        ui.Host.Step();
        Assert.True(ui.World.Input.PointerOverUi);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks());
        ui.Host.Step();

        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Pressing_then_sliding_off_before_letting_go_is_not_a_click()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("buy");
        var center = UiFixture.CenterOf(button);

        ui.Host.HoldPointer(center);
        ui.Host.RunFrames(2);
        // The button is 100 high and so reaches 50 from its centre; 300 pixels down is well
        // outside it, and the press is dropped while the pointer is still held.
        ui.Host.HoldPointer(center + new Vector2(0, 300));
        ui.Host.Step();
        Assert.False(button.IsPressed);
        ui.Host.ReleasePointer();
        ui.Host.Step();

        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// Either lock alone is enough to stop the click: the button's own flag in the first case, the
    /// flag of a group above it in the second. The pointer still counts as over the interface in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_locked_button_or_group_ignores_taps_but_still_keeps_them_from_the_world(bool buttonInteractable, bool groupInteractable)
    {
        var ui = new UiFixture();
        var group = ui.Box("screen", size: new Vector2(600, 600)).GameObject.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        var (button, clicks) = ui.Button("buy", group.Transform);
        button.Interactable = buttonInteractable;

        ui.Tap(UiFixture.CenterOf(button));

        Assert.Equal(0, clicks());
        Assert.True(ui.World.Input.PointerOverUi);
    }

    [Fact]
    public void A_removed_handler_no_longer_runs()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("mute");
        int other = 0;
        Action handler = () => other++;
        button.OnClick.AddListener(handler);

        ui.Tap(UiFixture.CenterOf(button));
        // The first tap runs both handlers and the second only the fixture's counter, hence 1
        // against 2. Removal works because the same delegate instance is passed to both calls.
        button.OnClick.RemoveListener(handler);
        ui.Tap(UiFixture.CenterOf(button));

        Assert.Equal(1, other);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void The_top_most_button_takes_the_tap_and_a_faded_out_cover_takes_nothing()
    {
        var ui = new UiFixture();
        var (below, belowClicks) = ui.Button("below");
        // Both buttons sit at the canvas centre, and the later sibling lies on top and takes the
        // tap.
        var (above, aboveClicks) = ui.Button("above");
        ui.Tap(UiFixture.CenterOf(above));
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        above.GameObject.SetActive(false);
        var cover = ui.Box("cover", size: new Vector2(720, 1280));
        // An image with no click handler still stops the tap from reaching the button beneath it.
        cover.GameObject.AddComponent<Image>();
        var fade = cover.GameObject.AddComponent<CanvasGroup>();
        ui.Tap(UiFixture.CenterOf(below));
        Assert.Equal(0, belowClicks());

        // At zero opacity the cover no longer catches taps, although its object is still active.
        fade.Alpha = 0;
        ui.Tap(UiFixture.CenterOf(below));
        Assert.Equal(1, belowClicks());
    }

    [Fact]
    public void A_failing_tap_handler_is_reported_instead_of_breaking_the_frame()
    {
        var ui = new UiFixture();
        // The handler's exception is expected here, so the host must count it instead of failing
        // the test.
        ui.Host.FailOnError = false;
        var (button, clicks) = ui.Button("broken");
        // This also removes the fixture's own counter, which is why clicks stays at 0 below.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        ui.Tap(UiFixture.CenterOf(button));

        Assert.Equal(1, ui.World.ErrorCount);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_nested_canvas_that_sorts_itself_draws_and_takes_taps_above_a_canvas_sorted_between_and_pops_with_its_scale()
    {
        var ui = new UiFixture();
        ui.Canvas.SortingOrder = 10;
        var popup = ui.Box("popup", size: new Vector2(720, 1280));
        var (inPopup, popupClicks) = ui.Button("in popup", popup.Transform);
        var middle = ui.World.CreateObject("middle").AddComponent<Canvas>();
        middle.SortingOrder = 20;
        var (cover, coverClicks) = ui.Button("cover", middle.Transform);

        ui.Tap(UiFixture.CenterOf(inPopup));
        Assert.Equal((0, 1), (popupClicks(), coverClicks())); // nested, the popup draws with the lower canvas

        // With its own sorting the popup leaves order 10 and goes to 30, above the middle canvas
        // at 20. The tap now reaches the popup button, and the cover's count stays at 1.
        var own = popup.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = 30;
        ui.Tap(UiFixture.CenterOf(inPopup));
        Assert.Equal((1, 1), (popupClicks(), coverClicks()));
        var drawn = ui.World.Ui().BuildDrawList().Select(d => d.Graphic.Name).ToList();
        // The list runs from back to front, so the graphic that takes the tap comes last.
        Assert.Equal(["cover", "in popup"], drawn);

        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The button is 200 wide, and the popup's scale of 0.5 halves it to 100.
        Assert.Equal(100f, inPopup.GetComponent<RectTransform>()!.DrawRect.Width, 2);
    }
}
