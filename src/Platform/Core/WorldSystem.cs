namespace SnackStack.Platform;

/// <summary>
/// One of the parts of the engine that every world holds (the interface, physics, navigation, timed
/// sequences, tweens, rendering). The world calls them in the order of its <see cref="World.Systems"/> list
/// at each point of the frame: that list is the frame order.
/// </summary>
public abstract class WorldSystem
{
    protected WorldSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Right after the input poll, before any game code runs.</summary>
    protected internal virtual void AfterInput() { }

    /// <summary>In each physics step of 0.02 s, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After every Update and before every LateUpdate, with the frame's game time.</summary>
    protected internal virtual void AfterUpdate(float dt) { }

    /// <summary>At the end of the frame, once destroyed objects are gone and a loaded scene is active.</summary>
    protected internal virtual void AfterFrame(float dt) { }

    public override string ToString() => GetType().Name;
}
