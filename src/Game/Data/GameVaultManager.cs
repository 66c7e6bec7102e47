using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The catalog shared by every scene: one template per item, every recipe, one template per kind of kitchen
/// station, and the lookups over them. It also carries the player-moved event, so that screens and the
/// tutorial can listen without knowing the player. Every scene and every world shares it, so it keeps no
/// state of a level in play (the loading cover of the current scene is found in that scene).
/// </summary>
public partial class GameVaultManager : DataAsset
{
    [Setting] private Template?[] allDrops = [];
    [Setting] private Recipe?[] allRecipes = [];
    [Setting] private Template?[] allConvertors = [];

    // Inert copies of the templates, made once on the first lookup: the catalog reads a template's item or
    // recipes from its root component without placing it in a level.
    private Prototypes? prototypes;

    public GameVaultManager() { }

    /// <summary>A catalog built in code, for fixtures.</summary>
    public GameVaultManager(IEnumerable<Template> allDrops, IEnumerable<Recipe> allRecipes, IEnumerable<Template> allConvertors)
    {
        this.allDrops = allDrops.ToArray();
        this.allRecipes = allRecipes.ToArray();
        this.allConvertors = allConvertors.ToArray();
    }

    public IReadOnlyList<Template?> AllDrops => allDrops;
    public IReadOnlyList<Recipe?> AllRecipes => allRecipes;
    public IReadOnlyList<Template?> AllConvertors => allConvertors;

    /// <summary>Raised by the player in every physics step in which it walks.</summary>
    public event Action? OnPlayerMove;

    public void PlayerMove() => OnPlayerMove?.Invoke();

    /// <summary>The first item template whose item is <paramref name="info"/>, or none.</summary>
    public Template? GetDropByInfo(DropInfo? info)
    {
        if (info == null) return null;
        var p = Index;
        for (int i = 0; i < p.DropInfos.Length; i++)
            if (ReferenceEquals(p.DropInfos[i], info)) return allDrops[i];
        return null;
    }

    /// <summary>The first item template whose item's name is exactly <paramref name="dropName"/> (case counts), or none.</summary>
    public Template? GetDropByName(string? dropName)
    {
        int i = IndexOfName(dropName);
        return i < 0 ? null : allDrops[i];
    }

    /// <summary>The item of <see cref="GetDropByName"/>: what a saved name stands for, or none.</summary>
    public DropInfo? GetDropInfoByName(string? dropName)
    {
        int i = IndexOfName(dropName);
        return i < 0 ? null : Index.DropInfos[i];
    }

    /// <summary>The first recipe of the catalog that makes <paramref name="output"/>, or none.</summary>
    public Recipe? GetRecipeByOutput(DropInfo? output)
    {
        if (output == null) return null;
        foreach (var r in allRecipes)
            if (r != null && ReferenceEquals(r.Output, output)) return r;
        return null;
    }

    /// <summary>
    /// The stations a dish passes through, walking its recipe chain backwards: the first element makes the
    /// dish, the last takes the raw item. Screens reverse it to show the way from raw item to dish.
    /// </summary>
    public List<IConvertorKind> GetConvertersToCreate(Recipe? recipe)
    {
        var chain = new List<IConvertorKind>();
        if (recipe == null) return chain;
        var used = new List<Recipe>();
        var next = recipe.Output;
        while (next != null)
        {
            var (station, step) = FindStationMaking(next);
            // A chain that comes back to a recipe already walked is bad data; stop rather than walk forever.
            if (station == null || step == null || used.Contains(step)) break;
            used.Add(step);
            chain.Add(station);
            next = step.Input;
        }
        return chain;
    }

    // The first recipe making the item, searching each station's recipes in catalog order. The station where
    // it turns up is also the first station holding that recipe, since every earlier one was searched whole.
    private (IConvertorKind? station, Recipe? recipe) FindStationMaking(DropInfo item)
    {
        foreach (var station in Index.Convertors)
        {
            if (station == null) continue;
            foreach (var r in station.Recipes)
                if (r != null && ReferenceEquals(r.Output, item)) return (station, r);
        }
        return (null, null);
    }

    private int IndexOfName(string? dropName)
    {
        if (dropName == null) return -1;
        var infos = Index.DropInfos;
        for (int i = 0; i < infos.Length; i++)
            if (infos[i] != null && string.Equals(infos[i]!.Name, dropName, StringComparison.Ordinal)) return i;
        return -1;
    }

    private Prototypes Index => prototypes ??= new Prototypes(allDrops, allConvertors);

    /// <summary>
    /// One copy of each template under an inactive holder in a world of its own that never runs: the copies
    /// get their settings but no creation step, no frame and no scene.
    /// </summary>
    private sealed class Prototypes
    {
        public readonly DropInfo?[] DropInfos;
        public readonly IConvertorKind?[] Convertors;

        public Prototypes(Template?[] drops, Template?[] convertors)
        {
            var world = new World();
            var holder = new GameObject("catalog", world);
            holder.SetActive(false);
            DropInfos = drops.Select(t => t == null ? null : world.Instantiate(t, holder.Transform).GetComponent<Drop>()?.DropInfo).ToArray();
            Convertors = convertors.Select(t => t == null ? null : world.Instantiate(t, holder.Transform).GetComponent<IConvertorKind>()).ToArray();
        }
    }
}
