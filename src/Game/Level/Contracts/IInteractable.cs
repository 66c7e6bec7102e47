namespace SnackStack.Game;

/// <summary>A spot that reacts to the player standing in it.</summary>
public interface IInteractable
{
    /// <summary>True when handled: the player then forgets the spot until it walks in again.</summary>
    bool Interact();

    /// <summary>Workers never trigger anything through this; every implementer leaves it empty.</summary>
    void BotInteract(Worker worker);
}
