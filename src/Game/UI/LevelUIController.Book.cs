using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The HUD's book button and the recipe book it opens.</summary>
public sealed partial class LevelUIController
{
    public Button? RecipeBookButton => recipeBookButton;

    public RecipeBook? RecipeBook => recipeBook?.GetComponent<RecipeBook>();

    public bool IsRecipeBookOpen => recipeBook != null && recipeBook.ActiveInHierarchy;

    public void OpenRecipeBook()
    {
        if (recipeBook != null) AnimateOpenScreen(recipeBook);
    }
}
