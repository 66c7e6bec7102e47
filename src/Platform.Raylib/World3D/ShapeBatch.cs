using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The frame's shapes merged into a few big vertex buffers, so hundreds of primitives cost a handful of
/// draw calls (software GL pays dearly per call). Vertices are transformed on the CPU into world space.
/// Indices are 16-bit, so the batch spills into further chunks past 65535 vertices. A chunk starts small
/// and doubles while a frame outgrows it, so a small scene keeps small buffers.
/// </summary>
public sealed unsafe class ShapeBatch : IDisposable
{
    private const int MaxChunkVertices = 65535;
    private const int FirstChunkVertices = 8192;
    private readonly List<Chunk> chunks = new();
    private int current;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public float[] Positions = Array.Empty<float>();
        public byte[] Colors = Array.Empty<byte>();
        public ushort[] Indices = Array.Empty<ushort>();
        public int VertexCount, IndexCount;
        public int VertexCapacity => Colors.Length / 4;
        public int IndexCapacity => Indices.Length;
    }

    public int VertexCount { get; private set; }
    public int DrawCalls { get; private set; }

    public void Begin()
    {
        foreach (var c in chunks) { c.VertexCount = 0; c.IndexCount = 0; }
        current = 0;
        VertexCount = 0;
    }

    /// <summary>The light that <see cref="Add"/> shades vertices with.</summary>
    public Lighting Lighting;

    /// <summary>Adds a mesh placed by <paramref name="world"/>, lit per vertex unless it is <paramref name="unlit"/>.</summary>
    public void Add(MeshData mesh, in Matrix4x4 world, Raylib_cs.Color color, bool unlit)
    {
        var chunk = ChunkWithRoom(mesh.VertexCount, mesh.Indices.Length);
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        if (!unlit && Matrix4x4.Invert(world, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
        int baseVertex = chunk.VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var outP = chunk.Positions;
        var outC = chunk.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            int v = (baseVertex + i) * 3;
            outP[v] = p.X; outP[v + 1] = p.Y; outP[v + 2] = p.Z;
            var shaded = unlit ? color : Lighting.Shade(p, Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)), color);
            int c = (baseVertex + i) * 4;
            outC[c] = shaded.R; outC[c + 1] = shaded.G; outC[c + 2] = shaded.B; outC[c + 3] = shaded.A;
        }
        var indices = mesh.Indices;
        var outI = chunk.Indices;
        int at = chunk.IndexCount;
        if (world.GetDeterminant() >= 0)
            for (int i = 0; i < indices.Length; i++) outI[at + i] = (ushort)(indices[i] + baseVertex);
        else
            // A mirrored shape turns its triangles inside out; wind them back.
            for (int i = 0; i < indices.Length; i += 3)
            {
                outI[at + i] = (ushort)(indices[i] + baseVertex);
                outI[at + i + 1] = (ushort)(indices[i + 2] + baseVertex);
                outI[at + i + 2] = (ushort)(indices[i + 1] + baseVertex);
            }
        chunk.IndexCount += indices.Length;
        chunk.VertexCount += positions.Length;
        VertexCount += positions.Length;
    }

    private Chunk ChunkWithRoom(int vertices, int indices)
    {
        while (true)
        {
            if (current == chunks.Count) chunks.Add(NewChunk(FirstChunkVertices));
            var c = chunks[current];
            if (c.VertexCount + vertices <= c.VertexCapacity && c.IndexCount + indices <= c.IndexCapacity) return c;
            if (c.VertexCapacity < MaxChunkVertices)
            {
                Grow(c, Math.Min(MaxChunkVertices, c.VertexCapacity * 2));
                continue;
            }
            current++;
        }
    }

    private static Chunk NewChunk(int vertexCapacity)
    {
        var chunk = new Chunk();
        Allocate(chunk, vertexCapacity);
        return chunk;
    }

    /// <summary>A bigger chunk in place, keeping what this frame already added to it.</summary>
    private static void Grow(Chunk chunk, int vertexCapacity)
    {
        UnloadMesh(chunk.Mesh);
        Allocate(chunk, vertexCapacity);
    }

    private static void Allocate(Chunk chunk, int vertexCapacity)
    {
        int indexCapacity = vertexCapacity * 3;
        Array.Resize(ref chunk.Positions, vertexCapacity * 3);
        Array.Resize(ref chunk.Colors, vertexCapacity * 4);
        Array.Resize(ref chunk.Indices, indexCapacity);
        // Raylib makes the buffers from CPU-side arrays; the data itself is streamed from the managed ones,
        // so those arrays go as soon as the buffers exist. Drawing only asks whether the mesh has indices,
        // so a one-element stand-in stays for that.
        var mesh = new Mesh
        {
            VertexCount = vertexCapacity,
            TriangleCount = indexCapacity / 3,
            Vertices = (float*)MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vertexCapacity * 4)),
            Indices = (ushort*)MemAlloc((uint)(indexCapacity * sizeof(ushort))),
        };
        UploadMesh(ref mesh, true);
        MemFree(mesh.Vertices);
        MemFree(mesh.Colors);
        MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.Colors = null;
        mesh.Indices = (ushort*)MemAlloc(sizeof(ushort));
        chunk.Mesh = mesh;
    }

    /// <summary>Uploads what was added and draws it.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        DrawCalls = 0;
        foreach (var c in chunks)
        {
            if (c.IndexCount == 0) continue;
            fixed (float* p = c.Positions) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexVertices, p, c.VertexCount * 3 * sizeof(float), 0);
            fixed (byte* col = c.Colors) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexColors, col, c.VertexCount * 4, 0);
            fixed (ushort* i = c.Indices) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexIndices, i, c.IndexCount * sizeof(ushort), 0);
            var mesh = c.Mesh;
            mesh.VertexCount = c.VertexCount;
            mesh.TriangleCount = c.IndexCount / 3;
            DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
    }
}
