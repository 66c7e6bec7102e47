using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A billboard that keeps facing the camera's direction.</summary>
public sealed class LookAtCamera : Component
{
}
