using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The burst under the finger when the player taps the cooking face: a ring that swells and fades and a
/// few sparks flung outwards, then the effect removes itself.
/// </summary>
public sealed class ProduceTapBurst : Component
{
    [Setting] private Image? ring;
    [Setting] private Image[] sparks = [];
    [Setting] private float lifetime = 0.55f;
    [Setting] private float ringScale = 2.2f;
    [Setting] private float sparkDistance = 120f;

    protected override void Awake()
    {
        PlaceAtPointer();
        if (ring != null)
        {
            var t = ring.Transform;
            t.LocalScale = new Vector3(0.3f);
            t.DoScale(ringScale, lifetime).SetEase(Ease.OutCubic);
            ring.DoFade(0f, lifetime).SetEase(Ease.OutQuad);
        }
        var random = World.Random;
        float turn = random.Range(0f, MathF.Tau);
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            if (spark == null) continue;
            float angle = turn + MathF.Tau * i / sparks.Length + random.Range(-0.25f, 0.25f);
            float reach = sparkDistance * random.Range(0.7f, 1.15f);
            var rect = spark.RectTransform;
            rect.AnchoredPosition = Vector2.Zero;
            rect.DoAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, lifetime).SetEase(Ease.OutExpo);
            spark.Transform.DoScale(0.2f, lifetime).SetEase(Ease.Linear);
            spark.DoFade(0f, lifetime).SetEase(Ease.Linear);
        }
        World.Destroy(GameObject, lifetime);
    }

    /// <summary>Under the finger, in the parent box's units; where it was made when no interface is above.</summary>
    private void PlaceAtPointer()
    {
        var rect = GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        var point = canvas.ScreenToCanvas(World.Input.PointerPosition);
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var origin = parent == null ? Vector2.Zero : new Vector2(parent.CanvasRect.X, parent.CanvasRect.Y);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = point - origin;
    }
}
