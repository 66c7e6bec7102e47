using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The walkable floor of a level as a grid of cells: ground is the low solid shapes (floor plates), obstacles are
/// the solid shapes that stand in a walker's way (counters, machines, walls; not characters or items with a
/// rigid body), grown by the walker's radius. Ground tagged "Death" is never walkable. Scanned before the first
/// frame and again on <see cref="Rescan"/>, when a build zone opens something new.
/// </summary>
public sealed class NavGrid : Component
{
    public const string ForbiddenGroundTag = "Death";
    private const int MaxCells = 1024;

    private readonly GridSearch search = new();
    private readonly List<Footprint> obstacles = new();
    private readonly List<int> cells = new();
    private readonly List<Vector3> points = new();
    private byte[] ground = Array.Empty<byte>();
    private Vector2 min;
    private float cell = 1f, floorY;

    /// <summary>Near corner of the grid on the floor (x, z), relative to this object.</summary>
    [Setting("origin")] public Vector2 Origin { get; set; } = new(-10f, -10f);

    /// <summary>Extent of the grid on the floor (x, z).</summary>
    [Setting("size")] public Vector2 Size { get; set; } = new(20f, 20f);

    [Setting("cellSize")] public float CellSize { get; set; } = 0.5f;

    /// <summary>How far a walker's centre keeps from obstacles.</summary>
    [Setting("agentRadius")] public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Shapes higher than this above the floor do not block (signs, lamps).</summary>
    [Setting("agentHeight")] public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Solid shapes whose top is within this of the floor are ground, not obstacles.</summary>
    [Setting("stepHeight")] public float StepHeight { get; set; } = 0.2f;

    /// <summary>Counts the scans; 0 before the first. Agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    public int Width => search.Width;
    public int Depth => search.Height;

    protected internal override void OnEnable() => World.Navigation.AddNavGrid(this);

    protected internal override void OnDisable() => World.Navigation.RemoveNavGrid(this);

    protected internal override void Start()
    {
        if (Version == 0) Rescan();
    }

    /// <summary>Reads the level's colliders again and rebuilds the walkable cells.</summary>
    public void Rescan()
    {
        if (GameObject.World == null) return; // a blueprint not yet in play has no floor to read
        var physics = World.Physics;
        var pos = Transform.Position;
        floorY = pos.Y;
        min = new Vector2(pos.X + Origin.X, pos.Z + Origin.Y);
        cell = MathF.Max(CellSize, 0.01f);
        int w = Math.Clamp((int)MathF.Ceiling(Size.X / cell), 1, MaxCells);
        int d = Math.Clamp((int)MathF.Ceiling(Size.Y / cell), 1, MaxCells);
        search.Resize(w, d);
        if (ground.Length != w * d) ground = new byte[w * d];
        Array.Clear(ground);
        obstacles.Clear();

        foreach (ref readonly var s in physics.SyncAll())
        {
            if (s.IsTrigger) continue;
            ref readonly var f = ref s.Shape;
            if (MathF.Abs(f.MaxY - floorY) <= StepHeight)
                MarkGround(f, s.Collider.GameObject.CompareTag(ForbiddenGroundTag) ? (byte)2 : (byte)1);
            else if (s.Body == null && f.MinY < floorY + AgentHeight && f.MaxY > floorY + StepHeight)
                obstacles.Add(f);
        }

        for (int i = 0; i < ground.Length; i++) search.SetWalkable(i, ground[i] == 1);
        foreach (var f in obstacles) MarkBlocked(f);
        Version++;
    }

    private bool EnsureScanned()
    {
        if (Version == 0) Rescan();
        return Version > 0;
    }

    private void MarkGround(in Footprint f, byte kind)
    {
        CellRange(f, 0f, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (f.DistanceTo(CellCenter2(x, z)) > 0f) continue;
                int i = z * Width + x;
                if (ground[i] < kind) ground[i] = kind; // forbidden ground wins where plates meet
            }
    }

    private void MarkBlocked(in Footprint f)
    {
        CellRange(f, AgentRadius, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (f.DistanceTo(CellCenter2(x, z)) < AgentRadius) search.SetWalkable(z * Width + x, false);
    }

    private void CellRange(in Footprint f, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((f.Min.X - grow - min.X) / cell));
        z0 = Math.Max(0, (int)MathF.Floor((f.Min.Y - grow - min.Y) / cell));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((f.Max.X + grow - min.X) / cell));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((f.Max.Y + grow - min.Y) / cell));
    }

    private Vector2 CellCenter2(int x, int z) => new(min.X + (x + 0.5f) * cell, min.Y + (z + 0.5f) * cell);

    private Vector3 CellCenter(int index)
    {
        var c = CellCenter2(index % Width, index / Width);
        return new Vector3(c.X, floorY, c.Y);
    }

    private bool Inside(Vector3 p) =>
        p.X >= min.X && p.Z >= min.Y && p.X < min.X + Width * cell && p.Z < min.Y + Depth * cell;

    private int CellIndexOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - min.X) / cell), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - min.Y) / cell), 0, Depth - 1);
        return z * Width + x;
    }

    public bool IsWalkable(Vector3 p)
    {
        if (!EnsureScanned()) return false;
        return Inside(p) && search.IsWalkable(CellIndexOf(p));
    }

    /// <summary>The centre of the walkable cell nearest to a point, or none when no cell is walkable.</summary>
    public Vector3? NearestWalkable(Vector3 p)
    {
        if (!EnsureScanned()) return null;
        int i = NearestWalkableCell(p);
        return i < 0 ? null : CellCenter(i);
    }

    /// <summary>
    /// A smoothed walk from <paramref name="from"/> to <paramref name="to"/> into <paramref name="result"/>, both
    /// ends included; false (and empty) when the goal cannot be reached. A goal inside an obstacle or off the
    /// floor is moved to the nearest walkable cell.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> result)
    {
        result.Clear();
        if (!EnsureScanned()) return false;
        int fromCell = CellIndexOf(from), toCell = CellIndexOf(to);
        int start = NearestWalkableCell(from), goal = NearestWalkableCell(to);
        if (start < 0 || goal < 0 || !search.Find(start, goal, cells)) return false;

        points.Clear();
        points.Add(from);
        if (start != fromCell || !Inside(from)) points.Add(CellCenter(start));
        for (int k = 1; k < cells.Count - 1; k++) points.Add(CellCenter(cells[k]));
        if (goal == toCell && Inside(to)) points.Add(to);
        else
        {
            var snapped = CellCenter(goal);
            if (cells.Count > 1 || points.Count == 1) points.Add(snapped);
            // A goal only in the margin kept around an obstacle, not in it, is still walked to the last bit.
            if (Inside(to) && ground[toCell] == 1 && ClearOfObstacles(snapped, to)) points.Add(to);
        }
        Smooth(result);
        return true;
    }

    private void Smooth(List<Vector3> result)
    {
        result.Add(points[0]);
        int anchor = 0, last = points.Count - 1;
        while (anchor < last)
        {
            int next = anchor + 1;
            while (next < last && Visible(points[anchor], points[next + 1])) next++;
            result.Add(points[next]);
            anchor = next;
        }
    }

    private bool Visible(Vector3 a, Vector3 b) => search.LineOfSight(
        (a.X - min.X) / cell, (a.Z - min.Y) / cell, (b.X - min.X) / cell, (b.Z - min.Y) / cell);

    private bool ClearOfObstacles(Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.25f)));
        for (int s = 0; s <= samples; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)samples);
            foreach (var f in obstacles)
                if (f.DistanceTo(new Vector2(p.X, p.Z)) <= 0f) return false;
        }
        return true;
    }

    /// <summary>The walkable cell whose centre is nearest to <paramref name="p"/>; -1 when there is none.</summary>
    private int NearestWalkableCell(Vector3 p)
    {
        int index = CellIndexOf(p);
        if (search.IsWalkable(index)) return index;
        int cx = index % Width, cz = index / Width, best = -1;
        float px = (p.X - min.X) / cell - 0.5f, pz = (p.Z - min.Y) / cell - 0.5f; // in cell units, centres at integers
        float bestDist = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        // Every cell of ring r lies at least r - 1 cells from the point, which stops the search.
        for (int r = 1; r <= maxRing && r - 1 < bestDist; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (!search.IsWalkable(x, z)) continue;
                    float dist = MathF.Sqrt((x - px) * (x - px) + (z - pz) * (z - pz));
                    if (dist < bestDist) { bestDist = dist; best = z * Width + x; }
                }
            }
        }
        return best;
    }
}
