using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the production owner implements the station in its own file of this partial class.
public partial class DropConvertorBuild : Component
{
    /// <summary>Taken by the player or a worker.</summary>
    public bool IsUsed { get; set; }

    /// <summary>The station's recipes that are available now.</summary>
    public IReadOnlyList<Recipe> Recipes => Array.Empty<Recipe>();

    public string BuildName => Name;
}
