using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The panel of booster offers at the side of the screen; the booster popup hides it while it is open.</summary>
public sealed class BoosterButtonsPanel : Component
{
    [Setting] private BoosterPopup? boosterPopup;

    public BoosterPopup? BoosterPopup => boosterPopup;
}
