namespace SnackStack.Platform;

/// <summary>The navigation grids of one world (<c>world.Navigation</c>), so agents find theirs without any state shared between worlds.</summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavGrid> navGrids = new();

    internal NavigationSystem(World world) : base(world) { }

    /// <summary>The most recently enabled grid, or none.</summary>
    public NavGrid? NavGrid => navGrids.Count > 0 ? navGrids[^1] : null;

    /// <summary>The enabled grid of a scene, else the most recent one: during a scene change both are alive.</summary>
    public NavGrid? FindNavGrid(Scene? scene)
    {
        for (int i = navGrids.Count - 1; i >= 0; i--)
            if (navGrids[i].GameObject.Scene == scene) return navGrids[i];
        return NavGrid;
    }

    /// <summary>Rescans every grid: what a build zone asks for when it opens a new building.</summary>
    public void RescanNavigation()
    {
        foreach (var grid in navGrids.ToArray()) grid.Rescan();
    }

    internal void AddNavGrid(NavGrid grid)
    {
        if (!navGrids.Contains(grid)) navGrids.Add(grid);
    }

    internal void RemoveNavGrid(NavGrid grid) => navGrids.Remove(grid);
}
