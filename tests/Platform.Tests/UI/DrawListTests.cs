/*
 * Builds a deliberately awkward hierarchy and checks that the draw list agrees with the values
 * each box works out for itself. The hierarchy mixes stretching, nested scales, a parent without a
 * box, a self-sorting canvas and a world-space canvas. BuildDrawList produces position, scale and
 * owning button for its items, and the loop compares these with the RectTransform and the parent
 * lookup, without any tolerance.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void The_draw_list_measures_every_box_as_the_box_itself_does_and_knows_its_button()
    {
        var ui = new UiFixture(new Vector2(900, 1400));
        // A stretched, scaled panel; an object without a box between it and a picture; a button with a label
        // in a box of its own; a popup canvas that sorts itself, nested and scaled; a panel in the world.
        var panel = ui.Box("panel", size: new Vector2(-40, 300), position: new Vector2(0, -200));
        // The anchors span the parent's full width, so the size of -40 means 40 units narrower
        // than the canvas, while 300 stays a plain height.
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1);
        var bare = ui.World.CreateObject("bare", panel.Transform);
        ui.Box("picture", bare.Transform, anchor: new Vector2(0, 0), pivot: new Vector2(0, 0)).GameObject.AddComponent<Image>();
        var (button, _) = ui.Button("button", panel.Transform, position: new Vector2(120, 0));
        var label = ui.Box("label", button.Transform, size: new Vector2(160, 40));
        label.GameObject.AddComponent<Text>().Content = "Hire";
        label.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var popup = ui.Box("popup", panel.Transform, size: new Vector2(400, 400));
        var own = popup.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = 5;
        popup.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        ui.Button("close", popup.Transform, position: new Vector2(0, -100));
        var bubble = ui.World.CreateObject("bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        ui.Box("order", bubble.Transform, size: new Vector2(80, 60), position: new Vector2(10, 5)).GameObject.AddComponent<Image>();

        var items = ui.World.Ui().BuildDrawList();

        // The panel has no graphic and so no entry. The popup's button comes last because its
        // canvas sorts at 5, after the world-space picture, although it was created earlier.
        Assert.Equal(["picture", "button", "label", "order", "close"], items.Select(i => i.Graphic.Name));
        foreach (var item in items)
        {
            var rt = item.Graphic.RectTransform;
            Assert.Equal(rt.DrawRect, item.DrawRect);
            Assert.Equal(rt.Scale, item.Scale);
            // The label finds its button on its parent; for pictures outside a button both sides
            // are null.
            Assert.Same(item.Graphic.GetComponentInParent<Button>(), item.Button);
        }
    }
}
