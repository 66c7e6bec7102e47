using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The hint panel: for the first carried item, which stations make something sellable of it (and
/// what), and whether it can be sold as it is.
/// </summary>
public sealed class HintPanel
{
    private readonly PlayerMoveController player;
    private readonly DropStore store;
    private readonly List<DropInfo> soldScratch = new();
    private readonly List<(GameObject Tip, Hint Shows)> shownHints = new();
    private Transform? shownHintPanel;
    private Transform? container;

    public HintPanel(PlayerMoveController player, DropStore store, Transform? container)
    {
        this.player = player;
        this.store = store;
        this.container = container;
    }

    public Template? ProduceUITipTemplate { get; init; }
    public Sprite? SoldItemsPlaceIcon { get; init; }
    public DropInfo? MoneyDropInfo { get; init; }
    public GameVaultManager? Vault { get; init; }

    private World World => player.World;
    private LevelController? Level => player.LevelController;

    /// <summary>The container the hints are made in (the HUD's hand-tip area unless scene data names another); none builds nothing.</summary>
    public Transform? Container
    {
        get => container ?? player.LevelUIController?.CreateFromHandTipContainer;
        set { container = value; Rebuild(); }
    }

    public void Rebuild()
    {
        var panel = Container;
        if (panel == null) return;
        var item = store.First;
        var tips = item == null || Level == null ? null : HintsFor(item);
        // The store changes with every item handed over; the hints only when the first item or what the
        // shop can make of it does. The same hints stay on screen as they are.
        if (IsShowing(panel, tips)) return;
        for (int i = panel.ChildCount - 1; i >= 0; i--)
        {
            var child = panel.GetChild(i).GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            World.Destroy(child);
        }
        shownHintPanel = panel;
        shownHints.Clear();
        if (tips == null)
        {
            panel.GameObject.SetActive(false);
            return;
        }
        foreach (var tip in tips.Tips)
        {
            var made = MakeTip(panel);
            made?.SetTip(tip.Icon, tip.Pictures);
            if (made != null) shownHints.Add((made.GameObject, tip));
        }
        // A lone "sell it" hint says nothing the player does not know; the panel shows only with a station hint.
        panel.GameObject.SetActive(tips.AnyStation);
    }

    /// <summary>Each distinct sellable item reachable from <paramref name="item"/>, with the station that must take the item next.</summary>
    public List<(DropInfo Sold, DropConvertorBuild? Build)> SellableTargets(DropInfo item)
    {
        var map = new List<(DropInfo, DropConvertorBuild?)>();
        var level = Level;
        if (level == null) return map;
        soldScratch.Clear();
        level.FindSoldDrop(item, soldScratch);
        foreach (var sold in soldScratch)
        {
            if (map.Exists(e => ReferenceEquals(e.Item1, sold))) continue;
            map.Add((sold, level.FindNextBuildForConvert(item, sold, true).Build));
        }
        return map;
    }

    /// <summary>One hint: a station's picture (or the till's) and the pictures of what it leads to.</summary>
    private sealed record Hint(Sprite? Icon, List<Sprite?> Pictures)
    {
        public bool Same(Hint other) => Equals(Icon, other.Icon) && Pictures.SequenceEqual(other.Pictures);
    }

    private sealed record Hints(List<Hint> Tips, bool AnyStation);

    private Hints HintsFor(DropInfo item)
    {
        var targets = SellableTargets(item);
        var tips = new List<Hint>();
        bool madeBuildingHint = false;
        var seenNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var build in Level!.ConvertorBuilds)
        {
            if (!seenNames.Add(build.BuildName)) continue; // one hint per kind of station
            if (!targets.Exists(t => t.Build == build)) continue;
            var pictures = new List<Sprite?>();
            foreach (var (entry, target) in targets)
            {
                if (target != build) continue;
                var group = Vault?.GetRecipeByOutput(entry)?.GroupOutputIcon;
                if (group != null) { if (!pictures.Contains(group)) pictures.Add(group); }
                else pictures.Add(entry.Icon);
            }
            tips.Add(new Hint(build.BuildIcon, pictures));
            madeBuildingHint = true;
        }
        if (item.Price > 0) tips.Add(new Hint(SoldItemsPlaceIcon, [MoneyDropInfo?.Icon]));
        return new Hints(tips, madeBuildingHint);
    }

    /// <summary>Whether the panel already shows exactly these hints, made here and still in place.</summary>
    private bool IsShowing(Transform panel, Hints? tips)
    {
        if (panel != shownHintPanel || panel.ChildCount != shownHints.Count) return false;
        if (tips == null) return shownHints.Count == 0 && !panel.GameObject.ActiveSelf;
        if (tips.Tips.Count != shownHints.Count || panel.GameObject.ActiveSelf != tips.AnyStation) return false;
        for (int i = 0; i < shownHints.Count; i++)
        {
            var (go, shown) = shownHints[i];
            if (!go.IsAlive || panel.GetChild(i) != go.Transform || !shown.Same(tips.Tips[i])) return false;
        }
        return true;
    }

    private ProduceUITip? MakeTip(Transform panel) =>
        ProduceUITipTemplate == null ? null : World.Instantiate(ProduceUITipTemplate, panel).GetComponent<ProduceUITip>();
}
