using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One waiting customer's card in the HUD; the HUD fills its container with order entries.</summary>
public sealed class OrderTipContainer : Component
{
    [Setting] private Transform? container;
    [Setting] private Color vipColorBg = new(1f, 0.82f, 0.3f);
    [Setting] private Image[] bgs = [];

    /// <summary>Where the order entries go.</summary>
    public Transform Container => container ?? Transform;

    /// <summary>Colours the card as a VIP's.</summary>
    public void MarkVip()
    {
        foreach (var bg in bgs)
            if (bg != null) bg.Color = vipColorBg;
    }
}
