using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The money that served customers leave on the counter, one object per payment, in layers over the spots.</summary>
public partial class GiveOrderTrigger
{
    [Setting] private Transform? moneyGridContainer;
    [Setting] private Transform? moneyDropContainer;
    [Setting] private float moneyYOffset = 0.12f;
    [Setting] private float moneyRandomRotationDelta = 12f;
    [Setting] private GameVaultManager? vaultManager;

    private readonly List<DropObject> moneyDrops = new();
    private readonly List<DropObject> releaseSnapshot = new();
    private Transform[] moneyGridPoints = [];

    /// <summary>Money lying on the counter, not yet collected.</summary>
    public IReadOnlyList<DropObject> MoneyDrops => moneyDrops;

    /// <summary>Lays a payment of <paramref name="count"/> on the next money spot, flying in from <paramref name="startPoint"/>.</summary>
    public void AddMoneyGrid(DropInfo dropInfo, int count, Vector3 startPoint)
    {
        var template = vaultManager?.GetDropByInfo(dropInfo);
        if (template == null) return;
        var copy = World.Instantiate(template, moneyDropContainer ?? GameObject.Transform);

        int n = moneyDrops.Count;
        var spot = moneyGridPoints[n % moneyGridPoints.Length];
        int layer = n / moneyGridPoints.Length;
        copy.Transform.Position = startPoint;
        var euler = spot.EulerAngles;
        euler.Y += World.Random.Range(-moneyRandomRotationDelta, moneyRandomRotationDelta);
        copy.Transform.EulerAngles = euler;

        var money = copy.GetComponent<DropObject>();
        if (money == null) return;
        moneyDrops.Add(money);
        money.Freeze(startPoint, spot.Position + Vector3.UnitY * (moneyYOffset * layer));
        money.CollectedFreeze(count);
        money.OnCollect += () => moneyDrops.Remove(money);
    }

    /// <summary>Sends all money lying on the counter to <paramref name="target"/>.</summary>
    public void ReleaseMoney(IStorable target)
    {
        releaseSnapshot.Clear();
        releaseSnapshot.AddRange(moneyDrops);
        foreach (var money in releaseSnapshot)
            if (money.IsAlive) money.SetTarget(target, money.DropCount, false, null);
        releaseSnapshot.Clear();
    }

    private void CollectMoneyGridPoints()
    {
        // A grid without spots lays everything on the container itself rather than nowhere.
        var container = moneyGridContainer ?? GameObject.Transform;
        if (container.ChildCount == 0) { moneyGridPoints = [container]; return; }
        moneyGridPoints = new Transform[container.ChildCount];
        for (int i = 0; i < moneyGridPoints.Length; i++) moneyGridPoints[i] = container.GetChild(i);
    }
}
