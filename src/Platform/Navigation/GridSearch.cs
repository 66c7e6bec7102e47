namespace SnackStack.Platform;

/// <summary>
/// A* over a grid of walkable cells, 8 directions, never cutting a blocked corner. Every buffer is kept
/// between searches (a search number marks which entries are current), so a query allocates nothing.
/// </summary>
internal sealed class GridSearch
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Cells are stored with a blocked border one cell wide, so the search never checks bounds.
    private int width, height, stride;
    private readonly int[] offset = new int[8];
    private bool[] open = Array.Empty<bool>();
    private float[] cost = Array.Empty<float>();
    private float[] key = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int[] heapIndex = Array.Empty<int>();
    private int[] heap = Array.Empty<int>();
    private int heapCount;
    private int search;

    public int Width => width;
    public int Height => height;

    public void Resize(int w, int h)
    {
        width = w;
        height = h;
        stride = w + 2;
        for (int d = 0; d < 8; d++) offset[d] = StepZ[d] * stride + StepX[d];
        int n = stride * (h + 2);
        if (open.Length != n)
        {
            open = new bool[n];
            cost = new float[n];
            key = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            heapIndex = new int[n];
            heap = new int[n];
            search = 0;
        }
        Array.Clear(open);
    }

    private int Padded(int x, int z) => (z + 1) * stride + x + 1;

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < height && open[Padded(x, z)];

    public bool IsWalkable(int index) => open[Padded(index % width, index / width)];

    public void SetWalkable(int index, bool walkable) => open[Padded(index % width, index / width)] = walkable;

    /// <summary>Finds the cells from start to goal (both included, as indices z * width + x) into <paramref name="cells"/>.</summary>
    public bool Find(int startIndex, int goalIndex, List<int> cells)
    {
        cells.Clear();
        int gx = goalIndex % width, gz = goalIndex / width;
        int start = Padded(startIndex % width, startIndex / width), goal = Padded(gx, gz);
        if (!open[start] || !open[goal]) return false;
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        heapCount = 0;
        Open(start, -1, 0f, Heuristic(startIndex % width, startIndex / width, gx, gz));
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal)
            {
                for (int c = goal; c >= 0; c = parent[c]) cells.Add((c / stride - 1) * width + c % stride - 1);
                cells.Reverse();
                return true;
            }
            closed[cur] = search;
            int cx = cur % stride - 1, cz = cur / stride - 1;
            float g0 = cost[cur];
            for (int d = 0; d < 8; d++)
            {
                int n = cur + offset[d];
                if (!open[n] || closed[n] == search) continue;
                // No corner cutting: a diagonal step needs both side cells free.
                if (d >= 4 && (!open[cur + StepX[d]] || !open[cur + StepZ[d] * stride])) continue;
                float g = g0 + (d >= 4 ? Diagonal : 1f);
                if (seen[n] != search) Open(n, cur, g, Heuristic(cx + StepX[d], cz + StepZ[d], gx, gz));
                else if (g < cost[n])
                {
                    key[n] -= cost[n] - g;
                    cost[n] = g;
                    parent[n] = cur;
                    Up(heapIndex[n]);
                }
            }
        }
        return false;
    }

    /// <summary>Octile distance: exact on an open 8-direction grid, so A* never reopens a cell.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Open(int n, int from, float g, float h)
    {
        seen[n] = search;
        cost[n] = g;
        key[n] = g + h;
        parent[n] = from;
        int i = heapCount++;
        heap[i] = n;
        heapIndex[n] = i;
        Up(i);
    }

    // Ties on f go to the cell that has come further, that is nearer the goal: A* then does not flood open floor.
    private bool Before(int a, int b) => key[a] < key[b] || (key[a] == key[b] && cost[a] > cost[b]);

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int node = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(node, heap[p])) break;
            heap[i] = heap[p];
            heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = node;
        heapIndex[node] = i;
    }

    private void Down(int i)
    {
        int node = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int child = r < heapCount && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[child], node)) break;
            heap[i] = heap[child];
            heapIndex[heap[i]] = i;
            i = child;
        }
        heap[i] = node;
        heapIndex[node] = i;
    }

    /// <summary>
    /// Whether a straight walk between two points (in cell units) stays on walkable cells. Every cell the
    /// segment touches is checked, both neighbours where it passes exactly through a corner.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDeltaX; }
            else { z += sz; tMaxZ += tDeltaZ; }
            if (!IsWalkable(x, z)) return false;
        }
        return IsWalkable(ex, ez);
    }
}
