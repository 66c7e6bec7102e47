using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// One dish of the recipe book up close: the dish, the row of stations it passes through from the raw
/// item to the plate with arrows between them, the raw item it starts from, and what a customer pays.
/// </summary>
public sealed class RecipeView : Component
{
    [Setting] private Button[] closeButtons = [];
    [Setting] private Image? icon;
    [Setting] private Text? nameText;
    [Setting] private Text? moneyRewardText;
    [Setting] private Image? recipeSourceIcon;
    [Setting] private Transform? needConvertorsContainer;
    [Setting] private Template? convertorIconTemplate;
    [Setting] private Template? arrowTemplate;
    [Setting] private GameVaultManager? vaultManager;

    [Inject] private LevelController? levelController;

    public Image? Icon => icon;
    public Text? NameText => nameText;
    public Text? MoneyRewardText => moneyRewardText;
    public Image? RecipeSourceIcon => recipeSourceIcon;
    public Transform? NeedConvertorsContainer => needConvertorsContainer;
    public IReadOnlyList<Button> CloseButtons => closeButtons;

    protected override void OnEnable()
    {
        foreach (var b in closeButtons) b?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        foreach (var b in closeButtons) b?.OnClick.RemoveListener(Close);
    }

    public void Close() => GameObject.SetActive(false);

    public void SetRecipe(Recipe recipe)
    {
        if (icon != null) icon.Sprite = recipe.ShownIcon;
        if (nameText != null) nameText.Content = recipe.Output.Name;
        LevelUIController.ClearChildren(needConvertorsContainer);

        var vault = vaultManager ?? levelController?.VaultManager;
        var stations = vault?.GetConvertersToCreate(recipe) ?? new List<IConvertorKind>();
        // The catalog walks back from the dish; the row reads forward, from the raw item's station.
        stations.Reverse();
        if (needConvertorsContainer != null)
        {
            for (int i = 0; i < stations.Count; i++)
            {
                if (i > 0 && arrowTemplate != null) World.Instantiate(arrowTemplate, needConvertorsContainer);
                if (convertorIconTemplate == null) continue;
                var image = World.Instantiate(convertorIconTemplate, needConvertorsContainer).GetComponent<Image>();
                if (image != null) image.Sprite = stations[i].BuildIcon;
            }
        }
        if (recipeSourceIcon != null && RawItem(recipe, stations) is { } raw) recipeSourceIcon.Sprite = raw.Icon;
        if (moneyRewardText != null) moneyRewardText.Content = recipe.Output.Price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The item the chain starts from: walked back station by station along the dish's own recipes. (The
    /// first station's first recipe would not do: the press squeezes oranges first, but fries start from potatoes.)
    /// </summary>
    private static DropInfo? RawItem(Recipe recipe, List<IConvertorKind> forward)
    {
        if (forward.Count == 0) return null;
        DropInfo? wanted = recipe.Output;
        for (int i = forward.Count - 1; i >= 0 && wanted != null; i--)
        {
            Recipe? step = null;
            foreach (var r in forward[i].Recipes)
                if (r != null && ReferenceEquals(r.Output, wanted)) { step = r; break; }
            if (step == null) return forward[0].Recipes.Count > 0 ? forward[0].Recipes[0].Input : null;
            wanted = step.Input;
        }
        return wanted;
    }
}
