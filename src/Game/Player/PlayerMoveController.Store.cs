using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The carried store: receiving, removing, the saved copy and the stack on the player's back.
/// Money never sits in the store: it goes straight into the saved balance, times the income factor.
/// </summary>
public sealed partial class PlayerMoveController
{
    [Setting] private int backpackLimit = 10;
    [Setting] private DropInfo moneyDropInfo = null!;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private bool isNeedStack = true;
    [Setting] private Transform? stackContainer;
    [Setting] private Vector2 gridSize = new(1, 1);
    [Setting] private float xOffset = 0.45f;
    [Setting] private float yOffset = 0.3f;
    [Setting] private float zOffset = 0.45f;
    [Setting] private HapticPreset pickUpHapticPreset = HapticPreset.LightImpact;

    [Inject] private AudioManager? audioManager;

    private float incomeCoefficient = 1f;
    private List<StoreData> saveStore = new();

    /// <summary>Items carried, in slot order.</summary>
    public DropStore Store { get; } = new();
    public float IncomeCoefficient => incomeCoefficient;
    public int BackpackLimit => backpackLimit;
    public DropInfo MoneyDropInfo => moneyDropInfo;

    /// <summary>Raised after the carried items change (money excepted).</summary>
    public event Action? OnChangeStore;

    public void ApplyIncomeCoefficient(float coefficient) => incomeCoefficient = coefficient;

    public void AddToStore(DropInfo drop, int count, IStorable? owner)
    {
        if (ReferenceEquals(drop, moneyDropInfo))
        {
            // A float product turned into money drops the fraction.
            int balance = SaveDataManager.Money + (int)(incomeCoefficient * count);
            SaveDataManager.Money = balance;
            // Seam: the HUD money counter refreshes here (FillMoney(false)) once the level HUD exists.
            PlaySound("money");
            CheckAndOpenNextLevel(balance);
            ShowMoneyPopup(count);
        }
        else
        {
            Store.Add(drop, count);
            SetSavedCount(drop, Store[drop]);
        }
        AfterStoreChange();
        if (!ReferenceEquals(drop, moneyDropInfo)) OnChangeStore?.Invoke();
    }

    /// <summary>Any amount of money; otherwise what is left of the backpack (0 or less when full).</summary>
    public int NeedDropCount(DropInfo dropInfo) =>
        ReferenceEquals(dropInfo, moneyDropInfo) ? int.MaxValue : backpackLimit - Store.TotalCount;

    public void RemoveFromStore(DropInfo drop, int count, bool isInvoke)
    {
        if (ReferenceEquals(drop, moneyDropInfo))
        {
            SaveDataManager.Money -= count;
            PlayHaptic();
            // Seam: the HUD money counter refreshes with its animation here (FillMoney(true)) once the level HUD exists.
            return;
        }
        if (!Store.TryGetValue(drop, out int held)) return;
        if (count < held)
        {
            Store.Set(drop, held - count);
            SetSavedCount(drop, held - count);
        }
        else
        {
            Store.Remove(drop);
            saveStore.RemoveAll(r => r.DropName == drop.Name);
        }
        if (isInvoke) OnChangeStore?.Invoke();
        AfterStoreChange();
    }

    /// <summary>Where carried item number <paramref name="k"/> sits in the stack, in the container's space.</summary>
    public Vector3 StackPosition(int k)
    {
        int nx = Math.Max(1, (int)gridSize.X), nz = Math.Max(1, (int)gridSize.Y);
        // A layer of nx rows by nz places fills without overlap also when the two sizes differ.
        int perLayer = nx * nz;
        int layer = k / perLayer, c = k % perLayer;
        return new Vector3(xOffset * (c / nz), yOffset * layer, zOffset * (c % nz));
    }

    private void RestoreStore()
    {
        Store.Clear();
        saveStore = SaveDataManager.PlayerStore;
        foreach (var record in saveStore.ToArray())
        {
            var info = FindDropInfo(record.DropName);
            if (info == null || record.Count <= 0)
            {
                // An item the catalog no longer knows is dropped from the carried copy; the rest is kept.
                saveStore.Remove(record);
                continue;
            }
            Store.Add(info, record.Count);
        }
    }

    private void SetSavedCount(DropInfo drop, int count)
    {
        var record = saveStore.Find(r => r.DropName == drop.Name);
        if (record != null) record.Count = count;
        else saveStore.Add(new StoreData { DropName = drop.Name, Count = count });
    }

    private void AfterStoreChange()
    {
        PlayHaptic();
        SaveDataManager.PlayerStore = saveStore;
        // Seam: the collect particle plays here once particle effects exist.
        RebuildStack();
        RebuildHintPanel();
    }

    private void RebuildStack()
    {
        if (!isNeedStack || stackContainer == null) return;
        for (int i = stackContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = stackContainer.GetChild(i).GameObject;
            // Hide and detach at once so the new stack stands alone; the old objects go at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            World.Destroy(child);
        }
        int k = 0;
        foreach (var (item, n) in Store)
        {
            var template = vaultManager?.GetDropByInfo(item);
            if (template == null) continue;
            for (int i = 0; i < n; i++)
            {
                var go = World.Instantiate(template, stackContainer);
                go.GetComponent<DropObject>()?.RemovePhysics();
                go.Transform.LocalPosition = StackPosition(k);
                go.Transform.LocalRotation = Quaternion.Identity;
                k++;
            }
        }
    }

    private void ShowMoneyPopup(int count)
    {
        // Seam: the "+{0}" pop-up is created here once tweens and text widgets exist.
        _ = count;
    }

    private DropInfo? FindDropInfo(string name) => vaultManager?.GetDropInfoByName(name);

    private void PlayHaptic() => VibrationAdapter.Vibrate(pickUpHapticPreset);

    private void PlaySound(string name) => audioManager?.Play(name);
}
