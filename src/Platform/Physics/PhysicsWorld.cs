namespace SnackStack.Platform;

/// <summary>Colliders on the floor plane, trigger contacts and ray casts.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt) { _ = world; _ = dt; }
}
