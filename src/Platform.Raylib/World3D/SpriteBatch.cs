using System.Numerics;
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The world's sprites of one pass, gathered farthest first and handed to GL grouped by texture (see
/// <see cref="TextureGroups"/>): a sign's bubble and its icon alternate, each change a draw call of its own.
/// </summary>
public sealed class SpriteBatch
{
    private struct Sprite
    {
        public Vector3 TopLeft, BottomLeft, BottomRight, TopRight;
        public Raylib_cs.Color Tint;
    }

    private readonly List<Sprite> sprites = new(64);
    private readonly TextureGroups groups = new();

    /// <summary>A textured quad, corners in order round it; <paramref name="viewProjection"/> places it on screen.</summary>
    public void Add(uint texture, Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Raylib_cs.Color tint, in Matrix4x4 viewProjection)
    {
        sprites.Add(new Sprite
        {
            TopLeft = topLeft, BottomLeft = bottomLeft, BottomRight = bottomRight, TopRight = topRight, Tint = tint,
        });
        // On screen, in clip units.
        groups.Add(texture, ScreenBounds(viewProjection, topLeft, bottomLeft, bottomRight, topRight));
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

    /// <summary>The gathered sprites, numbered in the order they came, in the order they will be handed over.</summary>
    public IEnumerable<int> Order() => groups.Order();

    /// <summary>Hands the gathered sprites to Raylib group by group, and starts afresh.</summary>
    public void Submit()
    {
        for (int g = 0; g < groups.Count; g++)
        {
            Rlgl.SetTexture((uint)groups.KeyOf(g));
            Rlgl.Begin(DrawMode.Quads);
            foreach (int i in groups.DrawsOf(g))
            {
                var s = sprites[i];
                Rlgl.Color4ub(s.Tint.R, s.Tint.G, s.Tint.B, s.Tint.A);
                Corner(s.TopLeft, 0, 0);
                Corner(s.BottomLeft, 0, 1);
                Corner(s.BottomRight, 1, 1);
                Corner(s.TopRight, 1, 0);
            }
            Rlgl.End();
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
