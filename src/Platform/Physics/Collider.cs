namespace SnackStack.Platform;

/// <summary>Base of every collider; a trigger reports contacts, a solid one stops walkers.</summary>
public abstract class Collider : Component
{
    [Setting] public bool IsTrigger { get; set; }
}
