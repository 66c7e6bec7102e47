/*
 * Checks Physics.MoveCharacter, which moves a walker by a step, keeps its circle out of solid
 * colliders and returns where it ended. The tests call it directly without running frames, and it
 * also writes the result to the transform, which is why the loop can call it repeatedly without
 * setting the position.
 */
using System.Numerics;
using static SnackStack.Platform.Tests.Physics.FloorScene;

namespace SnackStack.Platform.Tests.Physics;

public class CharacterMoveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void WalkerSlidesAlongAWallAndNeverGetsInside(float wallYaw)
    {
        var world = new HeadlessHost().World;
        Plate(world, "floor", -10, 10, -10, 10);
        var wall = Box(world, "wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12), yaw: wallYaw);
        // Progress is measured along the wall's own axes, so the same numbers hold for the
        // straight and the turned wall.
        var wallAlong = Vector3.Transform(Vector3.UnitZ, wall.Transform.Rotation);
        var wallNormal = Vector3.Transform(Vector3.UnitX, wall.Transform.Rotation);
        // Items and other characters do not stop a walker.
        Walker(world, "customer", -1.5f * wallNormal - 1.5f * wallAlong);
        var start = -2f * wallNormal - 2f * wallAlong;
        var walker = Walker(world, "player", start, radius: 0.4f);
        var step = 0.1f * (wallNormal + wallAlong);

        // The customer is 0.71 away, less than the two radii of 0.4 together, yet the step must
        // come out whole.
        var first = world.Physics.MoveCharacter(walker.Transform, step, 0.4f);
        Assert.True(Vector3.Distance(start + step, first) < 1e-5f, $"free step ended at {first}");

        float alongBefore = Vector3.Dot(walker.Transform.Position, wallAlong);
        for (int i = 0; i < 40; i++)
        {
            var p = world.Physics.MoveCharacter(walker.Transform, step, 0.4f);
            // Half the wall's thickness plus the walker's radius puts the limit at -0.9.
            Assert.True(Vector3.Dot(p, wallNormal) <= -0.5f - 0.4f + 1e-3f, $"inside the wall at {p}");
            Assert.Equal(0f, p.Y);
        }
        // Pressed against the wall, the walk keeps its part along the wall.
        float along = Vector3.Dot(walker.Transform.Position, wallAlong) - alongBefore;
        float expectedAlong = 40 * Vector3.Dot(step, wallAlong);
        // Forty steps of 0.1 ask for 4 along the wall, so 2.4 to 4.04 passes.
        Assert.InRange(along, expectedAlong * 0.6f, expectedAlong * 1.01f);
        Assert.Equal(-0.9f, Vector3.Dot(walker.Transform.Position, wallNormal), 2);
    }

    [Fact]
    public void WalkerIsPushedOutOfAPillarItStandsIn()
    {
        var world = new HeadlessHost().World;
        var pillar = world.CreateObject("pillar");
        pillar.Transform.Position = new Vector3(0, 0, 0);
        var shape = pillar.AddComponent<CapsuleCollider>();
        shape.Radius = 1f;
        shape.Center = new Vector3(0, 1, 0);
        var walker = Walker(world, "player", new Vector3(0.5f, 0, 0));

        var p = world.Physics.MoveCharacter(walker.Transform, Vector3.Zero, 0.4f);

        // The step is zero, so the push alone takes the walker from 0.5 to 1 + 0.4 from the axis.
        Assert.Equal(1.4f, new Vector2(p.X, p.Z).Length(), 3);
    }
}
