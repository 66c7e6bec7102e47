using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The new-equipment screen: presents what a newly bought zone brings. The zone's opening waits for
/// it: the new thing appears when the player closes the screen.
/// </summary>
public sealed partial class LevelUIController
{
    [Setting] private GameObject? newEquipContainer;
    [Setting] private Text? newEquipText;
    [Setting] private Image? newEquipIcon;

    [Inject(Optional = true)] private AudioManager? audioManager;

    private Action? onCloseEquipScreen;

    public bool IsNewEquipOpen => newEquipContainer != null && newEquipContainer.ActiveSelf;

    /// <summary>Presents a station; without one there is nothing to present and the zone goes on at once.</summary>
    public void ShowNewEquip(DropConvertorBuild? build, Action? onClose)
    {
        if (build == null)
        {
            onClose?.Invoke();
            return;
        }
        ShowNewEquip(build.BuildIcon, build.BuildName, onClose);
    }

    public void ShowNewEquip(Sprite? icon, string text, Action? onClose)
    {
        if (newEquipContainer != null) AnimateOpenScreen(newEquipContainer);
        ChangeContainerScreenState(false);
        PlaySound("new_equip");
        if (newEquipIcon != null) newEquipIcon.Sprite = icon;
        if (newEquipText != null) newEquipText.Content = text;
        // A second zone opening while the screen is up must not lose the first one's opening.
        var earlier = onCloseEquipScreen;
        onCloseEquipScreen = earlier == null ? onClose : earlier + onClose;
    }

    public void HideNewEquip()
    {
        var onClose = onCloseEquipScreen;
        onCloseEquipScreen = null;
        onClose?.Invoke();
        newEquipContainer?.SetActive(false);
        ChangeContainerScreenState(true);
    }

    private void PlaySound(string name) => audioManager?.Play(name);
}
