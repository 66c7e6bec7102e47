using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The "+{0}" pop-up above the player: the item's picture and a number, facing the viewer.</summary>
public sealed class LootEffect : Component
{
    [Setting] private Text? text;
    [Setting] private SpriteRenderer? icon;

    private int lastCount;
    private Camera? camera;

    public Text? Text => text;
    public int LastCount => lastCount;

    protected override void Awake() => camera = Camera.Main(World);

    public void Fill(DropInfo data, int count, bool isMinus)
    {
        lastCount = count;
        if (text != null) text.Content = string.Format(isMinus ? "-{0}" : "+{0}", count);
        if (icon != null) icon.Sprite = data.Icon;
    }

    public void IncrementCount(int count)
    {
        lastCount += count;
        if (text != null) text.Content = string.Format("+{0}", lastCount);
    }

    protected override void Update()
    {
        if (camera == null || !camera.IsAlive) return;
        FaceCamera(Transform, camera);
    }

    /// <summary>Turns a world-space picture to face the viewer: along the camera's backward direction, the camera's up as its up.</summary>
    internal static void FaceCamera(Transform t, Camera camera)
    {
        var ct = camera.Transform;
        t.Rotation = MathUtil.LookRotation(-ct.Forward, ct.Up);
    }
}
