using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// How a zone comes to be offered (enough orders served, one previous zone open) and how it opens:
/// the saved payments are read back at every closing, so a paid zone opens again at once after a restart.
/// </summary>
public sealed partial class OpenBuild
{
    private const float PulseScale = 0.8f;
    private const float PulseTime = 0.8f;

    private Sequence? newBounceAnimation;
    private bool watchesOrders;

    protected override void Awake()
    {
        currentDrop.Clear();
        CheckClose();
        levelController.AddOpenBuildTrigger(this);
    }

    protected override void Start()
    {
        if (levelController.CurrentCompleteOrders >= needOrdersCount)
        {
            CheckPrevBuild();
            return;
        }
        HidePad();
        levelController.OnCompleteOrder += CheckOrdersCount;
        watchesOrders = true;
    }

    protected override void OnDestroy()
    {
        StopPulse();
        if (watchesOrders) levelController.OnCompleteOrder -= CheckOrdersCount;
        watchesOrders = false;
    }

    public void CheckOrdersCount(Customer customer, int orders)
    {
        if (orders < needOrdersCount) return;
        if (watchesOrders) levelController.OnCompleteOrder -= CheckOrdersCount;
        watchesOrders = false;
        CheckPrevBuild();
    }

    public void CheckPrevBuild()
    {
        bool anyOpen = false;
        foreach (var prev in prevOpenBuilds)
            if (prev.IsOpen) { anyOpen = true; break; }
        if (prevOpenBuilds.Length == 0 || anyOpen)
        {
            Offer();
            return;
        }
        HidePad();
        foreach (var prev in prevOpenBuilds)
        {
            prev.OnInitBuild.AddListener(Offer);
            if (isNeedToFocusCamera) prev.OnBuild.AddListener(FocusCamera);
        }
    }

    /// <summary>Reads the saved payments back, shows the price and the pad, and opens at once when all is paid.</summary>
    public void CheckClose()
    {
        foreach (var entry in openDropCount) currentDrop[entry.Drop] = 0;
        var saved = saveData.LevelDropObjects.Find(r => r.Id == id);
        if (saved != null) RestorePayments(saved);

        // The arc shows what the saved record says, so a restart does not make a part-paid pad look new.
        RefreshArc();
        if (openDropCount.Length > 0)
        {
            if (dropIconSprite != null) dropIconSprite.Sprite = openDropCount[0].Drop.Icon;
            RefreshCount();
        }
        openObject?.SetActive(isOpenInverted);
        hideObject?.SetActive(true);
        IsOpen = false;
        foreach (var label in newLabelObjects) label?.SetActive(isNewVisual);
        if (isNewVisual) StartPulse();
        CheckOpen(true);
    }

    public void CheckOpen(bool isInit)
    {
        if (IsOpen) return;
        var (paid, total) = Progress();
        // A saved amount above the price (a save from a cheaper version of the zone) opens it too.
        if (paid < total) return;
        IsOpen = true;
        VibrationAdapter.Vibrate(World, openHapticType);
        StopPulse();
        if (collider != null) collider.Enabled = false;
        hideObject?.SetActive(false);

        if (isInit || !isNewVisual)
        {
            FinalOpen(isInit);
            return;
        }
        // The new thing is shown when the player closes the screen that presents it.
        if (convertorInfo != null) levelUIController?.ShowNewEquip(convertorInfo, () => FinalOpen(false));
        else if (levelUIController != null) levelUIController.ShowNewEquip(rewardBuyIcon, rewardTitleText, () => FinalOpen(false));
        else FinalOpen(false);
    }

    public void FinalOpen(bool isInit)
    {
        openObject?.SetActive(!isOpenInverted);
        if (isNeedToRepath) World.Navigation.NavGrid?.Rescan();
        OnInitBuild.Invoke();
        if (!isInit) OnBuild.Invoke();
        CallTutorialCallback();
    }

    /// <summary>Offered: the pad and its trigger come out, and the zone closes (which opens it again if it is paid).</summary>
    private void Offer()
    {
        hideObject?.SetActive(true);
        if (collider != null) collider.Enabled = true;
        CheckClose();
    }

    /// <summary>What the saved record says was paid; an item the catalog no longer knows is skipped and said in the log.</summary>
    private void RestorePayments(LevelDrops saved)
    {
        foreach (var record in saved.Store)
        {
            if (record == null) continue;
            var drop = (vaultManager ?? levelController.VaultManager)?.GetDropInfoByName(record.DropName);
            if (drop == null)
            {
                World.Log.Warning($"Saved game: build zone \"{id}\" names the item \"{record.DropName}\", which the catalog does not know; skipped");
                continue;
            }
            currentDrop[drop] = record.Count;
        }
    }

    private void FocusCamera() => levelController.ShowNewTrigger(this);

    private void HidePad()
    {
        hideObject?.SetActive(false);
        if (collider != null) collider.Enabled = false;
    }

    private void StartPulse()
    {
        StopPulse();
        if (hideObject == null) return;
        var pad = hideObject.Transform;
        newBounceAnimation = World.Tweens.Sequence(pad);
        newBounceAnimation.Append(pad.DoScale(PulseScale, PulseTime))
            .Append(pad.DoScale(1f, PulseTime).SetEase(Ease.OutBack))
            .SetLoops(-1);
    }

    private void StopPulse()
    {
        newBounceAnimation?.Kill();
        newBounceAnimation = null;
    }
}
