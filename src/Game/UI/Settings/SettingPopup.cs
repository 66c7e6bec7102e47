using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The settings popup: the sound and vibration switches (saved at once), the game's version, and the
/// privacy and terms documents. Everything it shows is read from the saved game each time it opens; its
/// tap handlers are added on opening and removed on closing, so they never pile up.
/// </summary>
public sealed class SettingPopup : Component
{
    [Setting] private Button? muteButton;
    [Setting] private Button? vibroButton;
    [Setting] private Button? closeButton;
    [Setting] private Image? soundIcon;
    [Setting] private Image? vibrationIcon;
    [Setting] private Sprite? toggleOnSoundIcon;
    [Setting] private Sprite? toggleOffSoundIcon;
    [Setting] private Sprite? toggleOnVibrationIcon;
    [Setting] private Sprite? toggleOffVibrationIcon;
    [Setting] private Text? versionText;
    [Setting] private RateUsPanel? rateUsPanel;
    [Setting] private GameObject? boosterButtons;
    [Setting] private LinksConfig? linksConfig;

    [Inject] private AudioManager? audioManager;
    [Inject] private LevelUIController? levelUIController;
    [Inject] private SaveDataManager? saveData;
    [Inject] private IAppInfo? appInfo;
    [Inject(Optional = true)] private ILinkOpener? links;

    public Button? MuteButton => muteButton;
    public Button? VibroButton => vibroButton;
    public Button? CloseButton => closeButton;
    public Image? SoundIcon => soundIcon;
    public Image? VibrationIcon => vibrationIcon;
    public Text? VersionText => versionText;

    protected override void OnEnable()
    {
        muteButton?.OnClick.AddListener(ToggleSound);
        vibroButton?.OnClick.AddListener(ToggleVibration);
        closeButton?.OnClick.AddListener(Close);
        rateUsPanel?.Container?.SetActive(false);
        boosterButtons?.SetActive(false);
        RefreshVibrationIcon(saveData?.IsVibro ?? true);
        RefreshSoundIcon(saveData?.IsAudio ?? true);
        if (versionText != null) versionText.Content = "v. " + (appInfo?.Version ?? "");
    }

    protected override void OnDisable()
    {
        muteButton?.OnClick.RemoveListener(ToggleSound);
        vibroButton?.OnClick.RemoveListener(ToggleVibration);
        closeButton?.OnClick.RemoveListener(Close);
        boosterButtons?.SetActive(true);
    }

    public void RefreshSoundIcon(bool isSound)
    {
        if (soundIcon != null) soundIcon.Sprite = isSound ? toggleOnSoundIcon : toggleOffSoundIcon;
    }

    public void RefreshVibrationIcon(bool isVibration)
    {
        if (vibrationIcon != null) vibrationIcon.Sprite = isVibration ? toggleOnVibrationIcon : toggleOffVibrationIcon;
    }

    /// <summary>Bound to the popup's privacy control.</summary>
    public void OpenPrivacyAndPolicy() => linksConfig?.OpenPrivacyAndPolicy(links, appInfo);

    /// <summary>Bound to the popup's terms control.</summary>
    public void OpenTermsOfUse() => linksConfig?.OpenTermsOfUse(links, appInfo);

    private void ToggleSound()
    {
        if (saveData == null) return;
        bool wasOn = saveData.IsAudio;
        saveData.IsAudio = !wasOn;
        // The start sound is the shop's tune: it stops at once, and comes back from its beginning.
        if (audioManager != null)
        {
            if (wasOn) audioManager.Stop(audioManager.PlayOnStart);
            else audioManager.Play(audioManager.PlayOnStart);
        }
        RefreshSoundIcon(!wasOn);
    }

    private void ToggleVibration()
    {
        if (saveData == null) return;
        bool now = !saveData.IsVibro;
        saveData.IsVibro = now;
        RefreshVibrationIcon(now);
    }

    private void Close()
    {
        if (levelUIController != null) levelUIController.HideSettings();
        else GameObject.SetActive(false);
    }
}
