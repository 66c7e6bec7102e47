/*
 * Shows a simulated bottom banner and checks that the interface gives up that strip, then gets it
 * back when the banner is hidden. The button is tapped at its moved position to show that hit
 * testing follows the drawn box.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class BannerInsetTests
{
    [Fact]
    public void A_bottom_banner_takes_its_strip_from_the_interface_so_a_bottom_button_moves_above_it_and_still_takes_taps()
    {
        var ui = new UiFixture(new Vector2(720, 1280));
        var (button, clicks) = ui.Button("buy", size: new Vector2(200, 80));
        var rt = button.GetComponent<RectTransform>()!;
        rt.Anchor = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(0, 10);
        Assert.Equal(1280f - 10f, rt.DrawRect.YMax, 3);

        // BannerHeight is a fraction of the screen height, so 100/1280 of 1280 gives a 100-pixel
        // inset and lifts the button's bottom edge from 1270 to 1170.
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { BannerHeight = 100f / 1280f });
        ads.Attach(ui.World);
        ads.ToggleBanner(true, BannerPosition.BottomCenter);

        Assert.Equal(100f, ui.World.ScreenBottomInset);
        Assert.Equal(1280f - 100f - 10f, rt.DrawRect.YMax, 3);
        ui.Tap(UiFixture.CenterOf(button));
        Assert.Equal(1, clicks());

        ads.ToggleBanner(false, BannerPosition.BottomCenter);
        Assert.Equal(0f, ui.World.ScreenBottomInset);
        Assert.Equal(1280f - 10f, rt.DrawRect.YMax, 3);
    }
}
