using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the production owner implements the station in its own file of this partial class.
public partial class DropConvertorBuild : Component
{
    [Setting] private Recipe[] recipes = [];
    [Setting] private string buildName = "";

    [Inject] private LevelController? levelController;

    /// <summary>Taken by the player or a worker.</summary>
    public bool IsUsed { get; set; }

    /// <summary>The station's recipes that the level makes available now.</summary>
    public IReadOnlyList<Recipe> Recipes
    {
        get
        {
            var available = new List<Recipe>();
            foreach (var r in recipes)
                if (levelController?.IsRecipeAvailable(r) == true) available.Add(r);
            return available;
        }
    }

    public string BuildName => buildName;
}
