using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One recipe button on the produce screen's selection face.</summary>
public sealed class ProduceUIItem : Component
{
    [Setting] private Image? icon;
    [Setting] private Button? button;

    public Image? Icon => icon;
    public Button? Button => button ?? GetComponent<Button>();
}
