using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the item catalog's owner replaces this with the real catalog asset.
public partial class GameVaultManager : DataAsset
{
    [Setting] private Template[] allDrops = [];
    [Setting] private Recipe[] allRecipes = [];

    private List<(DropInfo Info, Template Template)>? index;

    public IReadOnlyList<Recipe> AllRecipes => allRecipes;

    public event Action? OnPlayerMove;

    public void PlayerMove() => OnPlayerMove?.Invoke();

    public Template? GetDropByInfo(DropInfo info)
    {
        foreach (var (i, t) in Index()) if (ReferenceEquals(i, info)) return t;
        return null;
    }

    public Template? GetDropByName(string dropName)
    {
        foreach (var (i, t) in Index()) if (i.Name == dropName) return t;
        return null;
    }

    /// <summary>The item type of a catalog template, or none.</summary>
    public DropInfo? GetDropInfoByName(string dropName)
    {
        foreach (var (i, _) in Index()) if (i.Name == dropName) return i;
        return null;
    }

    public Recipe? GetRecipeByOutput(DropInfo output)
    {
        foreach (var r in allRecipes) if (ReferenceEquals(r.Output, output)) return r;
        return null;
    }

    // Each template is built once in a scratch world to learn which item it shows.
    private List<(DropInfo, Template)> Index()
    {
        if (index != null) return index;
        index = new();
        var scratch = new World(log: new MemoryLog());
        foreach (var t in allDrops)
        {
            var info = scratch.Instantiate(t).GetComponent<Drop>()?.DropInfo;
            if (info != null) index.Add((info, t));
        }
        return index;
    }
}
