using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The hint panel: for the first carried item, which stations make something sellable of it (and
/// what), and whether it can be sold as it is.
/// </summary>
public sealed partial class PlayerMoveController
{
    [Setting] private Template? produceUITipTemplate;
    [Setting] private Sprite? soldItemsPlaceIcon;

    // The panel is the HUD's hand-tip area unless scene data names another.
    [Setting] private Transform? createFromHandTipContainer;

    private readonly List<DropInfo> soldScratch = new();

    /// <summary>The container the hints are made in (the HUD's hand-tip area); none hides nothing and builds nothing.</summary>
    public Transform? HintPanel
    {
        get => createFromHandTipContainer ?? levelUIController?.CreateFromHandTipContainer;
        set { createFromHandTipContainer = value; RebuildHintPanel(); }
    }

    private void RebuildHintPanel()
    {
        var panel = HintPanel;
        if (panel == null) return;
        for (int i = panel.ChildCount - 1; i >= 0; i--)
        {
            var child = panel.GetChild(i).GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            World.Destroy(child);
        }
        var item = Store.First;
        if (item == null || levelController == null)
        {
            panel.GameObject.SetActive(false);
            return;
        }

        var targets = SellableTargets(item);
        bool madeBuildingHint = false;
        var seenNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var build in levelController.ConvertorBuilds)
        {
            if (!seenNames.Add(build.BuildName)) continue; // one hint per kind of station
            if (!targets.Exists(t => t.Build == build)) continue;
            var pictures = new List<Sprite?>();
            foreach (var (entry, target) in targets)
            {
                if (target != build) continue;
                var group = vaultManager?.GetRecipeByOutput(entry)?.GroupOutputIcon;
                if (group != null) { if (!pictures.Contains(group)) pictures.Add(group); }
                else pictures.Add(entry.Icon);
            }
            MakeTip(panel)?.SetTip(build.BuildIcon, pictures);
            madeBuildingHint = true;
        }
        if (item.Price > 0) MakeTip(panel)?.SetTip(soldItemsPlaceIcon, [moneyDropInfo?.Icon]);
        // A lone "sell it" hint says nothing the player does not know; the panel shows only with a station hint.
        panel.GameObject.SetActive(madeBuildingHint);
    }

    /// <summary>Each distinct sellable item reachable from <paramref name="item"/>, with the station that must take the item next.</summary>
    internal List<(DropInfo Sold, DropConvertorBuild? Build)> SellableTargets(DropInfo item)
    {
        var map = new List<(DropInfo, DropConvertorBuild?)>();
        if (levelController == null) return map;
        soldScratch.Clear();
        levelController.FindSoldDrop(item, soldScratch);
        foreach (var sold in soldScratch)
        {
            if (map.Exists(e => ReferenceEquals(e.Item1, sold))) continue;
            map.Add((sold, levelController.FindNextBuildForConvert(item, sold, true).Build));
        }
        return map;
    }

    private ProduceUITip? MakeTip(Transform panel) =>
        produceUITipTemplate == null ? null : World.Instantiate(produceUITipTemplate, panel).GetComponent<ProduceUITip>();
}
