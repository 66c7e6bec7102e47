/*
 * Sets up the world that the interface tests share and offers short ways to add boxes and buttons
 * and to tap them. The constructor creates the host and then the canvas; Button builds on Box, and
 * CenterOf gives the point to pass to Tap.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.UI;

/// <summary>A headless world with one screen canvas, and helpers to put boxes on it.</summary>
internal sealed class UiFixture
{
    public UiFixture(Vector2? screen = null)
    {
        Host = new HeadlessHost(seed: 7);
        // Without a given size the world keeps its default.
        if (screen is { } s) World.ScreenSize = s;
        Canvas = World.CreateObject("canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }

    /// <summary>
    /// Anything left out gives a box of 100 by 100 in the middle of the canvas, so two boxes made
    /// with defaults overlap exactly.
    /// </summary>
    public RectTransform Box(string name, Transform? parent = null, Vector2? size = null, Vector2? anchor = null,
        Vector2? pivot = null, Vector2 position = default)
    {
        var rt = World.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A button with its image, and a counter of its clicks.</summary>
    public (Button button, Func<int> clicks) Button(string name, Transform? parent = null, Vector2 position = default, Vector2? size = null)
    {
        var rt = Box(name, parent, size ?? new Vector2(200, 100), position: position);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        // The listener and the returned function share this variable, so callers see the current
        // count; clearing the button's listeners also stops the counting.
        int count = 0;
        button.OnClick.AddListener(() => count++);
        return (button, () => count);
    }

    /// <summary>The centre of a box on screen.</summary>
    public static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.DrawRect.Center;

    /// <summary>
    /// The press is handled in the first frame and the release in the second, so a click has been
    /// delivered when this returns.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Host.Tap(at);
        Host.RunFrames(2);
    }
}
