using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The recipe book: one entry per dish of the catalog, in catalog order, made once when the book is
/// created. Each opening greys out what is still locked; the booster buttons step aside while it is open.
/// </summary>
public sealed class RecipeBook : Component
{
    [Setting] private Template? itemTemplate;
    [Setting] private Transform? itemsContainer;
    [Setting] private RecipeView? recipeView;
    [Setting] private GameObject? boosterButtons;
    [Setting] private GameVaultManager? vaultManager;

    [Inject] private LevelController? levelController;
    [Inject] private SaveDataManager? saveData;

    private readonly List<RecipeBookItem> items = new();

    /// <summary>The entries, in catalog order.</summary>
    public IReadOnlyList<RecipeBookItem> Items => items;

    public RecipeView? RecipeView => recipeView;

    protected override void Awake()
    {
        recipeView?.GameObject.SetActive(false);
        var vault = vaultManager ?? levelController?.VaultManager;
        if (vault == null || itemTemplate == null || itemsContainer == null) return;
        foreach (var recipe in vault.AllRecipes)
        {
            // Intermediate products (price 0) are never sold, so they are no dish of the book.
            if (recipe?.Output is not { Price: > 0 }) continue;
            var item = World.Instantiate(itemTemplate, itemsContainer).GetComponent<RecipeBookItem>();
            // A wiring fault of the template: loud, never a book with holes.
            if (item == null) throw new InvalidOperationException($"the template {itemTemplate} has no RecipeBookItem");
            item.SetRecipe(recipe, recipeView, false);
            items.Add(item);
        }
    }

    protected override void OnEnable()
    {
        UpdateItemsState();
        boosterButtons?.SetActive(false);
    }

    protected override void OnDisable() => boosterButtons?.SetActive(true);

    /// <summary>Bound to the book's close button.</summary>
    public void Close() => GameObject.SetActive(false);

    /// <summary>Colours what the player has unlocked (saved, or open from the start in this level) and greys the rest.</summary>
    public void UpdateItemsState()
    {
        var open = saveData?.OpenRecipes ?? new List<string>();
        if (levelController != null)
            foreach (var recipe in levelController.AlreadyOpenRecipes)
                if (recipe?.Output != null) open.Add(recipe.Output.Name);
        foreach (var item in items) item.UpdateState(open);
    }
}
