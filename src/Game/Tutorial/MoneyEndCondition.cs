using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Succeeds once the saved money reaches <see cref="money"/>, or what <see cref="forZone"/> still asks
/// when a zone is named, with the arrow on <see cref="arrowPlace"/> (where the money lies) meanwhile.
/// Money pickups change no carried items, so the balance is looked at every frame rather than on the
/// player's store changes.
/// </summary>
public sealed class MoneyEndCondition : TutorialEndCondition
{
    [Setting] private int money;
    [Setting] private OpenBuild? forZone;
    [Setting] private Transform? arrowPlace;

    [Inject] private SaveDataManager saveData = null!;

    private Transform? arrowTransform;
    private SequenceHandle? waitForMoney;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        arrowTransform = arrow;
        if (Balance >= Threshold)
        {
            Complete(true);
            return;
        }
        if (arrowPlace != null)
        {
            arrow.Position = arrowPlace.Position;
            arrow.GameObject.SetActive(true);
        }
        waitForMoney = StartSequence(WaitForMoney());
    }

    public override void ForceStop()
    {
        StopSequence(waitForMoney);
        waitForMoney = null;
        if (arrowPlace != null) arrowTransform?.GameObject.SetActive(false);
    }

    private IEnumerator WaitForMoney()
    {
        yield return Wait.Until(() => Balance >= Threshold);
        waitForMoney = null;
        ForceStop();
        Complete(true);
    }

    /// <summary>The zone's remaining price in money (an open or ad-paid zone asks none), else the set amount.</summary>
    private int Threshold => forZone is { NeedDrop: { } drop } zone && !zone.IsOpen && !zone.IsRewarded
        ? zone.NeedDropCount(drop)
        : forZone != null ? 0 : money;

    private int Balance => saveData.Money;
}
