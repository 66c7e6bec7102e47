using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A building's visual life: the work state, the squash-and-bounce and the creation flourish.</summary>
public sealed class BuildAnimation : Component
{
    public void ToggleOnAnimations() { }
    public void ToggleOffAnimations() { }
    public void Bounce() { }
    public void CreateAnimation() { }
}
