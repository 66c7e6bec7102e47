/*
 * Checks Physics.Raycast: which collider a ray meets first, at what distance and point, and when
 * it misses. Ground builds a fixed scene of floor, tagged pit, step and trigger zone for the
 * single-ray tests. The last test moves a plate instead, to pin when a changed transform becomes
 * visible to queries.
 */
using System.Numerics;
using static SnackStack.Platform.Tests.Physics.FloorScene;

namespace SnackStack.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Floor x -5..0 and forbidden ground x 0..5, both with their top at 0; a step x -4.5..-3.5 up to 0.5;
    /// a trigger zone over x -3..-1 from 0.5 to 1.5.
    /// </summary>
    private static World Ground()
    {
        var world = new HeadlessHost().World;
        Plate(world, "floor", -5, 0, -5, 5);
        Plate(world, "pit", 0, 5, -5, 5, tag: "Death");
        Box(world, "step", new Vector3(-4, 0.25f, 0), new Vector3(1, 0.5f, 1));
        Box(world, "zone", new Vector3(-2, 1, 0), new Vector3(2, 1, 2), trigger: true);
        return world;
    }

    /// <summary>
    /// A null name means a miss. Triggers count only when asked for: the same ray down at x -2
    /// meets the zone's top at 1.5 or, without triggers, the floor at 3.
    /// </summary>
    [Theory]
    [InlineData(-2f, 3f, 0f, 0f, -1f, false, "floor", 3f)]
    [InlineData(-2f, 3f, 0f, 0f, -1f, true, "zone", 1.5f)]
    [InlineData(2f, 3f, 0f, 0f, -1f, false, "pit", 3f)]
    [InlineData(-4f, 3f, 0f, 0f, -1f, false, "step", 2.5f)]
    [InlineData(-0.5f, 0f, 0f, 0.7f, -1f, false, "floor", 0f)]   // a walker's slanted probe from its feet
    [InlineData(-0.05f, 1f, 0f, 1f, -1f, false, "pit", 1.4142f)] // slanting over the edge onto the pit
    [InlineData(8f, 3f, 0f, 0f, -1f, false, null, 0f)]           // off the ground
    [InlineData(-2f, -1f, 0f, 0f, -1f, false, null, 0f)]         // under it
    [InlineData(-2f, 3f, 0f, 0f, 1f, false, null, 0f)]           // away from it
    public void RayMeetsTheNearestTopAndTellsItsTag(float ox, float oy, float oz, float dx, float dy, bool triggers, string? name, float distance)
    {
        var world = Ground();
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, 0);

        bool hit = world.Physics.Raycast(origin, dir, 1000f, out var info, triggers);

        Assert.Equal(name != null, hit);
        if (!hit) return;
        Assert.Equal(name, info.GameObject.Name);
        Assert.Equal(name == "pit" ? "Death" : "Untagged", info.Tag);
        Assert.Equal(distance, info.Distance, 3);
        // Distance is measured along the normalized ray, whatever the length of the direction
        // given. From (-0.05, 1) along (1, -1) the ray lands at x 0.95, having gone 1.4142.
        var expectedPoint = origin + Vector3.Normalize(dir) * distance;
        Assert.True(Vector3.Distance(expectedPoint, info.Point) < 1e-3f, $"hit at {info.Point}, expected {expectedPoint}");
    }

    [Fact]
    public void RayStopsAtMaxDistanceAndMissesShapesItStartsIn()
    {
        var world = Ground();
        // The floor is 3 below the origin, just out of reach at 2.9.
        Assert.False(world.Physics.Raycast(new Vector3(-2, 3, 0), -Vector3.UnitY, 2.9f, out _));
        // Starting inside the step: the step does not count, the floor under it does.
        Assert.True(world.Physics.Raycast(new Vector3(-4, 0.25f, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("floor", hit.GameObject.Name);
    }

    [Fact]
    public void QueriesSeeAMovedPlateAfterThePhysicsStepOrASync()
    {
        var host = new HeadlessHost();
        var plate = Plate(host.World, "plate", -1, 1, -1, 1);
        var down = -Vector3.UnitY;
        // A newly created plate is found without a physics step or a sync.
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, 0), down, 10f, out _));

        plate.Transform.Position = new Vector3(5, -0.05f, 0);
        // The plate now spans x 4..6. After this call the ray at x 0 must miss, though no frame
        // has run.
        host.World.Physics.SyncTransforms();
        Assert.False(host.World.Physics.Raycast(new Vector3(0, 1, 0), down, 10f, out _));

        plate.Transform.Position = new Vector3(-5, -0.05f, 0);
        // Here the step alone carries the move over, with no explicit sync. The plate's top is
        // still at height 0, hence a distance of 1.
        StepPhysics(host);
        Assert.True(host.World.Physics.Raycast(new Vector3(-5, 1, 0), down, 10f, out var hit));
        Assert.Equal(1f, hit.Distance, 3);
    }
}
