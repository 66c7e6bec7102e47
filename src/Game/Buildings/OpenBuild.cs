using System.Collections;
using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A build zone: a pad with a price that carriers pay piece by piece. Once everything is paid the pad goes
/// and what it unlocks appears (or, for an inverted zone, disappears). A zone is offered only after the
/// level has served enough orders and one of its previous zones has opened. Payments are saved at once.
/// This file: settings, payments and what other objects ask of a zone; offering and opening are in the second.
/// </summary>
public sealed partial class OpenBuild : TutorialCallback, IStorable, IInteractable, IContentCheck
{
    [Setting] private string id = "";
    [Setting] private DropCount[] openDropCount = [];
    [Setting] private HapticPreset openHapticType = HapticPreset.MediumImpact;
    [Setting] private Text? AdText;
    [Setting] private SpriteRenderer? AdIcon;
    [Setting] private DropInfo? adData;
    [Setting] private int needOrdersCount;
    [Setting] private GameObject? openObject;
    [Setting] private bool isOpenInverted;
    [Setting] private bool isNewVisual;
    [Setting] private bool isNeedToFocusCamera;
    [Setting] private GameObject[] newLabelObjects = [];
    [Setting] private GameObject? hideObject;
    [Setting] private Collider? collider;
    [Setting] private bool isNeedToRepath;
    [Setting] private DropConvertorBuild? convertorInfo;
    [Setting] private OpenBuild[] prevOpenBuilds = [];
    [Setting] private Renderer? progressBarRenderer;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private Text? dropCountText;
    [Setting] private SpriteRenderer? dropIconSprite;
    [Setting] private Sprite? rewardBuyIcon;
    [Setting] private string rewardTitleText = "";
    [Setting] private float checkFinalOpenDelay = 1.5f;

    [Inject] private LevelController levelController = null!;
    [Inject(Optional = true)] private LevelUIController? levelUIController;
    [Inject] private SaveDataManager saveData = null!;

    /// <summary>Amount paid of each item, price items first.</summary>
    private readonly Dictionary<DropInfo, int> currentDrop = new();
    private SequenceHandle? finalCheckOpen;

    public string Id => id;

    /// <summary>The zone has been paid; set before the opening effects run.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised at every opening, also when a paid zone opens again after a restart.</summary>
    [Setting] public SceneEvent OnInitBuild { get; private set; } = new();

    /// <summary>Raised only when a payment during play opens the zone.</summary>
    [Setting] public SceneEvent OnBuild { get; private set; } = new();

    public new Transform Transform => GameObject.Transform;
    public DropConvertorBuild? ConvertorInfo => convertorInfo;
    public override bool IsPreComplete => IsOpen;
    public IReadOnlyList<DropCount> Price => openDropCount;

    /// <summary>Paid for by watching advertisements: the first price item is the ad item.</summary>
    public bool IsRewarded => openDropCount.Length > 0 && adData != null && ReferenceEquals(openDropCount[0].Drop, adData);

    /// <summary>The first price item, or none for an empty price.</summary>
    public DropInfo? NeedDrop => openDropCount.Length > 0 ? openDropCount[0].Drop : null;

    /// <summary>Whether the pad is out and takes payments.</summary>
    public bool IsOffered => collider != null && collider.Enabled && (hideObject == null || hideObject.ActiveSelf);

    /// <summary>The amount paid of an item so far.</summary>
    public int PaidOf(DropInfo dropInfo) => currentDrop.GetValueOrDefault(dropInfo);

    /// <summary>The icon and title that screens show for this zone.</summary>
    public Sprite? ScreenIcon => convertorInfo != null ? convertorInfo.BuildIcon : rewardBuyIcon;
    public string ScreenTitle => convertorInfo != null ? convertorInfo.BuildName : rewardTitleText;

    public int NeedDropCount(DropInfo dropInfo)
    {
        foreach (var entry in openDropCount)
            if (ReferenceEquals(entry.Drop, dropInfo)) return entry.Count - PaidOf(dropInfo);
        return 0;
    }

    public void AddToStore(DropInfo dropInfo, int count, IStorable? owner)
    {
        currentDrop[dropInfo] = PaidOf(dropInfo) + count;
        RefreshArc();
        RefreshCount();
        SavePayment();
        StopSequence(finalCheckOpen);
        finalCheckOpen = StartSequence(FinalCheckOpen());
        CheckOpen(false);
    }

    public bool Interact()
    {
        if (!IsRewarded) return false;
        levelUIController?.ShowRewardOpenScreen(ScreenIcon, ScreenTitle, this);
        return true;
    }

    public void BotInteract(Worker worker) { }

    /// <summary>A purchase that fell short offers the missing money for an advertisement, a moment after its last payment.</summary>
    private IEnumerator FinalCheckOpen()
    {
        yield return Wait.Seconds(checkFinalOpenDelay);
        finalCheckOpen = null;
        if (!IsOpen) levelUIController?.ShowNeedMoneyScreen(this);
    }

    /// <summary>The paid share over all price items, each counted at most up to its price.</summary>
    private (int Paid, int Total) Progress()
    {
        int paid = 0, total = 0;
        foreach (var entry in openDropCount)
        {
            total += entry.Count;
            paid += Math.Min(PaidOf(entry.Drop), entry.Count);
        }
        return (paid, total);
    }

    private void RefreshArc()
    {
        if (progressBarRenderer == null) return;
        var (paid, total) = Progress();
        double done = total == 0 ? 1 : paid / (double)total;
        progressBarRenderer.Material.SetInt(ProgressArcRenderer.ArcParameter, 360 - (int)Math.Round(done * 360, MidpointRounding.ToEven));
    }

    private void RefreshCount()
    {
        if (openDropCount.Length == 0) return;
        var first = openDropCount[0];
        if (dropCountText != null)
            dropCountText.Content = Math.Max(0, first.Count - PaidOf(first.Drop)).ToString(CultureInfo.InvariantCulture);
        SwitchAdText();
    }

    /// <summary>A rewarded zone shows the advertisement's text and icon instead of the count and the item.</summary>
    private void SwitchAdText()
    {
        bool rewarded = IsRewarded;
        if (dropCountText != null) dropCountText.Enabled = !rewarded;
        if (dropIconSprite != null) dropIconSprite.Enabled = !rewarded;
        if (AdText != null) AdText.Enabled = rewarded;
        if (AdIcon != null) AdIcon.Enabled = rewarded;
    }

    /// <summary>Replaces this zone's saved record with what has been paid now; other zones' records stay as they are.</summary>
    private void SavePayment()
    {
        var records = saveData.LevelDropObjects;
        records.RemoveAll(r => r.Id == id);
        var record = new LevelDrops { Id = id };
        foreach (var (drop, paid) in currentDrop) record.Store.Add(new StoreData(drop.Name, paid));
        records.Add(record);
        saveData.LevelDropObjects = records;
    }

    public ContentFault? CheckContent(ContentCheckScope scope)
    {
        for (int i = 0; i < openDropCount.Length; i++)
        {
            if (openDropCount[i].Drop == null) return new($"openDropCount[{i}].Drop", "a price entry needs an item");
            if (openDropCount[i].Count < 1) return new($"openDropCount[{i}].Count", $"a price entry needs a count of at least 1, not {openDropCount[i].Count}");
        }
        if (string.IsNullOrEmpty(id)) return new("id", "a build zone needs an id for its saved payments");
        if (!scope.Claim("build zone id", id)) return new("id", $"a second build zone with the id \"{id}\"");
        for (int i = 0; i < prevOpenBuilds.Length; i++)
        {
            if (prevOpenBuilds[i] == null) return new($"prevOpenBuilds[{i}]", "expected a build zone");
            if (LeadsBackTo(prevOpenBuilds[i], new HashSet<OpenBuild>()))
                return new($"prevOpenBuilds[{i}]", $"the previous zones of \"{id}\" lead back to it: a loop would never be offered");
        }
        return null;
    }

    private bool LeadsBackTo(OpenBuild zone, HashSet<OpenBuild> visited)
    {
        if (ReferenceEquals(zone, this)) return true;
        if (!visited.Add(zone)) return false;
        foreach (var prev in zone.prevOpenBuilds)
            if (prev != null && LeadsBackTo(prev, visited)) return true;
        return false;
    }
}
