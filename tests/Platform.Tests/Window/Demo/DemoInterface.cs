/*
 * Builds the demo's screen canvas and a separate world-space order bubble, and wires the buttons
 * to the components that answer them. Each element starts as a Box, an object with a RectTransform
 * under its parent, and gets its picture or words from PanelImage, Label or an Image added
 * directly. Texts that change are made before the buttons, because they are handed to the
 * components that rewrite them. Once built, the attached behaviours drive the timer, the hint and
 * the texts.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Window.Demo;

/// <summary>The demo's interface: money, level progress, a radial timer, an order bubble in the world, two buttons and a hint.</summary>
internal static class DemoInterface
{
    private static readonly Color Ink = Color.FromHex("#4a3348");
    /// <summary>
    /// The last two of the eight hex digits are alpha: f0 is 240 of 255, so panels are about 94%
    /// opaque.
    /// </summary>
    private static readonly Color Panel = Color.FromHex("#fffaf2f0");

    public static void Build(Scene scene)
    {
        // Shares x and z with the customer that DemoScene places at (-0.3, 0, 8.6). Move both
        // together, or the bubble hangs over nobody.
        BuildOrderBubble(scene, new Vector3(-0.3f, 1.95f, 8.6f));
        var root = new GameObject("interface");
        root.AddComponent<Canvas>();
        scene.Add(root);
        var t = root.Transform;

        // Money, top left: a white pill with a coin.
        var money = Box(t, "money", new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(250, 84));
        // A radius of half the height rounds the ends fully: 42 for a height of 84. The level
        // panel, its bar and the round timer keep the same ratio.
        PanelImage(money, Panel, 42);
        var coin = Box(money.Transform, "coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(64, 64));
        coin.AddComponent<Image>().Sprite = new Sprite("icons/coin");
        // Starts at 84 to clear the coin, which ends at 10 + 64 = 74.
        var amount = Box(money.Transform, "amount", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(150, 64));
        // Must match the 1250 that DemoAdButton starts counting from. It writes the text only on a
        // payout, so the first one shows 1350 whatever stood here.
        var amountText = Label(amount, "1250", 42, Ink, TextAnchor.MiddleLeft, bold: true);

        // Level progress, top centre: a bar that fills from the left.
        var level = Box(t, "level", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(70, -30), new Vector2(220, 72));
        PanelImage(level, Panel, 36);
        var levelLabel = Box(level.Transform, "label", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(200, 30));
        Label(levelLabel, "Level 1", 24, Ink, TextAnchor.MiddleCenter, bold: true);
        var barBack = Box(level.Transform, "bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(180, 20));
        PanelImage(barBack, Color.FromHex("#f0dfcf"), 10);
        // Same size as the bar behind it, so the fill fraction reads directly as progress: 0.62 of
        // 180 is about 112 units.
        var barFill = Box(barBack.Transform, "fill", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 20));
        var fill = PanelImage(barFill, Color.FromHex("#7bd389"), 10);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;

        // Cooking timer, top right: a burger that fills round like a clock over a greyed copy.
        var timer = Box(t, "timer", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -20), new Vector2(110, 110));
        PanelImage(timer, Panel, 55);
        var under = Box(timer.Transform, "under", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var underImage = under.AddComponent<Image>();
        underImage.Sprite = new Sprite("icons/burger");
        underImage.Material = new Material { Kind = MaterialKind.Grey };
        // Same box and sprite as the grey copy, so the coloured part lies exactly on top of it.
        var over = Box(timer.Transform, "over", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var radial = over.AddComponent<Image>();
        radial.Sprite = new Sprite("icons/burger");
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // Finds the Image on its own object in Start, then overwrites FillAmount each frame: 0.12
        // at the start of a round, 0.56 after 2.5 seconds.
        over.AddComponent<DemoRadialTimer>();

        // The tap button and the text it changes.
        var tapped = Box(t, "tapped", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 284), new Vector2(330, 48));
        var tappedText = Label(tapped, "Tap the button!", 30, Ink, TextAnchor.MiddleCenter, bold: true);
        // The tap count has no upper limit while the box stays 330 wide, so a long text has to
        // shrink.
        tappedText.ShrinkToFit = true;
        var tap = Box(t, "tap button", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 170), new Vector2(250, 104));
        PanelImage(tap, Color.FromHex("#ff8fa3"), 34);
        var tapButton = tap.AddComponent<Button>();
        Label(Box(tap.Transform, "label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(230, 80)), "Tap me!", 40, Color.White, TextAnchor.MiddleCenter, bold: true);
        var counter = tap.AddComponent<DemoTapCounter>();
        // Tap skips the text when Label is null, so without this line taps would still count and
        // sound but show nothing.
        counter.Label = tappedText;
        tapButton.OnClick.AddListener(counter.Tap);

        // Free coins for watching an ad.
        var ad = Box(t, "ad button", new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 170), new Vector2(250, 104));
        PanelImage(ad, Color.FromHex("#7bd389"), 34);
        var adButton = ad.AddComponent<Button>();
        Label(Box(ad.Transform, "label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(230, 80)), "+100 \u25B6 Ad", 38, Color.White, TextAnchor.MiddleCenter, bold: true);
        var watcher = ad.AddComponent<DemoAdButton>();
        // The same text as in the money panel. Watch only asks for the ad; the amount changes
        // later, in the ad's callback, and only if it was watched to the end.
        watcher.Money = amountText;
        adButton.OnClick.AddListener(watcher.Watch);

        // A hint that breathes in and out through its group's opacity.
        var hint = Box(t, "hint", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(640, 80));
        // DemoPulse looks this group up in Start and does nothing without it. It swings the
        // opacity between 0.6 and 1.
        hint.AddComponent<CanvasGroup>();
        hint.AddComponent<DemoPulse>();
        var hintText = Label(hint, "Drag anywhere below, or use WASD, to walk", 30, Ink, TextAnchor.MiddleCenter);
        hintText.Wrap = true;

        var stick = new GameObject("joystick");
        stick.Transform.SetParent(t, false);
        // DemoWalker steers by the first joystick in the UI's list and turns to the keyboard axis
        // itself only when that list is empty.
        stick.AddComponent<Joystick>();
    }

    /// <summary>The customer's order: a world-space panel over its head, icons in a row placed by a layout group.</summary>
    private static void BuildOrderBubble(Scene scene, Vector3 at)
    {
        var bubble = new GameObject("order bubble");
        bubble.Transform.LocalPosition = at;
        // Tilted back to face the camera that looks down on the floor.
        bubble.Transform.LocalEulerAngles = new Vector3(52, 0, 0);
        var canvas = bubble.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // World units per canvas unit: the 300 by 96 panel comes out 2.25 by 0.72 in the scene.
        canvas.WorldScale = 0.0075f;
        var size = bubble.AddComponent<RectTransform>();
        size.SizeDelta = new Vector2(300, 96);
        scene.Add(bubble);
        var order = Box(bubble.Transform, "order", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 96));
        PanelImage(order, Panel, 30);
        var row = order.AddComponent<HorizontalLayoutGroup>();
        // Three cells of 68 and two gaps of 14 take 232 of the 264 units left between the side
        // paddings; in height, 96 - 14 - 14 leaves exactly 68.
        row.Spacing = 14;
        row.Padding = new Padding(18, 18, 14, 14);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var icon in new[] { "icons/juice", "icons/burger", "icons/star" })
        {
            // The position is left at zero because the layout group places the cell.
            var cell = Box(order.Transform, icon, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68));
            var image = cell.AddComponent<Image>();
            image.Sprite = new Sprite(icon);
            // A dish the customer wants but the shop cannot make yet.
            if (icon == "icons/star") image.Material = new Material { Kind = MaterialKind.Grey };
        }
    }

    /// <summary>
    /// Anchors to a single point, so size is the element's full size, and position runs from that
    /// point of the parent to the element's pivot, y up. With anchor and pivot both (0, 1), a
    /// position of (24, -24) puts the top left corner 24 units in and 24 down.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Returns the image so that a caller can go on to set more, as the level bar does with its
    /// fill.
    /// </summary>
    private static Image PanelImage(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(GameObject go, string content, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }
}
