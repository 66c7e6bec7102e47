/*
 * Checks the transform hierarchy and the Euler conversions on objects built without a world or
 * host. Parent and child poses are chosen so that the expected positions are whole numbers, and
 * positions are compared through Near because rotation leaves rounding errors.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_a_rotated_scaled_parent_and_survives_reparenting()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        // The local point is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by the parent's
        // (1, 0, 0), which gives (3, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 0, 0), child.Transform.Position); // forward of a 90° yaw is +X, scaled by 2

        child.Transform.SetParent(null); // keeps its world place
        Near(new Vector3(3, 0, 0), child.Transform.LocalPosition);

        // Keeping the world place runs that sum backwards: (3, 0, 0) less (1, 0, 0) is (2, 0, 0),
        // turned back to (0, 0, 2) and halved to (0, 0, 1).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_moved_within_it()
    {
        var root = new GameObject("r");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject($"k{i}")).ToArray();
        foreach (var k in kids) k.Transform.SetParent(root.Transform);
        kids[2].Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, root.Transform.Children.Select(c => c.Name));
        Assert.Same(kids[1].Transform, root.Transform.Find("k1"));
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 200, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the dot product may come back
        // near -1 as well as 1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
