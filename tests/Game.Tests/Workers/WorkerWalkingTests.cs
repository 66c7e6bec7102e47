/*
 * Checks that hired workers sent to set destinations get past each other, through a door in a wall
 * and in the open. Each test hires the workers, warps them to their starts, sets Destination on
 * their path agents and runs until all report HasArrived. Checks that must hold along the way sit
 * in a frame handler added before the run, since looking at the end alone would miss a worker that
 * cut through the wall or through another.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Workers;

public class WorkerWalkingTests
{
    // A wall across the back of the floor with one narrow door in the middle, 1.4 wide.
    private const float WallZ = 9f, DoorHalf = 0.7f, WallHalf = 0.2f;

    /// <summary>
    /// Each half is 11.3 wide and centred 6.35 from the middle, so it spans 0.7 to 12 and leaves
    /// the door between -0.7 and 0.7. Being 0.4 thick, it fills z from 8.8 to 9.2. The constants
    /// above must follow these numbers.
    /// </summary>
    private const string Wall = """
        { "name": "wall west", "position": [-6.35, 0, 9], "components": [ { "type": "BoxCollider", "size": [11.3, 2, 0.4], "center": [0, 1, 0] } ] },
        { "name": "wall east", "position": [6.35, 0, 9], "components": [ { "type": "BoxCollider", "size": [11.3, 2, 0.4], "center": [0, 1, 0] } ] }
        """;

    [Fact]
    public void Workers_crossing_a_narrow_door_both_ways_with_the_player_keep_walking_and_never_pass_through_the_wall()
    {
        // The long delay keeps the idle walk from replacing the destinations set below.
        using var f = new WorkFloor(workers: 4, workerSettings: """, "idleWalkDelayChangeDirection": 1000""", extraObjects: Wall);
        foreach (var w in f.Workers) w.StartWork();
        var goals = new Dictionary<Worker, Vector3>();
        for (int i = 0; i < 4; i++)
        {
            var w = f.Workers[i];
            bool north = i >= 2;
            // Workers 0 and 1 start south at x = -3 and -1, workers 2 and 3 north at 1 and 3. Each
            // goal mirrors its start in x on the other side, so all four paths meet in the door.
            w.PathAgent!.Warp(new Vector3(-3 + 2 * i, 0, north ? 11 : 6));
            goals[w] = new Vector3(3 - 2 * i, 0, north ? 6 : 11);
            w.PathAgent.Destination = goals[w];
        }
        var player = f.Game.Find<PlayerMoveController>();
        player.Transform.Position = new Vector3(0, 0, 11.5f);
        f.Host.SetJoystick(new Vector2(0, -1));

        var standing = f.Workers.ToDictionary(w => w, _ => 0);
        int steps = 0;
        f.Host.Frame += _ =>
        {
            steps++;
            // The stick is held for the first 90 frames, which must take the player from z = 11.5
            // to below 8.
            if (steps == 90) f.Host.SetJoystick(null);
            foreach (var w in f.Workers)
            {
                var p = w.Transform.Position;
                // Tests the worker's centre, not the width of its body.
                Assert.False(MathF.Abs(p.Z - WallZ) < WallHalf && MathF.Abs(p.X) > DoorHalf, $"{w.Name} inside the wall at {p}");
                bool arrived = Vector2.Distance(new(p.X, p.Z), new(goals[w].X, goals[w].Z)) < 0.2f;
                // Counts frames in a row without speed; moving or having arrived sets it back to
                // 0. Short stops to give way are fine up to 14 frames.
                standing[w] = arrived || w.PathAgent!.Speed > 0.01f ? 0 : standing[w] + 1;
                Assert.True(standing[w] < 15, $"{w.Name} stood still at {p} on its way to {goals[w]}, arrived {w.PathAgent!.HasArrived} path {w.PathAgent.HasPath} dest {w.PathAgent.Destination} state {w.CurrentState}");
            }
        };

        f.RunUntil(() => f.Workers.All(w => w.PathAgent!.HasArrived), 20, "every worker gets through the door");
        // Compares the real positions with the goals, so that HasArrived is not taken at its word.
        Assert.All(f.Workers, w => Assert.True(Vector2.Distance(new(w.Transform.Position.X, w.Transform.Position.Z), new(goals[w].X, goals[w].Z)) < 0.2f));
        Assert.True(player.Transform.Position.Z < WallZ - 1, $"the player got through too: {player.Transform.Position}");
    }

    [Fact]
    public void Two_workers_walking_at_each_other_in_the_open_step_aside_and_pass()
    {
        using var f = new WorkFloor(workers: 2, workerSettings: """, "idleWalkDelayChangeDirection": 1000""");
        var (a, b) = (f.Workers[0], f.Workers[1]);
        a.StartWork();
        b.StartWork();
        a.PathAgent!.Warp(new Vector3(-5, 0, 11));
        b.PathAgent!.Warp(new Vector3(5, 0, 11));
        a.PathAgent.Destination = new Vector3(5, 0, 11);
        b.PathAgent.Destination = new Vector3(-5, 0, 11);
        float closest = float.MaxValue;
        // Keeps the smallest distance of the whole run. Both walk the line z = 11 towards each
        // other, so without stepping aside it would drop to about 0.
        f.Host.Frame += _ => closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));

        f.RunUntil(() => a.PathAgent.HasArrived && b.PathAgent.HasArrived, 10, "both get across");

        Assert.True(closest > 0.45f, $"they came as close as {closest}");
    }
}
