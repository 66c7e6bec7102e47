namespace SnackStack.Game;

/// <summary>The settings popup that the HUD's settings button opens (<see cref="ShowSettings"/>).</summary>
public sealed partial class LevelUIController
{
    public SettingPopup? SettingPopup => settingsScreen?.GetComponent<SettingPopup>();

    public bool IsSettingsOpen => settingsScreen != null && settingsScreen.ActiveInHierarchy;
}
