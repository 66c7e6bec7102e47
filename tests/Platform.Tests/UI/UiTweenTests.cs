/*
 * Checks that UI tweens advance with the seconds the fixture's host simulates, land on their end
 * values, and leave a property where it stood once they are killed.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Panels_slide_and_fade_to_their_ends_in_game_time_and_stop_when_killed()
    {
        var ui = new UiFixture();
        var panel = ui.Box("offer", position: new Vector2(-300, 0));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var label = ui.Box("label", panel.Transform).GameObject.AddComponent<Text>();

        panel.DoAnchorPos(new Vector2(0, 0), 0.5f);
        group.DoFade(0f, 1f).SetEase(Ease.Linear);
        label.DoFade(0f, 1f);
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha, 3);

        // Half of the linear one-second fade has run, so alpha stands at 0.5. Only this group is
        // killed; the label's fade runs on to 0.
        ui.World.Tweens.Kill(group);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0f, label.Alpha);
    }
}
