using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>An indexed mesh kept on the CPU, merged into the frame's batch by transform.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, MeshPart[] parts)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Parts = parts;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>The triangles in runs that together cover <see cref="Indices"/>, in order: the flat faces apart from the round sides.</summary>
    public MeshPart[] Parts { get; }

    public int VertexCount => Positions.Length;
}

/// <summary>
/// A run of a mesh's triangles. A flat one (a box's face, a cylinder's lid) lies in one plane with one normal,
/// that of <see cref="FlatVertex"/>, so it faces the eye or turns away from it as a whole; a round one
/// (<see cref="FlatVertex"/> below zero) always has triangles facing the eye.
/// </summary>
public readonly record struct MeshPart(int FirstIndex, int IndexCount, int FlatVertex)
{
    public bool IsFlat => FlatVertex >= 0;
}

/// <summary>How finely a round shape is cut: tiny for dots a few pixels across, coarse for small things, medium for what is small on screen.</summary>
public enum Detail { Tiny, Coarse, Medium, Fine }

/// <summary>
/// The primitive shapes, each filling the unit box centred on the origin. Tessellation is modest: the
/// world is drawn by software GL too, and soft lighting hides the facets. A round is cut as finely from
/// pole to pole as around its middle (a sphere of 16 slices has 8 stacks, a capsule's cap 4), so its
/// outline is as true seen from above as from the side and no triangle is spent where it would not show.
/// Capsules depend on their proportions (the caps stay round), so they are cached by a rounded
/// height-to-width ratio.
/// </summary>
public sealed class Primitives
{
    private const int Slices = 16, MediumSlices = 12, SmallSlices = 8, TinySlices = 6;
    private readonly Dictionary<int, MeshData> capsules = new();

    public MeshData Cube { get; } = BuildCube();
    public MeshData FineSphere { get; } = BuildSphere(Slices, 8);
    public MeshData FineCylinder { get; } = BuildCylinder(Slices);
    public MeshData FineCone { get; } = BuildCone(Slices);
    public MeshData Plane { get; } = BuildPlane();

    /// <summary>Coarser rounds for small things (eyes, fruit, coins): a few pixels across never show the facets.</summary>
    public MeshData SmallSphere { get; } = BuildSphere(SmallSlices, 4);
    public MeshData SmallCylinder { get; } = BuildCylinder(SmallSlices + 2);
    public MeshData SmallCone { get; } = BuildCone(SmallSlices + 2);

    /// <summary>Between the two, for rounds a few dozen pixels across, where sixteen slices are wasted on the rasteriser.</summary>
    public MeshData MediumSphere { get; } = BuildSphere(MediumSlices, 6);
    public MeshData MediumCylinder { get; } = BuildCylinder(MediumSlices);
    public MeshData MediumCone { get; } = BuildCone(MediumSlices);

    /// <summary>The coarsest, for eyes, hands and legs a few pixels across: a hexagon's outline is within half a pixel of a circle's there.</summary>
    public MeshData TinySphere { get; } = BuildSphere(TinySlices, 3);
    public MeshData TinyCylinder { get; } = BuildCylinder(TinySlices);
    public MeshData TinyCone { get; } = BuildCone(TinySlices);

    public MeshData Sphere(Detail detail) => detail switch { Detail.Tiny => TinySphere, Detail.Coarse => SmallSphere, Detail.Medium => MediumSphere, _ => FineSphere };
    public MeshData Cylinder(Detail detail) => detail switch { Detail.Tiny => TinyCylinder, Detail.Coarse => SmallCylinder, Detail.Medium => MediumCylinder, _ => FineCylinder };
    public MeshData Cone(Detail detail) => detail switch { Detail.Tiny => TinyCone, Detail.Coarse => SmallCone, Detail.Medium => MediumCone, _ => FineCone };

    /// <summary>A capsule of that height over width (1 is a sphere), tip to tip in the unit box.</summary>
    public MeshData Capsule(float heightOverWidth, Detail detail = Detail.Fine)
    {
        int tenths = Math.Clamp((int)MathF.Round(heightOverWidth * 10f), 10, 100);
        int key = tenths * 4 + (int)detail;
        if (!capsules.TryGetValue(key, out var mesh))
        {
            mesh = detail switch
            {
                // Two stacks a cap still: with one, a cap would end in a point.
                Detail.Tiny => BuildCapsule(TinySlices, 2, tenths / 10f),
                Detail.Coarse => BuildCapsule(SmallSlices, 2, tenths / 10f),
                Detail.Medium => BuildCapsule(MediumSlices, 3, tenths / 10f),
                _ => BuildCapsule(Slices, 4, tenths / 10f),
            };
            capsules[key] = mesh;
        }
        return mesh;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<ushort> I = new();
        private readonly List<MeshPart> parts = new();
        private int partStart, partFlatVertex = -1;
        public int Add(Vector3 p, Vector3 n) { P.Add(p); N.Add(n); return P.Count - 1; }

        /// <summary>The triangles from here on make a new run: flat, facing as <paramref name="flatVertex"/>'s normal, or round (below zero).</summary>
        public void Part(int flatVertex = -1)
        {
            EndPart();
            partFlatVertex = flatVertex;
        }

        private void EndPart()
        {
            if (I.Count > partStart) parts.Add(new MeshPart(partStart, I.Count - partStart, partFlatVertex));
            partStart = I.Count;
        }

        public void Tri(int a, int b, int c) { I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        /// <summary>
        /// Turns every triangle to wind counter-clockwise around its outward normal, so back faces can be
        /// culled without caring how each shape was stitched.
        /// </summary>
        public MeshData Build()
        {
            for (int t = 0; t < I.Count; t += 3)
            {
                var a = P[I[t]]; var b = P[I[t + 1]]; var c = P[I[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                var outward = N[I[t]] + N[I[t + 1]] + N[I[t + 2]];
                if (Vector3.Dot(face, outward) < 0) (I[t + 1], I[t + 2]) = (I[t + 2], I[t + 1]);
            }
            EndPart();
            return new(P.ToArray(), N.ToArray(), I.ToArray(), parts.ToArray());
        }
    }

    private static MeshData BuildCube()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so every face winds the same way seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = b.Add(c - u * 0.5f - v * 0.5f, n);
            b.Part(flatVertex: a);
            int bb = b.Add(c + u * 0.5f - v * 0.5f, n);
            int cc = b.Add(c + u * 0.5f + v * 0.5f, n);
            int d = b.Add(c - u * 0.5f + v * 0.5f, n);
            b.Quad(a, bb, cc, d);
        }
        return b.Build();
    }

    private static MeshData BuildSphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n);
            }
        }
        Grid(b, 0, slices, stacks);
        return b.Build();
    }

    /// <summary>Quads between consecutive rings of (slices + 1) vertices.</summary>
    private static void Grid(Builder b, int first, int slices, int rings)
    {
        int row = slices + 1;
        for (int s = 0; s < rings; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + s * row + i, c = a + row;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    private static MeshData BuildCylinder(int slices)
    {
        var b = new Builder();
        int side = b.P.Count;
        for (int ring = 0; ring < 2; ring++)
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(n * 0.5f + new Vector3(0, ring == 0 ? 0.5f : -0.5f, 0), n);
            }
        Grid(b, side, slices, 1);
        Cap(b, slices, 0.5f, Vector3.UnitY);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static void Cap(Builder b, int slices, float y, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n);
        b.Part(flatVertex: centre);
        int first = b.P.Count;
        for (int i = 0; i <= slices; i++)
        {
            float theta = 2f * MathF.PI * i / slices;
            b.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n);
        }
        for (int i = 0; i < slices; i++)
        {
            if (n.Y > 0) b.Tri(centre, first + i + 1, first + i);
            else b.Tri(centre, first + i, first + i + 1);
        }
    }

    private static MeshData BuildCone(int slices)
    {
        var b = new Builder();
        // The slanted side: a ring at the base and one at the tip, so each keeps its own normal.
        float slope = 0.5f; // radius over height
        int first = b.P.Count;
        for (int ring = 0; ring < 2; ring++)
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = Vector3.Normalize(new Vector3(MathF.Cos(theta), slope, MathF.Sin(theta)));
                var p = ring == 0 ? new Vector3(0, 0.5f, 0) : new Vector3(MathF.Cos(theta) * 0.5f, -0.5f, MathF.Sin(theta) * 0.5f);
                b.Add(p, n);
            }
        Grid(b, first, slices, 1);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int a = b.Add(new Vector3(-0.5f, 0, -0.5f), n), c = b.Add(new Vector3(0.5f, 0, -0.5f), n);
        b.Part(flatVertex: a);
        int d = b.Add(new Vector3(0.5f, 0, 0.5f), n), e = b.Add(new Vector3(-0.5f, 0, 0.5f), n);
        b.Quad(a, e, d, c);
        return b.Build();
    }

    /// <summary>A capsule whose round caps keep their shape: the unit box is 1 wide and <paramref name="aspect"/> high, then squeezed to 1.</summary>
    private static MeshData BuildCapsule(int slices, int capStacks, float aspect)
    {
        var b = new Builder();
        float r = 0.5f, half = aspect * 0.5f - r; // half the straight part, in units of width
        int rings = capStacks * 2 + 1;
        for (int s = 0; s <= rings; s++)
        {
            // Upper cap rings, then the lower cap rings; the straight part joins them.
            bool upper = s <= capStacks;
            float phi = upper ? MathF.PI * 0.5f * s / capStacks : MathF.PI * 0.5f * (1 + (float)(s - capStacks - 1) / capStacks);
            float yCentre = upper ? half : -half;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * r + new Vector3(0, yCentre, 0);
                b.Add(new Vector3(p.X, p.Y / aspect, p.Z), Vector3.Normalize(new Vector3(n.X, n.Y * aspect, n.Z)));
            }
        }
        Grid(b, 0, slices, rings);
        return b.Build();
    }
}
