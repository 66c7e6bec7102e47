using System.Numerics;
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The world's sprites of one pass, gathered farthest first and handed to GL grouped by texture: a sign's
/// bubble and its icon alternate, and each change of texture is a draw call of its own. A sprite joins the
/// latest group of its texture that comes after every sprite it overlaps on screen, so only sprites that do
/// not overlap change places and the picture stays the same.
/// </summary>
public sealed class SpriteBatch
{
    private struct Sprite
    {
        public uint Texture;
        public Vector3 TopLeft, BottomLeft, BottomRight, TopRight;
        public Raylib_cs.Color Tint;
        public Vector4 Bounds; // on screen, in clip units: min x, min y, max x, max y
    }

    private sealed class Group
    {
        public uint Texture;
        public readonly List<int> Sprites = new();
    }

    private readonly List<Sprite> sprites = new(64);
    private readonly List<Group> groups = new(16);
    private readonly Stack<Group> spare = new();

    /// <summary>A textured quad, corners in order round it; <paramref name="viewProjection"/> places it on screen.</summary>
    public void Add(uint texture, Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Raylib_cs.Color tint, in Matrix4x4 viewProjection)
    {
        var sprite = new Sprite
        {
            Texture = texture, TopLeft = topLeft, BottomLeft = bottomLeft, BottomRight = bottomRight, TopRight = topRight, Tint = tint,
            Bounds = ScreenBounds(viewProjection, topLeft, bottomLeft, bottomRight, topRight),
        };
        int index = sprites.Count;
        sprites.Add(sprite);
        int after = -1;
        for (int g = groups.Count - 1; g >= 0 && after < 0; g--)
            foreach (int other in groups[g].Sprites)
                if (Overlap(sprites[other].Bounds, sprite.Bounds)) { after = g; break; }
        for (int g = Math.Max(after, 0); g < groups.Count; g++)
            if (groups[g].Texture == texture)
            {
                groups[g].Sprites.Add(index);
                return;
            }
        var group = spare.TryPop(out var reused) ? reused : new Group();
        group.Texture = texture;
        group.Sprites.Add(index);
        groups.Add(group);
    }

    /// <summary>
    /// The box round the corners on screen; a quad reaching behind the eye counts as covering everything,
    /// so it keeps its place.
    /// </summary>
    private static Vector4 ScreenBounds(in Matrix4x4 viewProjection, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            var q = Vector4.Transform(new Vector4(p, 1), viewProjection);
            if (q.W <= 1e-4f) return new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
            var s = new Vector2(q.X, q.Y) / q.W;
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return new Vector4(min, max.X, max.Y);
    }

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>The gathered sprites, numbered in the order they came, in the order they will be handed over.</summary>
    public IEnumerable<int> Order()
    {
        foreach (var group in groups)
            foreach (int i in group.Sprites)
                yield return i;
    }

    /// <summary>Hands the gathered sprites to Raylib group by group, and starts afresh.</summary>
    public void Submit()
    {
        foreach (var group in groups)
        {
            Rlgl.SetTexture(group.Texture);
            Rlgl.Begin(DrawMode.Quads);
            foreach (int i in group.Sprites)
            {
                var s = sprites[i];
                Rlgl.Color4ub(s.Tint.R, s.Tint.G, s.Tint.B, s.Tint.A);
                Corner(s.TopLeft, 0, 0);
                Corner(s.BottomLeft, 0, 1);
                Corner(s.BottomRight, 1, 1);
                Corner(s.TopRight, 1, 0);
            }
            Rlgl.End();
            group.Sprites.Clear();
            spare.Push(group);
        }
        Rlgl.SetTexture(0);
        groups.Clear();
        sprites.Clear();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
