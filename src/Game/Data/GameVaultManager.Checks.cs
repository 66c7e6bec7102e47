using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The catalog refuses recipes that turn unpriced items round in a circle (dough into cream, cream into
/// dough): no dish ever comes out of such a chain, and the level's walks from raw item to dish would go
/// round it forever.
/// </summary>
public partial class GameVaultManager : IContentCheck
{
    public ContentFault? CheckContent(ContentCheckScope scope)
    {
        var path = new List<DropInfo>();
        var done = new HashSet<DropInfo>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < allRecipes.Length; i++)
        {
            var start = allRecipes[i];
            if (start?.Input == null || done.Contains(start.Input)) continue;
            if (FindLoop(start.Input, path, done) is { } closing)
                return new ContentFault($"allRecipes[{closing}]",
                    $"recipes go round in a circle of unpriced items: {string.Join(" -> ", path.Select(d => d.Name))}");
        }
        return null;
    }

    /// <summary>Walks the unpriced outputs of <paramref name="item"/> depth first; the index of the recipe that comes back to the path, if one does.</summary>
    private int? FindLoop(DropInfo item, List<DropInfo> path, HashSet<DropInfo> done)
    {
        path.Add(item);
        for (int i = 0; i < allRecipes.Length; i++)
        {
            var r = allRecipes[i];
            if (r?.Output == null || !ReferenceEquals(r.Input, item) || r.Output.IsSellable) continue;
            if (path.Contains(r.Output))
            {
                path.RemoveRange(0, path.IndexOf(r.Output));
                path.Add(r.Output);
                return i;
            }
            if (done.Contains(r.Output)) continue;
            if (FindLoop(r.Output, path, done) is { } closing) return closing;
        }
        path.RemoveAt(path.Count - 1);
        done.Add(item);
        return null;
    }
}
