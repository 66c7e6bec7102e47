using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The new-recipe screen: the dish that a served order has just unlocked, the row of stations it passes
/// through from the raw item to the dish, and the money reward, which is paid as the screen opens.
/// </summary>
public sealed partial class LevelUIController
{
    [Setting] private GameObject? newRecipeContainer;
    [Setting] private Text? newRecipeName;
    [Setting] private Image? newRecipeIcon;
    [Setting] private Text? moneyRewardText;
    [Setting] private Transform? needConvertorsGrid;
    [Setting] private Image? newRecipeSourceIcon;
    [Setting] private Template? convertorIconTemplate;
    [Setting] private Template? convertorArrowTemplate;

    public bool IsNewRecipeOpen => newRecipeContainer != null && newRecipeContainer.ActiveSelf;

    public void ShowNewRecipe(Recipe recipe)
    {
        if (newRecipeContainer != null) AnimateOpenScreen(newRecipeContainer);
        if (newRecipeIcon != null) newRecipeIcon.Sprite = recipe.Output.Icon;
        if (newRecipeName != null) newRecipeName.Content = recipe.Output.Name;
        ChangeContainerScreenState(false);
        ClearChildren(needConvertorsGrid);

        var chain = levelController?.VaultManager?.GetConvertersToCreate(recipe) ?? new List<IConvertorKind>();
        // The catalog answers from the dish back to the raw item; the row reads the way the food goes.
        chain.Reverse();
        for (int i = 0; i < chain.Count; i++)
        {
            if (i > 0) AddToGrid(convertorArrowTemplate);
            var icon = AddToGrid(convertorIconTemplate)?.GetComponentInChildren<Image>();
            if (icon != null && chain[i] is DropConvertorBuild station) icon.Sprite = station.BuildIcon;
        }
        if (chain.Count > 0 && chain[0].Recipes.Count > 0 && newRecipeSourceIcon != null)
            newRecipeSourceIcon.Sprite = chain[0].Recipes[0].Input.Icon;

        if (moneyRewardText != null) moneyRewardText.Content = recipe.Output.Price.ToString(CultureInfo.InvariantCulture);
        if (Save != null)
        {
            Save.Money += recipe.MoneyReward;
            FillMoney(true);
        }
    }

    public void CloseNewRecipeScreen()
    {
        newRecipeContainer?.SetActive(false);
        ChangeContainerScreenState(true);
    }

    private GameObject? AddToGrid(Template? template) =>
        template == null || needConvertorsGrid == null ? null : World.Instantiate(template, needConvertorsGrid);
}
