using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A decoration that spins and bobs for ever.</summary>
public sealed class FlowObject : Component
{
    [Setting] private float timeToRotate = 2f;
    [Setting] private float timeToMove = 1f;
    [Setting] private float deltaMove = 0.2f;

    protected override void Start()
    {
        // Seam: the endless spin and bob come with the tween library.
        _ = timeToRotate; _ = timeToMove; _ = deltaMove;
    }
}
