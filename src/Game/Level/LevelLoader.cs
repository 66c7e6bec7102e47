using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The loading cover every scene holds: background, logo, a looping frame animation and a progress bar.
/// It loads the next scene in the background behind the cover, and its bar rises a tenth per second
/// but never past what has really been loaded (the load's 0.9 reads as full).
/// </summary>
public sealed class LevelLoader : Component
{
    /// <summary>The load progress at which a scene held back from activation is complete.</summary>
    public const float LoadedProgress = 0.9f;

    [Setting] private float transitionTime = 1f;
    [Setting] private CoverAnimation? animation;
    [Setting] private CoverClip? finishAnimation;
    [Setting] private CanvasGroup backgroundGroup = null!;
    [Setting] private Image animationImage = null!;
    [Setting] private float animationImageDelay = 0.12f;
    [Setting] private Sprite[] animationFrames = [];
    [Setting] private Image progressImage = null!;
    [Setting] private GameObject logoObject = null!;
    [Setting] private bool isNeedOnStart = true;

    private float lastChangedFrame;
    private int currentIndexFrame;
    private float lastProgress;
    private bool isLoading;
    private SceneLoadOperation? loadOperation;

    public float LastProgress => lastProgress;
    public int CurrentIndexFrame => currentIndexFrame;
    public bool IsLoading => isLoading;

    /// <summary>The loading cover of the scene now playing in <paramref name="world"/>, or none.</summary>
    public static LevelLoader? Current(World world) =>
        world.Scenes.ActiveScene?.FindComponent<LevelLoader>() is { IsAlive: true } cover ? cover : null;

    protected override void Awake()
    {
        lastProgress = 1f;
        progressImage.FillAmount = 1f;
        if (animationFrames.Length > 0) animationImage.Sprite = animationFrames[0];
        if (!isNeedOnStart) SetCoverShown(false);
        // While the background is opaque the window draws nothing under it, and readies what it will show.
        World.Ui().ScreenCover = backgroundGroup.GameObject.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!backgroundGroup.GameObject.ActiveInHierarchy || backgroundGroup.Alpha <= 0f) return;
        float frameTime = World.DeltaTime;
        lastChangedFrame += frameTime;
        if (lastChangedFrame > animationImageDelay && animationFrames.Length > 0)
        {
            lastChangedFrame = 0f;
            currentIndexFrame = (currentIndexFrame + 1) % animationFrames.Length;
            animationImage.Sprite = animationFrames[currentIndexFrame];
        }
        float? loaded = isLoading ? loadOperation?.Progress ?? 0f : null;
        lastProgress = StepProgress(lastProgress, frameTime, loaded);
        progressImage.FillAmount = lastProgress;
    }

    /// <summary>The bar's next value: a steady rise of a tenth per second, held at the scaled load
    /// progress while a load is under way (before the background load begins, nothing is loaded).</summary>
    public static float StepProgress(float lastProgress, float frameTime, float? loadProgress)
    {
        float next = lastProgress + Math.Max(frameTime, 0f) / 10f;
        if (loadProgress is { } p) next = Math.Min(next, Math.Max(p, 0f) / LoadedProgress);
        return next;
    }

    /// <summary>Shows the cover and loads the scene behind it; it replaces the current scene once loaded.</summary>
    public void LoadScene(string sceneName)
    {
        if (isLoading)
        {
            World.Log.Warning($"A scene is already loading; {sceneName} is not loaded.");
            return;
        }
        SetCoverShown(true);
        isLoading = true;
        StartSequence(LoadSequence(sceneName));
    }

    private IEnumerator LoadSequence(string sceneName)
    {
        animation?.Play(finishAnimation);
        lastProgress = 0f;
        progressImage.FillAmount = 0f;
        yield return Wait.Seconds(transitionTime);

        var operation = World.Scenes.LoadSceneAsync(sceneName);
        operation.AllowSceneActivation = false;
        loadOperation = operation;
        while (true)
        {
            if (operation.IsDone)
            {
                progressImage.FillAmount = 1f;
                yield break;
            }
            // The scene manager has logged a scene that cannot be built; the cover stays up.
            if (operation.Error != null) yield break;
            if (operation.Progress >= LoadedProgress) operation.AllowSceneActivation = true;
            yield return null;
        }
    }

    private void SetCoverShown(bool shown)
    {
        animationImage.GameObject.SetActive(shown);
        backgroundGroup.GameObject.SetActive(shown);
        logoObject.SetActive(shown);
    }
}
