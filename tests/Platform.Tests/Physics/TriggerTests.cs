/*
 * Checks when trigger contacts are reported and to whom. Most tests place a trigger zone and a
 * kinematic walker, each with a TriggerLog, then change something, run physics steps and compare
 * the recorded events. Contacts are worked out in the physics step, so a change to a position or a
 * collider shows in the logs only after one has run.
 */
using System.Numerics;
using static SnackStack.Platform.Tests.Physics.FloorScene;

namespace SnackStack.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone covers x -1..1 and y 0..1, and the walker has a radius of 0.4. With walkerX 0 it
    /// stands inside from the start, with -3 well outside. No step has run yet, so both logs are
    /// still empty.
    /// </summary>
    private static (HeadlessHost host, TriggerLog zone, TriggerLog walker, GameObject walkerObject) ZoneAndWalker(float walkerX)
    {
        var host = new HeadlessHost();
        var zone = Box(host.World, "zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var walker = Walker(host.World, "walker", new Vector3(walkerX, 0, 0));
        return (host, zone.GameObject.AddComponent<TriggerLog>(), walker.AddComponent<TriggerLog>(), walker);
    }

    [Fact]
    public void BodyWalkingThroughZoneEntersWhileInsideAndLeavesOnce()
    {
        var (host, zone, walker, body) = ZoneAndWalker(-3f);
        float enteredAt = float.NaN, leftAt = float.NaN;
        // Sixty moves of 0.1 carry the walker from -3 to about 3, right through the zone. At least
        // one physics step follows each move, so an event is dated to within one move.
        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position += new Vector3(0.1f, 0, 0);
            StepPhysics(host);
            // NaN marks a moment not yet seen, so only the first position with that event count is
            // kept.
            if (walker.Events.Count == 1 && float.IsNaN(enteredAt)) enteredAt = body.Transform.Position.X;
            if (walker.Events.Count == 2 && float.IsNaN(leftAt)) leftAt = body.Transform.Position.X;
        }

        Assert.Equal(new[] { "enter zone", "exit zone" }, walker.Events);
        Assert.Equal(new[] { "enter walker", "exit walker" }, zone.Events);
        // Zone spans x -1..1, the walker's radius is 0.4: contact while |x| < 1.4.
        Assert.InRange(enteredAt, -1.4f, -1.3f);
        Assert.InRange(leftAt, 1.4f, 1.5f);
    }

    public enum SwitchOff { DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// Either side of a touching pair is switched off, the zone or the walker. Neither log may gain
    /// an exit, even after the walker has moved away.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DisableCollider, true)]
    [InlineData(SwitchOff.DeactivateObject, true)]
    [InlineData(SwitchOff.DestroyObject, true)]
    [InlineData(SwitchOff.DisableCollider, false)]
    [InlineData(SwitchOff.DestroyObject, false)]
    public void SwitchingOffInsideSendsNoLeave(SwitchOff how, bool switchZone)
    {
        var (host, zone, walker, body) = ZoneAndWalker(0f);
        StepPhysics(host);
        Assert.Equal(new[] { "enter zone" }, walker.Events);

        var target = switchZone ? zone.GameObject : body;
        switch (how)
        {
            case SwitchOff.DisableCollider: target.GetComponent<Collider>()!.Enabled = false; break;
            case SwitchOff.DeactivateObject: target.SetActive(false); break;
            case SwitchOff.DestroyObject: host.World.Destroy(target); break;
        }
        // Frames run before the move as well as after it, so the switch-off is handled while the
        // two still overlap, and a late exit would show once they are apart.
        host.RunFrames(3);
        body.Transform.Position = new Vector3(5, 0, 0);
        host.RunFrames(3);

        Assert.Equal(new[] { "enter zone" }, walker.Events);
        Assert.Equal(new[] { "enter walker" }, zone.Events);
        // The pair must also be gone from the physics world, not just kept quiet.
        Assert.Equal(0, host.World.Physics.ContactCount);
    }

    [Fact]
    public void ZoneSwitchedOnAroundStandingBodyEntersAtTheNextStep()
    {
        var (host, zone, walker, _) = ZoneAndWalker(0f);
        var collider = zone.GetComponent<Collider>()!;
        collider.Enabled = false;
        host.RunFrames(5);
        Assert.Empty(walker.Events);

        collider.Enabled = true;
        // Enabling a collider sends nothing by itself; the enter waits for the next physics step.
        Assert.Empty(walker.Events);
        StepPhysics(host);
        Assert.Equal(new[] { "enter zone" }, walker.Events);

        // Off and on again while still standing there: forgotten, then met anew.
        collider.Enabled = false;
        // A step runs while the collider is off and another once it is on again. The second enter
        // therefore follows the first with no exit between them.
        StepPhysics(host);
        collider.Enabled = true;
        StepPhysics(host);
        Assert.Equal(new[] { "enter zone", "enter zone" }, walker.Events);
    }

    /// <summary>A pair reports when one of them is a trigger and one of them moves with a rigid body.</summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    public void PairsReportOnlyWithATriggerAndABody(bool zoneIsTrigger, bool walkerIsTrigger, bool walkerHasBody, bool reports)
    {
        var host = new HeadlessHost();
        var zone = Box(host.World, "zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: zoneIsTrigger).GameObject.AddComponent<TriggerLog>();
        // The body sits on the parent, the collider on a child: both objects hear about the contact.
        var walker = host.World.CreateObject("walker");
        if (walkerHasBody) walker.AddComponent<Rigidbody>().IsKinematic = true;
        var walkerLog = walker.AddComponent<TriggerLog>();
        var feet = host.World.CreateObject("feet", walker.Transform);
        var sphere = feet.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = walkerIsTrigger;
        var feetLog = feet.AddComponent<TriggerLog>();
        // The walker starts out of reach, so the first step records nothing and the events below
        // come from the move into the zone.
        walker.Transform.Position = new Vector3(5, 0.5f, 0);
        StepPhysics(host);

        walker.Transform.Position = new Vector3(0, 0.5f, 0);
        StepPhysics(host);

        var expected = reports ? new[] { "enter zone" } : Array.Empty<string>();
        Assert.Equal(expected, feetLog.Events);
        // The child holding the collider hears of any pair that reports. The parent hears of it
        // only when it carries the body, and the zone is told the name of the collider's object,
        // "feet", not the parent's.
        Assert.Equal(walkerHasBody ? expected : Array.Empty<string>(), walkerLog.Events);
        Assert.Equal(reports ? new[] { "enter feet" } : Array.Empty<string>(), zone.Events);
    }

    /// <summary>Zone: a box x -1..1, y 0..1, z -1..1, turned and scaled with its object. Body: a ball of radius 0.25.</summary>
    [Theory]
    [InlineData(0f, 1f, 0.9f, 0.5f, 0.9f, true)]
    [InlineData(45f, 1f, 0.9f, 0.5f, 0.9f, false)]  // the turned square's corner is cut away there
    [InlineData(45f, 1f, 1.3f, 0.5f, 0f, true)]     // ...and reaches further along its diagonal
    [InlineData(0f, 1f, 1.3f, 0.5f, 0f, false)]
    [InlineData(0f, 2f, 1.3f, 0.5f, 0f, true)]      // a scaled object scales its box
    [InlineData(0f, 1f, 0f, 1.25f, 0f, false)]      // resting on the top is not inside
    [InlineData(0f, 1f, 0f, 1.2f, 0f, true)]
    [InlineData(0f, 1f, 0f, -0.3f, 0f, false)]      // below the box's height range
    public void ContactFollowsShapeTurnScaleAndHeight(float yaw, float scale, float x, float y, float z, bool touching)
    {
        var host = new HeadlessHost();
        var zone = Box(host.World, "zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true, yaw: yaw);
        // The centre is in the object's own units and gets scaled with it, so dividing by the
        // scale keeps it at height 0.5. At scale 2 the box then covers x -2..2 and y -0.5..1.5.
        zone.Center = new Vector3(0, 0.5f / scale, 0);
        zone.Transform.LocalScale = new Vector3(scale);
        var ball = host.World.CreateObject("ball");
        ball.Transform.Position = new Vector3(x, y, z);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var log = ball.AddComponent<TriggerLog>();

        StepPhysics(host);

        // Touching exactly does not count: at height 1.25 the ball's lowest point is level with
        // the box's top at 1 and no event comes, while at 1.2 it reaches 0.05 inside.
        Assert.Equal(touching, log.Events.Count == 1);
    }
}
