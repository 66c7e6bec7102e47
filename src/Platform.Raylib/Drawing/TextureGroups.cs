using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Draws of one pass, numbered in the order they came, grouped for handing to GL by what they are drawn with
/// (a texture, and for the interface whether it is triangles): Raylib starts a new draw call whenever that
/// changes. A draw joins the latest group of its kind that comes after every draw it overlaps on screen, so
/// only draws that do not overlap change places and the picture stays exactly the same.
/// </summary>
public sealed class TextureGroups
{
    private sealed class Group
    {
        public ulong Key;
        public readonly List<int> Draws = new();
        /// <summary>The box around all of its draws: a draw clear of it overlaps none of them.</summary>
        public Vector4 Around;
    }

    private readonly List<Vector4> bounds = new(256); // on screen: min x, min y, max x, max y
    private readonly List<Group> groups = new(32);
    private readonly Stack<Group> spare = new();

    /// <summary>The next draw, drawn with <paramref name="key"/>, covering <paramref name="box"/> (min x, min y, max x, max y).</summary>
    public void Add(ulong key, Vector4 box)
    {
        int index = bounds.Count;
        bounds.Add(box);
        // The latest group holding anything this draw overlaps: it must come after all of that.
        int after = -1;
        for (int g = groups.Count - 1; g >= 0 && after < 0; g--)
        {
            if (!Overlap(groups[g].Around, box)) continue;
            foreach (int other in groups[g].Draws)
                if (Overlap(bounds[other], box)) { after = g; break; }
        }
        for (int g = Math.Max(after, 0); g < groups.Count; g++)
            if (groups[g].Key == key)
            {
                groups[g].Draws.Add(index);
                groups[g].Around = Union(groups[g].Around, box);
                return;
            }
        var group = spare.TryPop(out var reused) ? reused : new Group();
        group.Key = key;
        group.Draws.Add(index);
        group.Around = box;
        groups.Add(group);
    }

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static Vector4 Union(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    public int Count => groups.Count;

    /// <summary>What the group's draws are drawn with.</summary>
    public ulong KeyOf(int group) => groups[group].Key;

    /// <summary>The numbers of the group's draws, in the order they came.</summary>
    public List<int> DrawsOf(int group) => groups[group].Draws;

    /// <summary>Every draw's number, in the order they will be handed over.</summary>
    public IEnumerable<int> Order()
    {
        foreach (var group in groups)
            foreach (int i in group.Draws)
                yield return i;
    }

    /// <summary>Starts the next pass afresh, keeping the groups' lists for it.</summary>
    public void Clear()
    {
        foreach (var group in groups)
        {
            group.Draws.Clear();
            spare.Push(group);
        }
        groups.Clear();
        bounds.Clear();
    }
}
