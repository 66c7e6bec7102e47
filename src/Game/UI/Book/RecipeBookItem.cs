using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One dish in the recipe book: in colour and tappable once unlocked, greyed out and locked before.</summary>
public sealed class RecipeBookItem : Component
{
    [Setting] private Image? icon;
    [Setting] private Image? background;
    [Setting] private Text? nameText;
    [Setting] private Button? button;
    [Setting] private Sprite? darkBackground;
    [Setting] private Sprite? originBackground;
    [Setting] private Material? grayscaleMaterial;

    private Recipe? recipe;
    private RecipeView? recipeView;

    public Recipe? Recipe => recipe;
    public Button? Button => button;
    public Image? Icon => icon;
    public Image? Background => background;
    public Text? NameText => nameText;

    /// <summary>Whether the dish is unlocked: shown in colour and opening its recipe when tapped.</summary>
    public bool IsAvailable { get; private set; }

    public void SetRecipe(Recipe newRecipe, RecipeView? view, bool isOpen)
    {
        recipe = newRecipe;
        recipeView = view;
        button?.OnClick.AddListener(OpenRecipeView);
        SetIcon(newRecipe.ShownIcon, isOpen ? originBackground : darkBackground, AssetName(newRecipe), isOpen);
    }

    public void UpdateState(IReadOnlyCollection<string> openRecipes)
    {
        // Entries are always made with a recipe; one without is a broken template.
        if (recipe == null) throw new InvalidOperationException("Doesn't have recipe");
        bool available = openRecipes.Contains(recipe.Output.Name, StringComparer.Ordinal);
        SetIcon(recipe.ShownIcon, available ? originBackground : darkBackground, recipe.Output.Name, available);
    }

    public void SetIcon(Sprite? picture, Sprite? back, string name, bool isAvailable)
    {
        IsAvailable = isAvailable;
        if (icon != null)
        {
            icon.Sprite = picture;
            icon.Material = isAvailable ? null : grayscaleMaterial;
        }
        if (nameText != null) nameText.Content = name.ToUpperInvariant();
        if (button != null) button.Interactable = isAvailable;
        if (background != null) background.Sprite = back;
    }

    public void OpenRecipeView()
    {
        if (recipeView == null || recipe == null) return;
        recipeView.GameObject.SetActive(true);
        recipeView.SetRecipe(recipe);
    }

    // The recipe asset's own name: the last part of its path ("recipes/press/orange_juice" gives "orange_juice").
    private static string AssetName(Recipe r)
    {
        string path = r.AssetPath;
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
