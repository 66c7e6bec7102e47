using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The pause: Escape (when no screen is open to close) or P stops the game's clock and opens the pause
/// panel (resume, settings, the recipe book, quit); Escape or P again plays on. Losing the window's focus
/// pauses too, unless scene data switches that off.
/// </summary>
public sealed class PauseController : Component
{
    [Setting] private GameObject? pausePanel;
    [Setting] private Button? resumeButton;
    [Setting] private Button? settingsButton;
    [Setting] private Button? recipeBookButton;
    [Setting] private Button? quitButton;
    [Setting] private bool isPauseOnFocusLoss = true;

    [Inject] private LevelUIController? levelUIController;
    [Inject(Optional = true)] private IAppLifetime? lifetime;

    // Only a focus the window had and lost pauses, and only once someone has played in it: a window that opens
    // behind another one, or that the autoplayer drives, plays on while the desktop moves the focus about.
    private bool hadFocus;
    private bool isPlayedByHand;

    public bool IsPaused { get; private set; }

    public GameObject? PausePanel => pausePanel;
    public Button? ResumeButton => resumeButton;
    public Button? QuitButton => quitButton;

    protected override void Awake()
    {
        pausePanel?.SetActive(false);
        resumeButton?.OnClick.AddListener(Resume);
        settingsButton?.OnClick.AddListener(OpenSettings);
        recipeBookButton?.OnClick.AddListener(OpenRecipeBook);
        quitButton?.OnClick.AddListener(Quit);
        // Without a way to end the run (headless) the panel offers no quit that would do nothing.
        quitButton?.GameObject.SetActive(lifetime != null);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed || input.IsAnyKeyHeld) isPlayedByHand = true;
        bool focusLost = hadFocus && !input.HasFocus;
        hadFocus = input.HasFocus;
        if (focusLost && isPauseOnFocusLoss && isPlayedByHand && !IsPaused)
        {
            Pause();
            return;
        }
        bool escape = input.WasKeyPressed(Key.Escape), p = input.WasKeyPressed(Key.P);
        if (!escape && !p) return;
        if (IsPaused) Resume();
        else Pause();
    }

    protected override void OnDestroy()
    {
        // A level never leaves the game stopped behind it.
        if (IsPaused) Resume();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        World.TimeScale = 0f;
        World.AfterFrame += HoldStill;
        levelUIController?.Joystick?.Release();
        if (pausePanel != null) LevelUIController.AnimateOpenScreen(pausePanel);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.AfterFrame -= HoldStill;
        World.TimeScale = 1f;
        pausePanel?.SetActive(false);
    }

    // An ad card that began before the pause gives back, as it ends, the clock it found: the pause keeps it stopped.
    private void HoldStill() => World.TimeScale = 0f;

    private void OpenSettings() => levelUIController?.ShowSettings();

    private void OpenRecipeBook() => levelUIController?.OpenRecipeBook();

    private void Quit() => lifetime?.Quit();
}
