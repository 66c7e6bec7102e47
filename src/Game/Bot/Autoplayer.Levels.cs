namespace SnackStack.Game;

/// <summary>
/// What the later levels ask of the autoplayer: a station that cooks more than one thing from the same
/// item (the mixer turns milk into a milkshake or into cream) is told which of its recipes leads to the dish
/// the errand is for, even when that dish is two or three stations further on.
/// </summary>
public sealed partial class Autoplayer
{
    /// <summary>The recipe of the station being used that makes <paramref name="dish"/>, or the step towards it.</summary>
    private Recipe? RecipeTowards(DropInfo? dish)
    {
        if (dish == null) return null;
        if (target is DropConvertorBuild station)
        {
            Recipe? onTheWay = null;
            foreach (var recipe in station.Recipes)
            {
                if (!player!.Store.ContainsKey(recipe.Input)) continue;
                if (ReferenceEquals(recipe.Output, dish)) return recipe;
                if (onTheWay == null && Leads(recipe.Output, dish)) onTheWay = recipe;
            }
            if (onTheWay != null) return onTheWay;
        }
        return level?.VaultManager?.GetRecipeByOutput(dish);
    }
}
