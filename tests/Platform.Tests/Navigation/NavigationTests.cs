/*
 * Checks path finding on a NavGrid and the NavAgent that walks its paths, on a small floor in a
 * headless host. Floor builds the host and grid, a test adds obstacles, and then either asks the
 * grid for a path or gives an agent a destination and runs frames. Paths and recorded walks are
 * judged by the same helpers, which measure length and distance to the wall.
 */
using System.Numerics;
using SnackStack.Platform.Tests.Physics;
using static SnackStack.Platform.Tests.Physics.FloorScene;

namespace SnackStack.Platform.Tests.Navigation;

public class NavigationTests
{
    private const float AgentRadius = 0.4f;

    /// <summary>A 20 by 20 floor around the origin with a grid over it.</summary>
    private static (HeadlessHost host, NavGrid grid) Floor()
    {
        var host = new HeadlessHost();
        Plate(host.World, "floor", -10, 10, -10, 10);
        var grid = host.World.CreateObject("navigation").AddComponent<NavGrid>();
        grid.Origin = new Vector2(-10, -10);
        grid.Size = new Vector2(20, 20);
        grid.CellSize = 0.5f;
        grid.AgentRadius = AgentRadius;
        return (host, grid);
    }

    /// <summary>A wall x -0.5..0.5, z -6..6 between the two halves of the floor.</summary>
    private static BoxCollider Wall(World world) => Box(world, "wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));

    /// <summary>
    /// Distance on the ground from a point to the wall's bounds, with height ignored and 0 for a
    /// point inside. For the wall at x -0.5..0.5, a point at x -0.9 beside it gives 0.4. It reads
    /// the axis-aligned bounds, so it is exact only for walls that are not turned.
    /// </summary>
    private static float Gap(BoxCollider wall, Vector3 p)
    {
        var (min, max) = wall.Bounds;
        float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
        float dz = MathF.Max(MathF.Max(min.Z - p.Z, p.Z - max.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The smallest distance of the walk from the wall, sampled every 2 cm.</summary>
    private static float ClosestApproach(BoxCollider wall, IReadOnlyList<Vector3> path)
    {
        float closest = float.PositiveInfinity;
        for (int i = 1; i < path.Count; i++)
        {
            // The added 1 keeps the count above zero when two neighbouring points are equal, as
            // when a standing agent is recorded twice; otherwise s / samples would divide by zero.
            int samples = (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / 0.02f) + 1;
            for (int s = 0; s <= samples; s++)
                closest = MathF.Min(closest, Gap(wall, Vector3.Lerp(path[i - 1], path[i], s / (float)samples)));
        }
        return closest;
    }

    private static float Length(IReadOnlyList<Vector3> path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        return sum;
    }

    [Fact]
    public void PathGoesAroundAnObstacleAndIsSmoothed()
    {
        var (host, grid) = Floor();
        var wall = Wall(host.World);
        var path = new List<Vector3>();

        // The wall stands before the first query, so this path needs no rescan.
        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        Assert.Equal(new Vector3(-5, 0, 0), path[0]);
        Assert.Equal(new Vector3(5, 0, 0), path[^1]);
        Assert.True(ClosestApproach(wall, path) > 0.1f, "the path touches the wall");
        // Round one end of the wall: at best about 16.5; the grid's own 8-way steps would make about 18.5.
        Assert.InRange(Length(path), 16f, 18.2f);
        Assert.InRange(path.Count, 3, 5);
    }

    [Fact]
    public void GoalInsideAnObstacleIsMovedToTheNearestWalkableCell()
    {
        var (host, grid) = Floor();
        var wall = Wall(host.World);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-5, 0, 1), new Vector3(-0.1f, 0, 1), path));

        var end = path[^1];
        // The nearest free place on the near side has its centre at about x -0.9, half the wall's
        // thickness plus the agent's radius.
        Assert.True(Gap(wall, end) >= AgentRadius, $"ends at {end}");
        Assert.InRange(end.X, -1.3f, -0.9f); // the near side, just clear of the wall
        Assert.InRange(end.Z, 0.7f, 1.3f);
    }

    [Fact]
    public void EnclosedGoalIsUnreachable()
    {
        // The four boxes close a ring around x 3.5..6.5, z 3.5..6.5, with the goal in its middle.
        // The goal cell itself is walkable, so it is not moved as a goal inside an obstacle would
        // be, and the search has to fail.
        var (host, grid) = Floor();
        Box(host.World, "north", new Vector3(5, 1, 7), new Vector3(5, 2, 1));
        Box(host.World, "south", new Vector3(5, 1, 3), new Vector3(5, 2, 1));
        Box(host.World, "west", new Vector3(3, 1, 5), new Vector3(1, 2, 5));
        Box(host.World, "east", new Vector3(7, 1, 5), new Vector3(1, 2, 5));
        // The list starts with a point in it, so the check below shows that a failed search also
        // empties it.
        var path = new List<Vector3> { Vector3.One };

        Assert.False(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 5), path));
        Assert.Empty(path);
    }

    [Fact]
    public void ForbiddenGroundIsNotWalked()
    {
        var (host, grid) = Floor();
        // The pit's top is at height 0, level with the floor it lies over, so the tag has to make
        // the difference and not the height.
        Plate(host.World, "pit", -1, 1, -6, 6, tag: "Death");
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        // Straight across would be 10 long; going round an end of the pit takes more than 16.
        Assert.True(Length(path) > 12f, "the path crosses the pit");
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void AgentWalksAroundTheObstacleFacingItsWayAndArrivesOncePerDestination()
    {
        var (host, _) = Floor();
        var wall = Wall(host.World);
        var agentObject = host.World.CreateObject("customer");
        agentObject.Transform.Position = new Vector3(-5, 0, 0);
        var agent = agentObject.AddComponent<NavAgent>();
        agent.MaxSpeed = 4f;
        // With zero here the agent must face along its velocity in every moving frame, which the
        // dot product below checks.
        agent.AngularSpeed = 0f;
        int arrivals = 0;
        agent.OnArrived += () => arrivals++;

        // Setting the destination plans at once: the path and its length can be read before any
        // frame has run.
        agent.Destination = new Vector3(5, 0, 0);
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, 16f, 18.2f);
        var walked = new List<Vector3> { agentObject.Transform.Position };
        // The condition runs as a probe while the host steps, recording the position and checking
        // speed and facing. Ten seconds is ample, as 18.2 units at speed 4 take about 4.6.
        Assert.True(host.RunUntil(() =>
        {
            walked.Add(agentObject.Transform.Position);
            var v = agent.Velocity;
            Assert.True(v.Length() <= 4f + 1e-3f, $"too fast: {v}");
            // A velocity near zero has no usable direction, and normalizing zero gives NaN, so
            // facing is checked only while the agent moves.
            if (v.LengthSquared() > 1e-4f)
                Assert.True(Vector3.Dot(agentObject.Transform.Forward, Vector3.Normalize(v)) > 0.99f, "not facing its way");
            return arrivals > 0;
        }, 10f));

        Assert.True(ClosestApproach(wall, walked) > 0.1f, "the agent touched the wall");
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), agentObject.Transform.Position) <= agent.ArrivalTolerance);
        Assert.False(agent.HasPath);
        host.RunSeconds(1f);
        agent.Destination = new Vector3(5, 0, 0); // what a queue does every step: no new walk, no new arrival
        host.RunSeconds(1f);
        Assert.Equal(1, arrivals);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // A different destination must raise the event again, once; the extra second afterwards
        // would reveal a repeat.
        agent.Destination = new Vector3(5, 0, 3);
        Assert.True(host.RunUntil(() => arrivals == 2, 5f));
        host.RunSeconds(1f);
        Assert.Equal(2, arrivals);
    }

    [Fact]
    public void RescanSeesANewObstacleAndWalkingAgentsPlanAgain()
    {
        var (host, grid) = Floor();
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        // On open floor smoothing leaves just the start and the goal.
        Assert.Equal(2, path.Count);
        var agentObject = host.World.CreateObject("worker");
        agentObject.Transform.Position = new Vector3(-5, 0, 0);
        var agent = agentObject.AddComponent<NavAgent>();
        agent.MaxSpeed = 4f;
        agent.Destination = new Vector3(5, 0, 0);
        // At speed 4 the agent covers at most 1 unit here, so it is still well short of the wall
        // about to appear at x -0.5.
        host.RunSeconds(0.25f);

        // A build zone opens a counter in the way and asks for a rescan.
        var wall = Wall(host.World);
        // The agent's destination is not set again below, so its new route must come from the
        // rescan itself.
        host.World.Navigation.RescanNavigation();

        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.True(ClosestApproach(wall, path) > 0.1f);
        var walked = new List<Vector3>();
        Assert.True(host.RunUntil(() => { walked.Add(agentObject.Transform.Position); return agent.HasArrived; }, 10f));
        Assert.True(ClosestApproach(wall, walked) > 0.1f, "the agent walked through the new wall");
    }
}
