/*
 * Walks the player through the level fixture with a simulated stick and checks where it ends up,
 * so distance stands in for speed. Scene objects go in before Start, then Walk holds the stick for
 * a given time and lets it go. The expected numbers follow from a base speed of 5 units a second.
 */
using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Player;

public class MovementTests
{
    [Fact]
    public void The_stick_walks_relative_to_the_camera()
    {
        var f = new LevelFixture();
        var cam = f.Add("camera", new Vector3(0, 10, 0));
        cam.Tag = "MainCamera";
        // The yaw of 90 degrees turns the camera's forward from +Z to +X, so a stick pushed up
        // must move X by 5 and leave Z alone.
        cam.Transform.Rotation = MathUtil.FromEuler(50, 90, 0);
        cam.AddComponent<Camera>();
        f.Start();
        var moves = 0;
        f.Vault.OnPlayerMove += () => moves++;

        f.Walk(new Vector2(0, 1), 1f);

        var p = f.Player.Transform.Position;
        Assert.InRange(p.X, 4.5f, 5.5f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(moves >= 49);
        f.Host.RunFrames(2);
        Assert.False(f.Player.IsMoving);
    }

    [Fact]
    public void Steps_off_the_floor_or_onto_forbidden_ground_are_refused()
    {
        var f = new LevelFixture();
        var floor = f.Scene.FindRoot("floor")!;
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, 16); // the floor now runs from z = -4 on, x from -20 to 20
        var pit = f.Add("pit", new Vector3(0, -0.05f, -6));
        pit.Tag = "Death";
        pit.AddComponent<BoxCollider>().Size = new Vector3(4, 0.1f, 4); // forbidden ground beyond z = -4
        f.Start();

        // Two seconds at 5 units would reach z = -10, but the player must stop at the edge at -4.
        f.Walk(new Vector2(0, -1), 2f);
        Assert.InRange(f.Player.Transform.Position.Z, -4.05f, -3.5f);

        // Five seconds would cover 25 units, past the floor's edge at x = 20.
        f.Walk(new Vector2(1, 0), 5f);
        Assert.InRange(f.Player.Transform.Position.X, 19.5f, 20.05f);
    }

    [Fact]
    public void The_speed_factor_scales_the_base_speed()
    {
        var f = new LevelFixture().Start();
        f.Player.ApplySpeedCoefficient(2f);
        f.Walk(new Vector2(0, 1), 1f);
        Assert.InRange(f.Player.Transform.Position.Z, 9.5f, 10.5f);
        Assert.Equal(10f, f.Player.MoveSpeed);
    }
}
