/*
 * Checks that a cached position never goes stale, by reading the same point through PositionCache
 * after each kind of change above it: a moved grandparent, a turned parent and a new parent.
 * Reading between the changes matters, because it gives the cache an old value to hold on to.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Customers;

public class PositionCacheTests
{
    [Fact]
    public void A_cached_point_follows_every_move_of_itself_or_its_parents()
    {
        var counter = new GameObject("counter");
        var points = new GameObject("points");
        var point = new GameObject("point");
        var other = new GameObject("other");
        points.Transform.SetParent(counter.Transform, false);
        point.Transform.SetParent(points.Transform, false);
        point.Transform.LocalPosition = new Vector3(0, 0, 2);
        other.Transform.LocalPosition = new Vector3(5, 0, 0);
        var cache = new PositionCache();

        Assert.Equal(new Vector3(0, 0, 2), cache.Of(point.Transform));
        counter.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 2), cache.Of(point.Transform));
        points.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The quarter turn swings the offset (0, 0, 2) to (2, 0, 0), and the counter adds 1 on x.
        // The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), cache.Of(point.Transform)) < 1e-4f);
        points.Transform.SetParent(other.Transform, false);
        Assert.True(Vector3.Distance(point.Transform.Position, cache.Of(point.Transform)) < 1e-4f);
        Assert.Equal(other.Transform.Position, cache.Of(other.Transform));
    }
}
