using System.Globalization;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The hiring screen: the next worker's price, and a hire button that can be tapped only with enough
/// money (its pictures greyed out otherwise). Workers start through an event of the level; the button
/// itself only refreshes the price and the money display.
/// </summary>
public sealed partial class LevelUIController
{
    [Setting] private GameObject? hireScreenContainer;
    [Setting] private Text? hirePriceText;
    [Setting] private Button? hireButton;
    [Setting] private Image[] hireDisableImages = [];

    public bool IsHiringScreenOpen => hireScreenContainer != null && hireScreenContainer.ActiveSelf;

    public void ShowHiringScreen()
    {
        hireScreenContainer?.SetActive(true);
        ChangeContainerScreenState(false);
        RefreshHiringScreen();
    }

    public void RefreshHiringScreen()
    {
        int price = levelController?.NextHiringWorkerPrice ?? 0;
        bool affordable = SavedMoney >= price;
        if (hireButton != null) hireButton.Interactable = affordable;
        foreach (var image in hireDisableImages)
            if (image != null) image.Material = affordable ? null : grayscaleMaterial;
        if (hirePriceText != null) hirePriceText.Content = price.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyWorker()
    {
        RefreshHiringScreen();
        FillMoney(false);
    }

    public void HideHiringScreen()
    {
        hireScreenContainer?.SetActive(false);
        ChangeContainerScreenState(true);
    }
}
