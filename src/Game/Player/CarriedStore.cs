using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// What the player carries: receiving, removing, the backpack limit and the saved copy, with the
/// feedback of each change (haptics, sound, the collect sparkle, the money pop-up) and the stack on
/// the player's back. Money never sits in the store: it goes straight into the saved balance, times
/// the income factor. Once the level is being left nothing here writes into the save any more: the
/// level's end has saved what the next level starts with (an empty backpack, no money).
/// </summary>
public sealed class CarriedStore
{
    private readonly PlayerMoveController player;
    private readonly Action afterChange;
    private readonly Dictionary<DropInfo, LootEffect> lootEffects = new();
    private List<StoreData> saveStore = new();
    private float incomeCoefficient = 1f;

    /// <param name="afterChange">Runs after every change, once the stack is rebuilt (the hint panel follows the store).</param>
    public CarriedStore(PlayerMoveController player, Action afterChange)
    {
        this.player = player;
        this.afterChange = afterChange;
    }

    public required int BackpackLimit { get; init; }
    public required DropInfo MoneyDropInfo { get; init; }
    public required CarriedStack Stack { get; init; }
    public Template? LootEffectTemplate { get; init; }
    public Template? CollectDropParticleTemplate { get; init; }
    public HapticPreset PickUpHapticPreset { get; init; } = HapticPreset.LightImpact;

    /// <summary>Items carried, in slot order.</summary>
    public DropStore Store { get; } = new();
    public float IncomeCoefficient => incomeCoefficient;

    /// <summary>Raised after the carried items change (money excepted).</summary>
    public event Action? OnChangeStore;

    private World World => player.World;
    private SaveDataManager Save => player.Save;

    // Behind the cover the old level still plays (a hand-over ends, a press is fed); it must not write.
    private bool IsSaving => player.LevelController?.IsLevelLeft != true;

    public void ApplyIncomeCoefficient(float coefficient) => incomeCoefficient = coefficient;

    /// <summary>Any amount of money; otherwise what is left of the backpack (0 or less when full).</summary>
    public int NeedDropCount(DropInfo dropInfo) =>
        ReferenceEquals(dropInfo, MoneyDropInfo) ? int.MaxValue : BackpackLimit - Store.TotalCount;

    public void AddToStore(DropInfo drop, int count)
    {
        bool isMoney = ReferenceEquals(drop, MoneyDropInfo);
        if (isMoney)
        {
            // A float product turned into money drops the fraction.
            int balance = Save.Money + (int)(incomeCoefficient * count);
            if (IsSaving) Save.Money = balance;
            player.LevelUIController?.FillMoney(false);
            player.Audio?.Play("money");
            player.CheckAndOpenNextLevel(balance);
            ShowMoneyPopup(count);
        }
        else
        {
            Store.Add(drop, count);
            SetSavedCount(drop, Store[drop]);
        }
        // The sparkle belongs to receiving; handing over plays none.
        PlayCollectParticle();
        AfterStoreChange();
        if (!isMoney) OnChangeStore?.Invoke();
    }

    public void RemoveFromStore(DropInfo drop, int count, bool isInvoke)
    {
        if (ReferenceEquals(drop, MoneyDropInfo))
        {
            if (IsSaving) Save.Money -= count;
            PlayHaptic();
            player.LevelUIController?.FillMoney(true);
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

    /// <summary>The saved store, as the player is created: an item the catalog no longer knows is left out (the saved game says so in the log).</summary>
    public void Restore()
    {
        Store.Clear();
        saveStore = new List<StoreData>();
        bool held = false;
        foreach (var item in Save.ReadStore(Save.PlayerStore, SaveDataManager.PLAYER_STORE))
        {
            // Never more than the backpack takes: a damaged save must not fill the level with objects.
            int count = ReferenceEquals(item.Drop, MoneyDropInfo) ? item.Count : Math.Min(item.Count, BackpackLimit - Store.TotalCount);
            held |= count != item.Count;
            if (count <= 0) continue;
            Store.Add(item.Drop, count);
            SetSavedCount(item.Drop, Store[item.Drop]);
        }
        if (!held) return;
        World.Log.Warning($"Saved game: \"{SaveDataManager.PLAYER_STORE}\" holds more than the backpack's {BackpackLimit} items; the rest is left out");
        Save.PlayerStore = saveStore;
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
        if (IsSaving) Save.PlayerStore = saveStore;
        Stack.Rebuild(Store);
        afterChange();
    }

    /// <summary>The pop-up counts the money items received, before the income factor; a new receipt adds to one on screen.</summary>
    private void ShowMoneyPopup(int count)
    {
        var money = MoneyDropInfo;
        if (lootEffects.TryGetValue(money, out var shown) && shown.IsAlive)
        {
            shown.IncrementCount(count);
            return;
        }
        if (LootEffectTemplate == null) return;
        var effect = World.Instantiate(LootEffectTemplate, player.Transform.Position + Vector3.UnitY * 0.5f, Quaternion.Identity).GetComponent<LootEffect>();
        if (effect == null) return;
        var camera = Camera.Main(World);
        if (camera != null) LootEffect.FaceCamera(effect.Transform, camera);
        effect.Transform.LocalScale = Vector3.One;
        effect.Fill(money, count, false);
        lootEffects[money] = effect;

        var sequence = World.Tweens.Sequence(effect.Transform);
        sequence.Append(effect.Transform.DoLocalMove(Vector3.UnitY, 1f).SetRelative());
        if (effect.Text != null) sequence.Join(effect.Text.DoFade(0f, 0.2f).SetDelay(0.8f));
        sequence.OnComplete(() =>
        {
            if (lootEffects.TryGetValue(money, out var e) && e == effect) lootEffects.Remove(money);
            World.Destroy(effect.GameObject);
        });
    }

    private void PlayCollectParticle()
    {
        if (CollectDropParticleTemplate == null) return;
        var r = World.Random;
        var rotation = MathUtil.FromEuler(r.Range(0f, 360f), r.Range(0f, 360f), r.Range(0f, 360f));
        var go = World.Instantiate(CollectDropParticleTemplate, player.Transform.Position, rotation);
        var particles = go.GetComponentInChildren<ParticleSystem>();
        World.Destroy(go, particles?.Duration ?? 1f);
    }

    private void PlayHaptic() => VibrationAdapter.Vibrate(World, PickUpHapticPreset);
}
