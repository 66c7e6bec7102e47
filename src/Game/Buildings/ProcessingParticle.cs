using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A one-off particle burst that removes its own object when its effect is over.</summary>
public sealed class ProcessingParticle : Component
{
    [Setting] private ParticleSystem? particleSystem;
    [Setting] private ParticleSystem? particle;

    protected override void Awake()
    {
        particle?.Play();
        World.Destroy(GameObject, (particleSystem ?? particle)?.Duration ?? 1f);
    }
}
