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

    [Setting] private Template? lootEffectTemplate;
    [Setting] private Template? collectDropParticleTemplate;

    [Inject(Optional = true)] private AudioManager? audioManager;
    [Inject] private SaveDataManager saveData = null!;

    private readonly Dictionary<DropInfo, LootEffect> lootEffects = new();

    // The objects on the back in stack order, with the item each shows, and those not yet placed again.
    private readonly List<(DropInfo Item, GameObject Go)> stacked = new();
    private readonly List<(DropInfo Item, GameObject Go)> stackLeft = new();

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
            int balance = Save.Money + (int)(incomeCoefficient * count);
            Save.Money = balance;
            levelUIController?.FillMoney(false);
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
            Save.Money -= count;
            PlayHaptic();
            levelUIController?.FillMoney(true);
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
        saveStore = new List<StoreData>();
        // An item the catalog no longer knows is left out (the saved game says so in the log); the rest is kept.
        foreach (var item in Save.ReadStore(Save.PlayerStore, SaveDataManager.PLAYER_STORE))
        {
            if (item.Count <= 0) continue;
            Store.Add(item.Drop, item.Count);
            SetSavedCount(item.Drop, Store[item.Drop]);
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
        Save.PlayerStore = saveStore;
        PlayCollectParticle();
        RebuildStack();
        RebuildHintPanel();
    }

    private void RebuildStack()
    {
        if (!isNeedStack || stackContainer == null) return;
        // The objects of items that stay on the back stay too and only move to their new places; only
        // what changed is made or taken away, as the stack changes with every item handed over.
        if (!StackIsAsMade()) stacked.Clear();
        stackLeft.Clear();
        stackLeft.AddRange(stacked);
        stacked.Clear();
        foreach (var (item, n) in Store)
        {
            var template = vaultManager?.GetDropByInfo(item);
            if (template == null) continue;
            for (int i = 0; i < n; i++)
            {
                var go = TakeStacked(item);
                if (go == null)
                {
                    go = World.Instantiate(template, stackContainer);
                    go.GetComponent<DropObject>()?.RemovePhysics();
                }
                go.Transform.LocalPosition = StackPosition(stacked.Count);
                go.Transform.LocalRotation = Quaternion.Identity;
                stacked.Add((item, go));
            }
        }
        for (int i = stackContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = stackContainer.GetChild(i).GameObject;
            if (stacked.Exists(s => s.Go == child)) continue;
            // Hide and detach at once so the new stack stands alone; the old objects go at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            World.Destroy(child);
        }
        // Children in stack order, as a stack made afresh has them.
        for (int k = 0; k < stacked.Count; k++)
            if (stackContainer.GetChild(k) != stacked[k].Go.Transform) stacked[k].Go.Transform.SetSiblingIndex(k);
    }

    /// <summary>Whether the container holds exactly the objects this player put there, all still there.</summary>
    private bool StackIsAsMade()
    {
        if (stackContainer!.ChildCount != stacked.Count) return false;
        foreach (var (_, go) in stacked)
            if (!go.IsAlive || !go.ActiveSelf || go.Transform.Parent != stackContainer) return false;
        return true;
    }

    private GameObject? TakeStacked(DropInfo item)
    {
        int at = stackLeft.FindIndex(s => ReferenceEquals(s.Item, item));
        if (at < 0) return null;
        var go = stackLeft[at].Go;
        stackLeft.RemoveAt(at);
        return go;
    }

    /// <summary>The pop-up counts the money items received, before the income factor; a new receipt adds to one on screen.</summary>
    private void ShowMoneyPopup(int count)
    {
        if (lootEffects.TryGetValue(moneyDropInfo, out var shown) && shown.IsAlive)
        {
            shown.IncrementCount(count);
            return;
        }
        if (lootEffectTemplate == null) return;
        var effect = World.Instantiate(lootEffectTemplate, Transform.Position + Vector3.UnitY * 0.5f, Quaternion.Identity).GetComponent<LootEffect>();
        if (effect == null) return;
        var camera = Camera.Main(World);
        if (camera != null) LootEffect.FaceCamera(effect.Transform, camera);
        effect.Transform.LocalScale = Vector3.One;
        effect.Fill(moneyDropInfo, count, false);
        lootEffects[moneyDropInfo] = effect;

        var sequence = World.Tweens.Sequence(effect.Transform);
        sequence.Append(effect.Transform.DoLocalMove(Vector3.UnitY, 1f).SetRelative());
        if (effect.Text != null) sequence.Join(effect.Text.DoFade(0f, 0.2f).SetDelay(0.8f));
        sequence.OnComplete(() =>
        {
            if (lootEffects.TryGetValue(moneyDropInfo, out var e) && e == effect) lootEffects.Remove(moneyDropInfo);
            World.Destroy(effect.GameObject);
        });
    }

    private void PlayCollectParticle()
    {
        if (collectDropParticleTemplate == null) return;
        var r = World.Random;
        var rotation = MathUtil.FromEuler(r.Range(0f, 360f), r.Range(0f, 360f), r.Range(0f, 360f));
        var go = World.Instantiate(collectDropParticleTemplate, Transform.Position, rotation);
        var particles = go.GetComponentInChildren<ParticleSystem>();
        World.Destroy(go, particles?.Duration ?? 1f);
    }

    private void PlayHaptic() => VibrationAdapter.Vibrate(pickUpHapticPreset);

    private void PlaySound(string name) => audioManager?.Play(name);

    private SaveDataManager Save => saveData;
}
