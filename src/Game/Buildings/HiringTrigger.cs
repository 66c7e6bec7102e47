using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The hiring spot: standing in it opens the hiring screen.</summary>
public sealed class HiringTrigger : Component, IInteractable
{
    [Inject] private LevelUIController levelUIController = null!;

    public bool Interact()
    {
        levelUIController.ShowHiringScreen();
        return true;
    }

    public void BotInteract(Worker worker) { }
}
