using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The overlay on which the player cooks at a station: a selection face when the brought item makes more
/// than one dish, and a cooking face where the dish's icon fills up over the recipe's cooking time and
/// every tap anywhere adds a bonus, bursts, buzzes and pulses the station's and the player's work pose.
/// </summary>
public sealed class ProduceUIController : Component
{
    private const string CookSound = "cook";
    private const string CookTapSound = "cook_tap";
    private const float HandScaleDown = 0.8f;
    private const float HandPulseTime = 0.3f;
    private const float PunchScale = 1.14f, PunchInTime = 0.06f, PunchOutTime = 0.22f;

    [Setting] private HapticPreset tapProduceHapticPreset = HapticPreset.LightImpact;
    [Setting] private GameObject? containerScreen;
    [Setting] private GameObject? progressScreen;
    [Setting] private GameObject? selectItemScreen;
    [Setting] private Template? produceUIItemTemplate;
    [Setting] private Transform? produceItemsContainer;
    [Setting] private Text? selectItemBuildNameText;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private Image? selectItemBuildIcon;
    [Setting] private Image? fillIcon;
    [Setting] private Image? darkIcon;
    [Setting] private Text? procentText;
    [Setting] private float buildAnimationTimeByPlayer = 0.4f;
    [Setting] private Transform? handTransform;
    [Setting] private Transform? particleProcessingContainer;

    [Inject] private PlayerMoveController? playerMoveController;
    [Inject] private LevelController? levelController;
    [Inject(Optional = true)] private LevelUIController? levelUIController;
    [Inject(Optional = true)] private AudioManager? audioManager;

    private float timeProduce;
    private float currentTimeProduce;
    private DropConvertorBuild? currentBuild;
    private SequenceHandle? currentBuildProduceAnimationDelay;
    private DropInfo? lastInputItem;
    private DropConvertorBuild? currentChoiceBuild;
    private Sequence? handHint;
    private int shownPercent = int.MinValue;
    private float shownFill;

    /// <summary>The recipe being cooked; none while choosing or closed.</summary>
    public Recipe? SelectedRecipe { get; private set; }

    public DropConvertorBuild? CurrentBuild => currentBuild;

    /// <summary>Cooking progress so far in seconds, the taps' bonus included.</summary>
    public float CurrentTimeProduce => currentTimeProduce;

    public bool IsOpen => containerScreen?.ActiveSelf == true;

    public bool IsPulsing => currentBuildProduceAnimationDelay?.IsRunning == true;

    protected override void Awake() => containerScreen?.SetActive(false);

    protected override void Start()
    {
        if (handTransform == null) return;
        handHint = World.Tweens.Sequence(handTransform);
        handHint.Append(handTransform.DoScale(HandScaleDown, HandPulseTime))
            .Append(handTransform.DoScale(1f, HandPulseTime).SetEase(Ease.OutBack))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => handHint?.Kill();

    public void ShowSelectItem(DropConvertorBuild build, IReadOnlyList<Recipe> recipes, DropInfo inputItem)
    {
        playerMoveController?.Stop();
        currentBuild = build;
        currentChoiceBuild = build;
        lastInputItem = inputItem;
        containerScreen?.SetActive(true);
        selectItemScreen?.SetActive(true);
        progressScreen?.SetActive(false);
        ChangeContainerScreenState(false);
        if (selectItemBuildNameText != null) selectItemBuildNameText.Content = build.BuildName;
        if (selectItemBuildIcon != null) selectItemBuildIcon.Sprite = build.BuildIcon;
        if (produceItemsContainer == null) return;
        foreach (var child in produceItemsContainer.Children) World.Destroy(child.GameObject);
        if (produceUIItemTemplate == null) return;
        foreach (var recipe in recipes)
        {
            var item = World.Instantiate(produceUIItemTemplate, produceItemsContainer).GetComponent<ProduceUIItem>();
            if (item == null) continue;
            if (item.Icon != null) item.Icon.Sprite = RecipeIcon(recipe);
            var chosen = recipe;
            item.Button?.OnClick.AddListener(() => StartProduce(currentBuild ?? build, chosen));
        }
    }

    public void StartProduce(DropConvertorBuild build, Recipe recipe)
    {
        currentTimeProduce = 0;
        timeProduce = recipe.CookingTime;
        currentBuild = build;
        containerScreen?.SetActive(true);
        CloseSelectedItemScreen();
        progressScreen?.SetActive(true);
        // Coming from the choice, the brought item is in the station already; asking again would
        // take a second one for the same dish.
        bool broughtAlready = ReferenceEquals(build, currentChoiceBuild) && lastInputItem != null;
        currentChoiceBuild = null;
        if (!broughtAlready) playerMoveController?.MarkGiveDrop(build, false);
        SelectedRecipe = recipe;
        if (fillIcon != null) fillIcon.Sprite = RecipeIcon(recipe);
        if (darkIcon != null) darkIcon.Sprite = recipe.DarkIcon;
        UpdateFillView(0);
        PlaySound(CookSound);
        ChangeContainerScreenState(false);
    }

    protected override void Update()
    {
        if (SelectedRecipe == null || currentBuild == null) return;
        currentTimeProduce += World.FrameDeltaTime;
        // Space taps too; while the game is paused, clicks are the pause panel's, not the cook's.
        if (World.TimeScale > 0f && (World.Input.PointerPressed || World.Input.WasKeyPressed(Key.Space))) MarkProgressProduce();
        if (shownFill >= 1f)
        {
            ChangeContainerScreenState(true);
            currentBuild.GivePlayerWorkResult();
            CloseProduceScreen();
            currentBuild = null;
            SelectedRecipe = null;
            return;
        }
        UpdateFillView(timeProduce > 0 ? currentTimeProduce / timeProduce : 1f);
    }

    /// <summary>Gives the brought item back and closes.</summary>
    public void CloseSelectItem()
    {
        if (currentBuild != null && lastInputItem != null && playerMoveController != null)
        {
            var template = vaultManager?.GetDropByInfo(lastInputItem);
            var back = template == null ? null
                : World.Instantiate(template, currentBuild.ReceivePoint.Position, Quaternion.Identity).GetComponent<Drop>();
            back?.SetTarget(playerMoveController, 1, false, null);
        }
        CloseProduceScreen();
        ChangeContainerScreenState(true);
    }

    public void CloseSelectedItemScreen() => selectItemScreen?.SetActive(false);

    public void CloseProduceScreen()
    {
        containerScreen?.SetActive(false);
        StopSound(CookSound);
        if (currentBuild != null)
        {
            if (levelController != null) levelController.FreeConvertor(currentBuild);
            else currentBuild.IsUsed = false;
            shownFill = 0;
            if (fillIcon != null) fillIcon.FillAmount = 0;
            currentBuild = null;
        }
        if (playerMoveController != null) playerMoveController.IsCanMove = true;
        lastInputItem = null;
        currentChoiceBuild = null;
    }

    /// <summary>One tap: a bonus to the progress, a buzz, a burst, a sound and a work pulse.</summary>
    public void MarkProgressProduce()
    {
        if (SelectedRecipe == null) return;
        VibrationAdapter.Vibrate(World, tapProduceHapticPreset);
        currentTimeProduce += SelectedRecipe.DecreaseTimePerTap;
        if (currentBuild?.TapParticle != null && particleProcessingContainer != null)
            World.Instantiate(currentBuild.TapParticle, particleProcessingContainer);
        PlaySound(CookTapSound);
        Punch(fillIcon);
        Punch(darkIcon);
        if (!IsPulsing && currentBuild != null)
            currentBuildProduceAnimationDelay = StartSequence(StartCurrentBuildAnimation(currentBuild));
    }

    public void UpdateFillView(float value)
    {
        shownFill = Math.Clamp(value, 0f, 1f);
        if (fillIcon != null) fillIcon.FillAmount = shownFill;
        if (procentText == null) return;
        int percent = (int)MathF.Round(value * 100f, MidpointRounding.ToEven);
        // The text only changes when the number does, so a cooking frame makes no new string.
        if (percent == shownPercent && procentText.Content.Length > 0) return;
        shownPercent = percent;
        procentText.Content = string.Format("{0}%", percent);
    }

    /// <summary>The work pose of the station and the player for a moment; taps meanwhile do not lengthen it.</summary>
    public IEnumerator StartCurrentBuildAnimation(DropConvertorBuild build)
    {
        build.ToggleOnBuildAnimation();
        playerMoveController?.SetWorkState(true, build.WorkAnimation);
        yield return Wait.Seconds(buildAnimationTimeByPlayer);
        build.ToggleOffBuildAnimation();
        playerMoveController?.SetWorkState(false, WorkAnimation.Work);
        currentBuildProduceAnimationDelay = null;
    }

    /// <summary>The dish jumps a little under each tap.</summary>
    private void Punch(Image? icon)
    {
        if (icon == null) return;
        var t = icon.Transform;
        t.DoKill();
        t.LocalScale = Vector3.One;
        World.Tweens.Sequence(t)
            .Append(t.DoScale(PunchScale, PunchInTime).SetEase(Ease.OutQuad))
            .Append(t.DoScale(1f, PunchOutTime).SetEase(Ease.OutBack));
    }

    /// <summary>A recipe's own picture, or its dish's when it has none.</summary>
    public static Sprite? RecipeIcon(Recipe recipe) => recipe.ShownIcon;

    private void ChangeContainerScreenState(bool state) => levelUIController?.ChangeContainerScreenState(state);

    private void PlaySound(string id) => audioManager?.Play(id);

    private void StopSound(string id) => audioManager?.Stop(id);
}
