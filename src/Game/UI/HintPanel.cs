using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The HUD panel that tells the player where the carried item goes: one hint per kind of station that
/// takes it next, with the dishes it leads to, and a "sell it" hint when the item is a dish itself.
/// The player rebuilds it whenever its store changes.
/// </summary>
public static class HintPanel
{
    /// <summary>What the panel needs of the player: the hint template and the picture of the selling place.</summary>
    public readonly record struct Look(Template? TipTemplate, Sprite? SoldItemsPlaceIcon, DropInfo? Money);

    public static void Rebuild(Transform? panel, DropInfo? item, LevelController? level, GameVaultManager? vault, Look look)
    {
        if (panel == null) return;
        LevelUIController.ClearChildren(panel);
        if (item == null || level == null)
        {
            panel.GameObject.SetActive(false);
            return;
        }

        var targets = TargetsBySoldItem(item, level);
        bool madeBuildingHint = false;
        var seenNames = new HashSet<string>();
        foreach (var build in level.ConvertorBuilds)
        {
            if (!seenNames.Add(build.BuildName)) continue;
            var pictures = new List<Sprite?>();
            foreach (var (sold, target) in targets)
            {
                if (!ReferenceEquals(target, build)) continue;
                var group = vault?.GetRecipeByOutput(sold)?.GroupOutputIcon;
                if (group == null) pictures.Add(sold.Icon);
                else if (!pictures.Contains(group)) pictures.Add(group);
            }
            if (pictures.Count == 0) continue;
            CreateTip(panel, look.TipTemplate)?.SetTip(build.BuildIcon, pictures);
            madeBuildingHint = true;
        }
        if (item.Price > 0)
            CreateTip(panel, look.TipTemplate)?.SetTip(look.SoldItemsPlaceIcon, [look.Money?.Icon]);
        // A dish that only goes to the counter needs no panel: the order tips already say so.
        panel.GameObject.SetActive(madeBuildingHint);
    }

    /// <summary>Each distinct sellable item reachable from the carried one, with the station that must take it next.</summary>
    private static List<(DropInfo Sold, DropConvertorBuild? Target)> TargetsBySoldItem(DropInfo item, LevelController level)
    {
        var sold = new List<DropInfo>();
        level.FindSoldDrop(item, sold);
        var map = new List<(DropInfo, DropConvertorBuild?)>();
        foreach (var entry in sold)
        {
            if (map.Exists(m => ReferenceEquals(m.Item1, entry))) continue;
            map.Add((entry, level.FindNextBuildForConvert(item, entry, true).Build));
        }
        return map;
    }

    private static ProduceUITip? CreateTip(Transform panel, Template? template)
    {
        if (template == null || panel.GameObject.World is not { } world) return null;
        return world.Instantiate(template, panel).GetComponent<ProduceUITip>();
    }
}
