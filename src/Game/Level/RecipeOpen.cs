namespace SnackStack.Game;

/// <summary>A recipe that becomes available once this many orders of the level are completed.</summary>
public sealed class RecipeOpen
{
    public Recipe Recipe { get; set; } = null!;
    public int OpenCount { get; set; }
}
