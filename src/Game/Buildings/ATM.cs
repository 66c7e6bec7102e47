using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The cash machine: standing in it offers a fixed sum of money for watching an advertisement.</summary>
public sealed class ATM : Component, IInteractable
{
    [Setting] private int giveMoneyCount = 100;

    [Inject] private LevelUIController levelUIController = null!;

    public int GiveMoneyCount => giveMoneyCount;

    public bool Interact()
    {
        levelUIController.ShowNeedMoneyScreen(this);
        return true;
    }

    public void BotInteract(Worker worker) { }
}
