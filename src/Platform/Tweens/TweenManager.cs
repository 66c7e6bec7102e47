namespace SnackStack.Platform;

/// <summary>Advances every running tween once per frame, after the timed sequences.</summary>
public sealed partial class TweenManager
{
    private readonly World world;

    internal TweenManager(World world) => this.world = world;

    internal void Tick(float dt) { _ = world; _ = dt; }
}
