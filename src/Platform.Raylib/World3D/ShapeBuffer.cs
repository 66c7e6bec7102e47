using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The world's shapes kept in a few big vertex buffers on the GPU, each shape in a slot of its own that
/// keeps its place from frame to frame. A shape whose placement, colour and mesh are as they were costs
/// nothing: only a slot that changed is written again and only its vertices are uploaded, so the still
/// scenery is uploaded once and the light (worked out in <see cref="ShapeShader"/>) is never redone on the
/// CPU. Shapes no longer drawn give their slot back for the next shape of the same mesh. Indices are
/// 16-bit, so the shapes spill into further chunks past 65535 vertices; when too much of a chunk lies
/// unused, everything is laid out afresh.
/// Each frame the triangles drawn are picked afresh from the slots held: a flat face turned away from the
/// eye (a box's far sides and bottom, a cylinder's underside), and so is the far half of a round side
/// (<see cref="FrontFaces"/>), before GL sees them. GL would cull them anyway, but software GL would first
/// shade their corners and set up their triangles.
/// A buffer made <c>highestFirst</c> hands its shapes to GL from the highest to the lowest, so that where
/// flat layers lie on each other the depth test turns away the lower one's hidden pixels before they are
/// coloured in, instead of the upper one painting over them.
/// </summary>
public sealed unsafe class ShapeBuffer : IDisposable
{
    private const int MaxChunkVertices = 65535;
    private const int FirstChunkVertices = 8192;
    private readonly List<Chunk> chunks = new();
    /// <summary>Slots no shape holds, by their vertex and index counts: meshes of one tessellation fit each other's.</summary>
    private readonly Dictionary<(int Vertices, int Indices), Stack<Slot>> free = new();
    private int frame;
    private int freeVertices;
    private readonly bool highestFirst;

    public ShapeBuffer(bool highestFirst = false) => this.highestFirst = highestFirst;

    /// <summary>A place for one shape's vertices and triangles; the shape holding it keeps it (<see cref="DrawnShape.Slot"/>).</summary>
    internal sealed class Slot
    {
        public required Chunk Chunk;
        public required MeshData Mesh;
        public (int Vertices, int Indices) Size => (Mesh.VertexCount, Mesh.Indices.Length);
        public int FirstVertex, FirstIndex;
        public bool Mirrored;
        /// <summary>The slot's triangles belong to another mesh or to no shape: written with the next placement.</summary>
        public bool IndicesStale;
        /// <summary>A shape holds the slot (it is not waiting in the free list).</summary>
        public bool Held;
        /// <summary>The shape that holds it; none while it waits in the free list.</summary>
        public DrawnShape? Owner;
        /// <summary>The normals say nothing of which way the faces turn (unlit, or squashed flat): every face is drawn.</summary>
        public bool KeepsAllFaces;
        /// <summary>The height of the slot's highest vertex.</summary>
        public float Top;
        /// <summary>
        /// The plane of each of the mesh's parts that is flat (pointing out of its front; zero for the round ones):
        /// the frame's test of which faces turn to the eye reads these few instead of the placed vertices.
        /// </summary>
        public Vector4[] FacePlanes = Array.Empty<Vector4>();
    }

    internal sealed class Chunk
    {
        public Mesh Mesh;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Raylib_cs.Color[] Colors = Array.Empty<Raylib_cs.Color>();
        public ushort[] Indices = Array.Empty<ushort>();
        /// <summary>The slots laid out in the chunk, in the order they are drawn: that of their places, or highest first.</summary>
        public readonly List<Slot> Slots = new();
        /// <summary>The triangles picked for this frame, and those GL holds from the last upload.</summary>
        public ushort[] Drawn = Array.Empty<ushort>(), Uploaded = Array.Empty<ushort>();
        public int DrawnCount, UploadedCount = -1;
        /// <summary>A slot was added or moved up or down since <see cref="Slots"/> were last put highest first.</summary>
        public bool OrderStale;
        public int VertexCount, IndexCount;
        /// <summary>Vertex ranges written since the last upload, as (first, count).</summary>
        public readonly List<(int First, int Count)> Dirty = new();
        public int VertexCapacity => Colors.Length;
        public int IndexCapacity => Indices.Length;
    }

    /// <summary>Vertices laid out in slots, drawn or waiting for a shape of their mesh.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Vertices written (placed or moved) this frame.</summary>
    public int VerticesWritten { get; private set; }

    public void Begin()
    {
        frame++;
        VerticesWritten = 0;
        if (freeVertices > 16384 && freeVertices * 2 > VertexCount) Clear();
    }

    /// <summary>
    /// Draws <paramref name="owner"/>'s shape this frame: <paramref name="mesh"/> placed by
    /// <paramref name="world"/>, lit unless <paramref name="unlit"/>. Written again only when something changed.
    /// </summary>
    internal void Place(DrawnShape owner, MeshData mesh, in Matrix4x4 world, Raylib_cs.Color color, bool unlit)
    {
        owner.SeenFrame = frame;
        // Most shapes are as they were: that is known from the shape's own record, without reading its slot.
        if (owner.Slot != null && owner.Buffer == this && owner.Mesh == mesh && owner.Unlit == unlit
            && Same(owner.Color, color) && owner.World.Equals(world)) return;
        var slot = owner.Slot;
        // A shape that was drawn from another buffer (it turned see-through) takes a slot here; that buffer
        // gives its old one back at its end of the frame.
        if (owner.Buffer != this) slot = null;
        if (slot != null && slot.Mesh != mesh)
        {
            // A capsule that changed proportions keeps its slot: its new mesh has as many vertices.
            if (slot.Size == (mesh.VertexCount, mesh.Indices.Length))
            {
                slot.Mesh = mesh;
                slot.IndicesStale = true;
            }
            else
            {
                Release(slot);
                slot = null;
            }
        }
        slot ??= Take(mesh, owner);
        Write(slot, world, color, unlit);
    }

    // Raylib's colour compares only as an object; this spares a boxing per shape and frame.
    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Gives back the slots of shapes not placed this frame.</summary>
    public void End()
    {
        foreach (var c in chunks)
            foreach (var slot in c.Slots)
                if (slot.Held && (slot.Owner!.Slot != slot || slot.Owner.SeenFrame != frame)) Release(slot);
    }

    /// <summary>Forgets every slot; the next frame places every shape afresh.</summary>
    private void Clear()
    {
        foreach (var c in chunks)
            foreach (var slot in c.Slots)
                if (slot.Held) Disown(slot);
        free.Clear();
        freeVertices = 0;
        VertexCount = 0;
        foreach (var c in chunks)
        {
            c.VertexCount = 0;
            c.IndexCount = 0;
            c.Dirty.Clear();
            c.Slots.Clear();
        }
    }

    private Slot Take(MeshData mesh, DrawnShape owner)
    {
        if (free.TryGetValue((mesh.VertexCount, mesh.Indices.Length), out var stack) && stack.Count > 0)
        {
            freeVertices -= mesh.VertexCount;
            var reused = stack.Pop();
            reused.Mesh = mesh;
            reused.Held = true;
            reused.Owner = owner;
            owner.Slot = reused;
            return reused;
        }
        var chunk = ChunkWithRoom(mesh.VertexCount, mesh.Indices.Length);
        var slot = new Slot { Chunk = chunk, Mesh = mesh, FirstVertex = chunk.VertexCount, FirstIndex = chunk.IndexCount, IndicesStale = true, Held = true, Owner = owner };
        owner.Slot = slot;
        chunk.Slots.Add(slot);
        chunk.OrderStale = true;
        chunk.VertexCount += mesh.VertexCount;
        chunk.IndexCount += mesh.Indices.Length;
        VertexCount += mesh.VertexCount;
        return slot;
    }

    /// <summary>The slot is drawn no more until a shape of a mesh of its size takes it.</summary>
    private void Release(Slot slot)
    {
        Disown(slot);
        slot.Held = false;
        slot.IndicesStale = true;
        if (!free.TryGetValue(slot.Size, out var stack)) free[slot.Size] = stack = new Stack<Slot>();
        stack.Push(slot);
        freeVertices += slot.Mesh.VertexCount;
    }

    /// <summary>The shape holding the slot lets go of it (unless it already holds one of another buffer).</summary>
    private static void Disown(Slot slot)
    {
        if (slot.Owner?.Slot == slot) slot.Owner.Slot = null;
        slot.Owner = null;
    }

    private void Write(Slot slot, in Matrix4x4 world, Raylib_cs.Color color, bool unlit)
    {
        var chunk = slot.Chunk;
        var mesh = slot.Mesh;
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        bool inverted = Matrix4x4.Invert(world, out var inv);
        if (!unlit && inverted) normalMatrix = Matrix4x4.Transpose(inv);
        slot.KeepsAllFaces = unlit || !inverted;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        int baseVertex = slot.FirstVertex;
        var outP = chunk.Positions.AsSpan(baseVertex, positions.Length);
        var outN = chunk.Normals.AsSpan(baseVertex, positions.Length);
        float top = float.MinValue;
        for (int i = 0; i < outP.Length; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            top = MathF.Max(top, p.Y);
            outP[i] = p;
        }
        // An unlit shape carries no normal: the shader shows its colour as it is.
        if (unlit) outN.Clear();
        else
            for (int i = 0; i < outN.Length; i++) outN[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
        chunk.Colors.AsSpan(baseVertex, positions.Length).Fill(color);
        WriteFacePlanes(slot, outP, outN);
        bool mirrored = world.GetDeterminant() < 0;
        if (slot.IndicesStale || mirrored != slot.Mirrored) WriteIndices(slot, mirrored);
        var owner = slot.Owner!;
        owner.Buffer = this;
        owner.Mesh = mesh;
        owner.World = world;
        owner.Color = color;
        owner.Unlit = unlit;
        slot.Mirrored = mirrored;
        slot.IndicesStale = false;
        if (top != slot.Top) chunk.OrderStale = true;
        slot.Top = top;
        chunk.Dirty.Add((baseVertex, positions.Length));
        VerticesWritten += positions.Length;
    }

    private static void WriteFacePlanes(Slot slot, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        var parts = slot.Mesh.Parts;
        if (slot.FacePlanes.Length != parts.Length) slot.FacePlanes = new Vector4[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int v = parts[i].FlatVertex;
            slot.FacePlanes[i] = v < 0 ? Vector4.Zero : new Vector4(normals[v], -Vector3.Dot(normals[v], positions[v]));
        }
    }

    private static void WriteIndices(Slot slot, bool mirrored)
    {
        var indices = slot.Mesh.Indices;
        var outI = slot.Chunk.Indices;
        int at = slot.FirstIndex, baseVertex = slot.FirstVertex;
        if (!mirrored)
            for (int i = 0; i < indices.Length; i++) outI[at + i] = (ushort)(indices[i] + baseVertex);
        else
            // A mirrored shape turns its triangles inside out; wind them back.
            for (int i = 0; i < indices.Length; i += 3)
            {
                outI[at + i] = (ushort)(indices[i] + baseVertex);
                outI[at + i + 1] = (ushort)(indices[i + 2] + baseVertex);
                outI[at + i + 2] = (ushort)(indices[i + 1] + baseVertex);
            }
    }

    private Chunk ChunkWithRoom(int vertices, int indices)
    {
        foreach (var c in chunks)
        {
            if (c.VertexCount + vertices <= c.VertexCapacity && c.IndexCount + indices <= c.IndexCapacity) return c;
            if (c.VertexCapacity < MaxChunkVertices && c.VertexCount + vertices <= MaxChunkVertices)
            {
                Grow(c, Math.Min(MaxChunkVertices, Math.Max(c.VertexCapacity * 2, c.VertexCount + vertices)));
                if (c.IndexCount + indices <= c.IndexCapacity) return c;
            }
        }
        var chunk = new Chunk();
        Allocate(chunk, FirstChunkVertices);
        chunks.Add(chunk);
        return chunk;
    }

    /// <summary>A bigger chunk in place, keeping its slots; all of it goes up again.</summary>
    private static void Grow(Chunk chunk, int vertexCapacity)
    {
        UnloadMesh(chunk.Mesh);
        Allocate(chunk, vertexCapacity);
        chunk.Dirty.Clear();
        chunk.Dirty.Add((0, chunk.VertexCount));
        chunk.UploadedCount = -1;
    }

    private static void Allocate(Chunk chunk, int vertexCapacity)
    {
        int indexCapacity = vertexCapacity * 3;
        Array.Resize(ref chunk.Positions, vertexCapacity);
        Array.Resize(ref chunk.Normals, vertexCapacity);
        Array.Resize(ref chunk.Colors, vertexCapacity);
        Array.Resize(ref chunk.Indices, indexCapacity);
        Array.Resize(ref chunk.Drawn, indexCapacity);
        Array.Resize(ref chunk.Uploaded, indexCapacity);
        // Raylib makes the buffers from CPU-side arrays; the data itself is streamed from the managed ones,
        // so those arrays go as soon as the buffers exist. Drawing only asks whether the mesh has indices,
        // so a one-element stand-in stays for that.
        var mesh = new Mesh
        {
            VertexCount = vertexCapacity,
            TriangleCount = indexCapacity / 3,
            Vertices = (float*)MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vertexCapacity * 4)),
            Indices = (ushort*)MemAlloc((uint)(indexCapacity * sizeof(ushort))),
        };
        UploadMesh(ref mesh, true);
        MemFree(mesh.Vertices);
        MemFree(mesh.Normals);
        MemFree(mesh.Colors);
        MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.Indices = (ushort*)MemAlloc(sizeof(ushort));
        chunk.Mesh = mesh;
    }

    /// <summary>Uploads what changed and draws every chunk, seen from <paramref name="eye"/>.</summary>
    public void Draw(Raylib_cs.Material material, Vector3 eye)
    {
        foreach (var c in chunks)
        {
            if (highestFirst && c.OrderStale && !HighestFirst.InOrder(c.Slots)) c.Slots.Sort(HighestFirst.Instance);
            c.OrderStale = false;
            PickTriangles(c, eye);
            if (c.DrawnCount == 0) continue;
            Upload(c);
            var mesh = c.Mesh;
            mesh.VertexCount = c.VertexCount;
            mesh.TriangleCount = c.DrawnCount / 3;
            DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    /// <summary>
    /// The triangles of the held slots, in the order of the chunk's slots, leaving out the flat faces whose front
    /// is turned away from the eye and the triangles of round sides turned away from it. A face exactly edge-on
    /// stays: it covers nothing either way.
    /// </summary>
    private static void PickTriangles(Chunk c, Vector3 eye)
    {
        var drawn = c.Drawn.AsSpan();
        var indices = c.Indices.AsSpan();
        var eyePoint = new Vector4(eye, 1f);
        int count = 0;
        // The triangles kept side by side (a slot's parts, the next slot's) go over in one copy.
        int runStart = 0, runLength = 0;
        foreach (var slot in c.Slots)
        {
            if (!slot.Held) continue;
            var parts = slot.Mesh.Parts;
            var planes = slot.FacePlanes;
            for (int i = 0; i < parts.Length; i++)
            {
                var part = parts[i];
                if (part.IsFlat && !slot.KeepsAllFaces && Vector4.Dot(planes[i], eyePoint) < 0) continue;
                int first = slot.FirstIndex + part.FirstIndex;
                if (!part.IsFlat)
                {
                    // A round side keeps only its triangles that face the eye: the run so far goes over first.
                    indices.Slice(runStart, runLength).CopyTo(drawn[count..]);
                    count += runLength;
                    runLength = 0;
                    count += FrontFaces.Copy(indices.Slice(first, part.IndexCount), c.Positions, eye, drawn[count..]);
                }
                else if (runLength > 0 && runStart + runLength == first) runLength += part.IndexCount;
                else
                {
                    indices.Slice(runStart, runLength).CopyTo(drawn[count..]);
                    count += runLength;
                    runStart = first;
                    runLength = part.IndexCount;
                }
            }
        }
        indices.Slice(runStart, runLength).CopyTo(drawn[count..]);
        c.DrawnCount = count + runLength;
    }

    private static void Upload(Chunk c)
    {
        if (c.Dirty.Count > 0)
        {
            // Neighbouring slots written together go up together.
            c.Dirty.Sort(ByFirstVertex.Instance);
            int start = c.Dirty[0].First, end = start + c.Dirty[0].Count;
            for (int i = 1; i <= c.Dirty.Count; i++)
            {
                if (i < c.Dirty.Count && c.Dirty[i].First <= end)
                {
                    end = Math.Max(end, c.Dirty[i].First + c.Dirty[i].Count);
                    continue;
                }
                UploadVertices(c, start, end - start);
                if (i < c.Dirty.Count) { start = c.Dirty[i].First; end = start + c.Dirty[i].Count; }
            }
            c.Dirty.Clear();
        }
        var drawn = c.Drawn.AsSpan(0, c.DrawnCount);
        if (c.UploadedCount != c.DrawnCount || !drawn.SequenceEqual(c.Uploaded.AsSpan(0, c.DrawnCount)))
        {
            fixed (ushort* i = c.Drawn) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexIndices, i, c.DrawnCount * sizeof(ushort), 0);
            drawn.CopyTo(c.Uploaded);
            c.UploadedCount = c.DrawnCount;
        }
    }

    private sealed class HighestFirst : IComparer<Slot>
    {
        public static readonly HighestFirst Instance = new();
        public int Compare(Slot? a, Slot? b) => a!.Top != b!.Top ? b.Top.CompareTo(a.Top) : a.FirstVertex.CompareTo(b.FirstVertex);

        /// <summary>Whether the slots are still highest first: a slot that moved a little seldom passes another, and a look is cheaper than a sort.</summary>
        public static bool InOrder(List<Slot> slots)
        {
            for (int i = 1; i < slots.Count; i++)
                if (Instance.Compare(slots[i - 1], slots[i]) > 0) return false;
            return true;
        }
    }

    private sealed class ByFirstVertex : IComparer<(int First, int Count)>
    {
        public static readonly ByFirstVertex Instance = new();
        public int Compare((int First, int Count) a, (int First, int Count) b) => a.First.CompareTo(b.First);
    }

    private static void UploadVertices(Chunk c, int first, int count)
    {
        fixed (Vector3* p = c.Positions) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexVertices, p + first, count * sizeof(Vector3), first * sizeof(Vector3));
        fixed (Vector3* n = c.Normals) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexNormals, n + first, count * sizeof(Vector3), first * sizeof(Vector3));
        fixed (Raylib_cs.Color* col = c.Colors) UpdateMeshBuffer(c.Mesh, Mesh.VboIdIndexColors, col + first, count * 4, first * 4);
    }

    public void Dispose()
    {
        Clear();
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
    }
}
