using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One output picture of a hint.</summary>
public sealed class ProduceUITipElement : Component
{
    [Setting] private Image? icon;

    public Image? Icon => icon ?? GetComponent<Image>();
}
