/*
 * Checks the questions a level answers about its stations: what a carried item can be sold as,
 * which station takes it next, and whether an item can be made at all. Most tests build a small
 * recipe graph on a LevelFixture, open its recipes, add stations and producers, and call Start
 * before asking anything. TwoStations supplies the shared chain from A through B to C. The last
 * tests turn to registration events, the queue of waiting workers and idle points.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Level;

public class WorkQueryTests
{
    /// <summary>
    /// Carries the parts of the graph as mutable fields, because the extra callback of TwoStations
    /// receives the object while the level is still being put together.
    /// </summary>
    private sealed class Chain
    {
        public LevelFixture F = new();
        public DropInfo A = null!, B = null!, C = null!;
        public DropConvertorBuild S1 = null!, S2 = null!;
    }

    /// <summary>S1 makes B from A, S2 makes C (priced) from B; A comes from a processing output.</summary>
    private static Chain TwoStations(Action<Chain>? extra = null)
    {
        var c = new Chain();
        c.A = LevelFixture.Item("a", 0);
        c.B = LevelFixture.Item("b", 0);
        c.C = LevelFixture.Item("c", 9);
        var ab = LevelFixture.Recipe(c.A, c.B);
        var bc = LevelFixture.Recipe(c.B, c.C);
        c.F.OpenFromStart(ab, bc);
        c.S1 = c.F.Station("s1", ab);
        c.S2 = c.F.Station("s2", bc);
        c.F.Producer("field", c.A);
        // Runs after both stations are set but before Start, so a test can read their recipes and
        // still add buildings that take part from the beginning.
        extra?.Invoke(c);
        c.F.Start();
        return c;
    }

    /// <summary>
    /// FindSoldDrop fills a list handed in by the caller; the names come back in the order it put
    /// them there.
    /// </summary>
    private static List<string> Sold(LevelController level, DropInfo from)
    {
        var list = new List<DropInfo>();
        level.FindSoldDrop(from, list);
        return list.Select(d => d.Name).ToList();
    }

    [Fact]
    public void Sold_items_are_found_through_intermediate_items()
    {
        var c = TwoStations();
        Assert.Equal(["c"], Sold(c.F.Level, c.A));
        Assert.Equal(["c"], Sold(c.F.Level, c.B));
        // C has a price, yet the answer is empty: no recipe uses C, and the item asked about does
        // not count as its own result.
        Assert.Empty(Sold(c.F.Level, c.C));
    }

    [Fact]
    public void A_loop_of_unpriced_recipes_ends_every_walk_instead_of_overflowing_the_stack()
    {
        // Besides A to B to C, a third station turns B back into A: a circle no dish comes out of.
        var c = TwoStations(c =>
        {
            var back = LevelFixture.Recipe(c.B, c.A);
            // Lists all three recipes, the two opened earlier and the new one that closes the
            // circle.
            c.F.OpenFromStart([.. c.S1.Recipes, .. c.S2.Recipes, back]);
            c.F.Station("s3", back);
        });
        var level = c.F.Level;
        var stray = LevelFixture.Item("stray", 0);
        Assert.Equal(["c"], Sold(level, c.A));
        Assert.True(level.CheckCanCreateDrop(c.C));
        Assert.False(level.CheckCanCreateDrop(stray));
        // Going back from C, S2 needs B and S1 makes B from A. The answer is therefore S1 with B,
        // the product of the next step, not the final C.
        Assert.Equal((c.S1, c.B), level.FindNextBuildForConvert(c.A, c.C, false));
        // The search back from A goes to B and then to A again without meeting the stray item, so
        // only noticing the circle lets it end with no answer.
        Assert.Equal((null, null), level.FindNextBuildForConvert(stray, c.A, false));
    }

    [Fact]
    public void The_next_station_is_found_one_step_back_along_the_chain()
    {
        var c = TwoStations();
        var level = c.F.Level;
        Assert.Equal((c.S1, c.B), level.FindNextBuildForConvert(c.A, c.C, false));
        Assert.Equal((c.S2, c.C), level.FindNextBuildForConvert(c.B, c.C, false));
        // No recipe here makes A, so asking for A while holding A names no station.
        Assert.Equal((null, null), level.FindNextBuildForConvert(c.A, c.A, false));
    }

    [Fact]
    public void Free_stations_come_first_unless_used_ones_are_ignored()
    {
        var f = new LevelFixture();
        var (a, b) = (LevelFixture.Item("a", 0), LevelFixture.Item("b", 2));
        var ab = LevelFixture.Recipe(a, b);
        f.OpenFromStart(ab);
        var s1 = f.Station("s1", ab);
        var twin = f.Station("twin", ab);
        f.Start();
        var level = f.Level;
        var c = new { A = a, B = b };
        // Stations register in the order they wake, which the host shuffles: name them by that order.
        (s1, twin) = (level.ConvertorBuilds[0], level.ConvertorBuilds[1]);

        // With the first station used, passing false skips to the twin, while passing true ignores
        // the flag and takes the first registered station again.
        s1.IsUsed = true;
        Assert.Equal((twin, c.B), level.FindNextBuildForConvert(c.A, c.B, false));
        Assert.Equal((s1, c.B), level.FindNextBuildForConvert(c.A, c.B, true));

        // Both are used now: passing false leaves nothing to offer, and passing true still answers
        // with the first.
        twin.IsUsed = true;
        Assert.Equal((null, null), level.FindNextBuildForConvert(c.A, c.B, false));
        Assert.Equal((s1, c.B), level.FindNextBuildForConvert(c.A, c.B, true));

        int freed = 0;
        level.OnFreeConvertor += () => freed++;
        // Freeing does two things: it clears the used flag and raises the event, once for the one
        // station, so listeners can ask again.
        level.FreeConvertor(twin);
        Assert.False(twin.IsUsed);
        Assert.Equal(1, freed);
    }

    [Fact]
    public void A_recipe_that_unlocks_later_is_invisible_until_then()
    {
        var c = new LevelFixture();
        var a = LevelFixture.Item("a", 0);
        var b = LevelFixture.Item("b", 3);
        var ab = LevelFixture.Recipe(a, b);
        // Pairs the recipe with 1, and the single completed order below is enough to open it.
        c.OpenLater((ab, 1));
        var s = c.Station("s", ab);
        c.Producer("field", a);
        c.Start();

        Assert.Empty(Sold(c.Level, a));
        // Passes true, so a used station cannot be the reason for the empty answer; only the
        // closed recipe can.
        Assert.Equal((null, null), c.Level.FindNextBuildForConvert(a, b, true));
        Assert.False(c.Level.CheckCanCreateDrop(b));

        c.Level.CompleteOrder(null!);

        Assert.Equal(["b"], Sold(c.Level, a));
        Assert.Equal((s, b), c.Level.FindNextBuildForConvert(a, b, true));
        Assert.True(c.Level.CheckCanCreateDrop(b));
    }

    [Fact]
    public void An_item_can_be_made_when_a_chain_leads_to_it_from_a_produced_item()
    {
        var c = TwoStations();
        // A needs no recipe because the producer yields it directly; C needs both stations. The
        // pie has a price, but nothing produces it or leads to it.
        Assert.True(c.F.Level.CheckCanCreateDrop(c.A));
        Assert.True(c.F.Level.CheckCanCreateDrop(c.C));
        Assert.False(c.F.Level.CheckCanCreateDrop(LevelFixture.Item("pie", 4)));
    }

    [Fact]
    public void Every_registration_is_announced_once()
    {
        var f = new LevelFixture();
        int changes = 0;
        // Subscribes before either building is added, so no registration can go unheard. One
        // station and one producer give the expected two.
        f.Level.OnChangeConvertors += () => changes++;
        f.Station("s");
        f.Producer("o", f.Tomato);
        f.Start();
        Assert.Equal(2, changes);
        Assert.Single(f.Level.ConvertorBuilds);
        Assert.Single(f.Level.OutputBuilds);
    }

    [Fact]
    public void Waiting_workers_move_up_to_the_recorded_spots_when_one_is_hired()
    {
        var f = new LevelFixture().Start();
        var workers = new List<Worker>();
        foreach (int index in new[] { 2, 0, 1 })
        {
            // Workers arrive as 2, 0, 1 and stand at x = 20, 0 and 10, so arrival order and index
            // order differ and the test can tell which one decides.
            var w = f.Add($"worker {index}", new Vector3(index * 10, 0, 0)).AddComponent<Worker>();
            w.WorkerIndex = index;
            workers.Add(w);
            f.Level.AddNonWorker(w, index);
        }
        var (w2, w0, w1) = (workers[0], workers[1], workers[2]);
        Assert.Equal([0, 1, 2], new[] { w0, w1, w2 }.Select(w => w.NonWorkerPointIndex));

        // With worker 0 gone, worker 1 moves from spot 1 to 0 and worker 2 from 2 to 1. The three
        // recorded positions stay, so worker 1 now belongs at x = 0 and worker 2 at x = 10.
        f.Level.RemoveNonWorker(w0);

        Assert.Equal([0, 1], new[] { w1, w2 }.Select(w => w.NonWorkerPointIndex));
        Assert.Equal(new Vector3(0, 0, 0), f.Level.WorkersPoints[w1.NonWorkerPointIndex]);
        Assert.Equal(new Vector3(10, 0, 0), f.Level.WorkersPoints[w2.NonWorkerPointIndex]);
        Assert.Equal(3, f.Level.WorkersPoints.Count);
    }

    [Fact]
    public void Idle_points_are_the_container_children_or_the_container_itself()
    {
        var f = new LevelFixture();
        var container = f.Add("idle");
        var p1 = new GameObject("p1"); p1.Transform.SetParent(container.Transform, false);
        var p2 = new GameObject("p2"); p2.Transform.SetParent(container.Transform, false);
        f.Data(f.Level, """{ "idlePointsContainer": "#idle" }""");
        f.Start();
        // The choice is random, so one draw proves little; fifty draws between two points make it
        // very unlikely that either is missed.
        var seen = Enumerable.Range(0, 50).Select(_ => f.Level.RandomIdlePoint).Distinct().ToList();
        Assert.Equal(2, seen.Count);
        Assert.All(seen, t => Assert.Same(container.Transform, t!.Parent));

        // A container without children is the other case: it serves as the only idle point itself.
        var bare = new LevelFixture();
        var empty = bare.Add("idle");
        bare.Data(bare.Level, """{ "idlePointsContainer": "#idle" }""");
        bare.Start();
        Assert.Same(empty.Transform, bare.Level.RandomIdlePoint);
    }
}
