/*
 * Checks that FrontFaces.Copy drops only triangles turned away from the eye. The main test places
 * a round mesh in the world, lets Copy filter its indices, and judges each dropped triangle
 * independently by its winding after a full camera projection. The other test uses a single
 * triangle to pin down what happens close to edge-on.
 */
using System.Numerics;
using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Desktop;

public class FrontFacesTests
{
    private static readonly Primitives Shapes = new();

    private static MeshData Round(string kind) => kind switch
    {
        "sphere" => Shapes.FineSphere,
        "capsule" => Shapes.Capsule(2.5f),
        "cylinder" => Shapes.FineCylinder,
        _ => Shapes.FineCone,
    };

    /// <summary>Twice the triangle's area on screen, positive where it winds counter-clockwise there (it faces the eye).</summary>
    private static float ScreenArea(Matrix4x4 viewProjection, Vector3 a, Vector3 b, Vector3 c)
    {
        // Dividing by W gives coordinates from -1 to 1, so 400 turns them into pixels from the
        // centre.
        Vector2 OnScreen(Vector3 p)
        {
            var q = Vector4.Transform(new Vector4(p, 1), viewProjection);
            return new Vector2(q.X, q.Y) / q.W * 400f; // some 800 pixels across
        }
        Vector2 sa = OnScreen(a), sb = OnScreen(b), sc = OnScreen(c);
        // The cross product of two edges: (0, 0), (1, 0), (0, 1) gives 1, and swapping the last
        // two corners gives -1. Y points up here; flipping it would reverse the sign.
        return (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
    }

    [Theory]
    [InlineData("sphere", 0f, 9f, -7f)]
    [InlineData("sphere", 6f, 1f, 0.5f)]
    [InlineData("capsule", 0f, 9f, -7f)]
    [InlineData("capsule", -3f, 0.2f, 4f)]
    [InlineData("cylinder", 0f, 9f, -7f)]
    [InlineData("cone", 2f, -5f, -3f)]
    public void A_round_side_keeps_every_triangle_seen_from_the_front_and_leaves_out_only_those_turned_away(string kind, float x, float y, float z)
    {
        var mesh = Round(kind);
        // The uneven scale, turn and shift make the test fail for code that relies on an
        // undistorted mesh or one centred on the origin.
        var world = Matrix4x4.CreateScale(1.3f, 0.7f, 0.9f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1, 0.5f, 2);
        var positions = mesh.Positions.Select(p => Vector3.Transform(p, world)).ToArray();
        var eye = new Vector3(x, y, z);
        var viewProjection = Matrix4x4.CreateLookAt(eye, new Vector3(1, 0.5f, 2), Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(0.7f, 1f, 0.1f, 100f);

        // As long as the input, because all triangles might be kept.
        var kept = new ushort[mesh.Indices.Length];
        // Returns the number of indices written, three per triangle; whatever lies beyond it in
        // the buffer is not part of the result.
        int count = FrontFaces.Copy(mesh.Indices, positions, eye, kept);
        // The triples are compared in order, so Copy must keep each triangle's corners in their
        // original sequence.
        var keptTriangles = Enumerable.Range(0, count / 3).Select(t => (kept[3 * t], kept[3 * t + 1], kept[3 * t + 2])).ToHashSet();

        int leftOut = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            float area = ScreenArea(viewProjection, positions[a], positions[b], positions[c]);
            // A kept triangle is not examined further: keeping one that faces away is allowed,
            // while dropping one that faces the eye is an error.
            if (keptTriangles.Contains((a, b, c))) continue;
            leftOut++;
            Assert.True(area < 0, $"triangle {t / 3} of the {kind} faces the eye ({area} on screen) but was left out");
        }
        // Without this, a Copy that kept everything would pass. More than a quarter of the
        // triangles must go.
        Assert.True(leftOut * 4 > mesh.Indices.Length / 3, $"only {leftOut} of {mesh.Indices.Length / 3} triangles were left out");
    }

    [Fact]
    public void A_triangle_seen_edge_on_is_kept_for_GL_to_decide()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        ushort[] triangle = [0, 1, 2];
        var kept = new ushort[3];

        // The triangle faces +Z. An eye at z = -0.001 is barely behind its plane and still keeps
        // it, one at -3 drops it, and one at 3 sees its front.
        Assert.Equal(3, FrontFaces.Copy(triangle, positions, new Vector3(5, 5, -0.001f), kept));
        Assert.Equal(0, FrontFaces.Copy(triangle, positions, new Vector3(0.2f, 0.2f, -3f), kept));
        Assert.Equal(3, FrontFaces.Copy(triangle, positions, new Vector3(0.2f, 0.2f, 3f), kept));
    }
}
