using System.Globalization;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One entry of an order: the dish's icon and how many are still missing, or a tick once done.</summary>
public sealed class OrderUIElement : Component
{
    private const float PulseScale = 1.4f;
    private const float PulseTime = 0.4f;

    [Setting] private Text? countText;
    [Setting] private Image? icon;
    [Setting] private GameObject? markDoneObject;
    [Setting] private GameObject? counterObject;
    [Setting] private Color iconColorDone = new(0.55f, 0.55f, 0.55f);

    public void Fill(DropCount order)
    {
        if (countText != null) countText.Content = order.Count.ToString(CultureInfo.InvariantCulture);
        if (icon != null) icon.Sprite = order.Drop.Icon;
        bool done = order.Count <= 0;
        counterObject?.SetActive(!done);
        markDoneObject?.SetActive(done);
        if (done && icon != null) icon.Color = iconColorDone;
    }

    /// <summary>Pulses the icon for as long as the entry lives: the dish the player is carrying.</summary>
    public void DoneAnimation()
    {
        if (icon == null) return;
        var t = icon.Transform;
        var pulse = World.Tweens.Sequence(t);
        pulse.Append(t.DoScale(new Vector3(PulseScale), PulseTime).SetEase(Ease.OutBack))
            .Append(t.DoScale(Vector3.One, PulseTime).SetEase(Ease.OutBack))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => icon?.Transform.DoKill();
}
