using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A one-off particle burst that removes its own object when done.</summary>
public sealed class ProcessingParticle : Component
{
}
