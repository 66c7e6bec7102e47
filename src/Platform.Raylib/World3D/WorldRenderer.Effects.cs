using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

public sealed unsafe partial class WorldRenderer
{
    /// <summary>The most segments a whole ring is cut into; a ring small on screen takes fewer (see <see cref="SegmentsPerTurn"/>).</summary>
    private const int ArcSegmentsPerTurn = 64;

    private void DrawLines(RenderRegistry registry)
    {
        var lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsVisible || line.PositionCount < 2) continue;
            var material = line.SharedMaterial;
            var color = material == null ? line.Color : line.Color * material.Color;
            uint texture = textures.Dash.Id;
            if (material?.Texture is { } sprite && art.Get(sprite.Path, 64, tiled: true) is { } tex) texture = tex.Id;
            var scale = material?.MainTextureScale ?? Vector2.One;
            var offset = material?.MainTextureOffset ?? Vector2.Zero;
            float half = line.Width * 0.5f;
            float along = 0;
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            var rc = Colors.ToRaylib(color);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            var a = line.GetWorldPosition(0);
            for (int k = 1; k < line.PositionCount; k++)
            {
                var b = line.GetWorldPosition(k);
                var d = new Vector2(b.X - a.X, b.Z - a.Z);
                float len = d.Length();
                if (len < 1e-4f) continue;
                var side = new Vector2(-d.Y, d.X) / len * half;
                // The strip lies flat, a hair above what it crosses.
                float u0 = along * scale.X + offset.X, u1 = (along + len) * scale.X + offset.X;
                const float lift = 0.02f;
                Quad(new Vector3(a.X + side.X, a.Y + lift, a.Z + side.Y), new Vector3(a.X - side.X, a.Y + lift, a.Z - side.Y),
                     new Vector3(b.X - side.X, b.Y + lift, b.Z - side.Y), new Vector3(b.X + side.X, b.Y + lift, b.Z + side.Y),
                     u0, u1, 0, 1);
                along += len;
                a = b;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured quad, corners in order; u runs from the first edge to the second.</summary>
    private static void Quad(Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, float u0, float u1, float v0, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a0.X, a0.Y, a0.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a1.X, a1.Y, a1.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(b0.X, b0.Y, b0.Z);
    }

    private void DrawArcs(RenderRegistry registry)
    {
        var arcs = registry.Arcs;
        if (arcs.Count == 0) return;
        float pixelsPerUnitAtOne = PixelsPerUnitAtOne;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < arcs.Count; i++)
        {
            var arc = arcs[i];
            if (!arc.IsVisible) continue;
            var centre = arc.WorldCenter;
            Vector3 ax, ay;
            if (arc.Billboard)
            {
                var s = arc.Transform.LossyScale;
                ax = camRight * s.X;
                ay = camUp * s.Y;
            }
            else
            {
                var m = arc.Transform.LocalToWorld;
                ax = Vector3.TransformNormal(Vector3.UnitX, m);
                ay = Vector3.TransformNormal(Vector3.UnitY, m);
            }
            float outer = arc.Radius, inner = MathF.Max(0, arc.Radius - arc.Thickness);
            var tint = arc.SharedMaterial?.Color ?? Color.White;
            float distance = MathF.Max(0.5f, Vector3.Dot(centre - eye, camForward));
            int perTurn = SegmentsPerTurn(outer * MathF.Max(ax.Length(), ay.Length()) * pixelsPerUnitAtOne / distance);
            if (arc.BackColor.A > 0.004f) Ring(centre, ax, ay, inner, outer, 0, 360, perTurn, Colors.ToRaylib(arc.BackColor * tint));
            float sweep = arc.SweepDegrees;
            if (sweep > 0.01f)
            {
                float start = arc.StartAngle;
                float from = arc.Clockwise ? start - sweep : start;
                // The fill sits a hair in front of the back ring.
                var lift = Vector3.Normalize(Vector3.Cross(ay, ax)) * 0.004f;
                Ring(centre + (arc.Billboard ? -camForward * 0.004f : lift), ax, ay, inner, outer, from, sweep, perTurn, Colors.ToRaylib(arc.Color * tint));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Segments to a whole ring of <paramref name="radiusPixels"/> on screen, so that its outline stays within a
    /// quarter of a pixel of a true circle's: a ring over a machine, some 30 pixels across, takes 18 rather than 64.
    /// </summary>
    private static int SegmentsPerTurn(float radiusPixels)
    {
        const int fewest = 16;
        if (!(radiusPixels > 1f)) return fewest;
        float step = MathF.Acos(1f - 0.25f / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / step), fewest, ArcSegmentsPerTurn);
    }

    private static void Ring(Vector3 centre, Vector3 ax, Vector3 ay, float inner, float outer, float fromDeg, float sweepDeg, int perTurn, RColor color)
    {
        int segments = Math.Max(1, (int)MathF.Ceiling(perTurn * sweepDeg / 360f));
        float step = sweepDeg / segments * MathUtil.Deg2Rad;
        float angle = fromDeg * MathUtil.Deg2Rad;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var dir0 = ax * MathF.Cos(angle) + ay * MathF.Sin(angle);
        for (int s = 0; s < segments; s++)
        {
            float next = angle + step;
            var dir1 = ax * MathF.Cos(next) + ay * MathF.Sin(next);
            var p0 = centre + dir0 * inner; var p1 = centre + dir0 * outer;
            var p2 = centre + dir1 * outer; var p3 = centre + dir1 * inner;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            angle = next;
            dir0 = dir1;
        }
    }

    // The sprites of one pass, farthest first, and their depths; kept between frames so drawing allocates nothing.
    private SpriteRenderer[] spriteOrder = new SpriteRenderer[64];
    private float[] spriteDepth = new float[64];
    private readonly SpriteBatch spriteBatch = new();

    private void DrawSprites(RenderRegistry registry, bool onTop)
    {
        // Sprites do not write depth, so where two overlap the one drawn last shows. The registry's order
        // changes whenever something leaves it, so a sign's icon could land before its bubble and be painted
        // over (an empty bubble over a station opened later in play). Drawing the farthest first keeps an
        // icon, which stands a little nearer than its bubble, on top, and a near sign over a far one.
        var sprites = registry.Sprites;
        int count = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.IsVisible || s.Sprite == null || s.AlwaysOnTop != onTop) continue;
            if (count == spriteOrder.Length)
            {
                Array.Resize(ref spriteOrder, count * 2);
                Array.Resize(ref spriteDepth, count * 2);
            }
            spriteOrder[count] = s;
            spriteDepth[count] = -Vector3.Dot(s.WorldCenter - eye, camForward);
            count++;
        }
        Array.Sort(spriteDepth, spriteOrder, 0, count);
        float pixelsPerUnitAtOne = PixelsPerUnitAtOne;
        var viewProjection = view * projection;
        for (int i = 0; i < count; i++)
        {
            var s = spriteOrder[i];
            spriteOrder[i] = null!;
            if (s.Sprite is not { } sprite) continue;
            var centre = s.WorldCenter;
            var scale = s.Transform.LossyScale;
            var size = s.Size * new Vector2(scale.X, scale.Y);
            float distance = MathF.Max(0.5f, Vector3.Dot(centre - eye, camForward));
            float pixels = sprite.PixelSize > 0 ? sprite.PixelSize : MathF.Max(size.X, size.Y) * pixelsPerUnitAtOne / distance;
            var material = s.SharedMaterial;
            bool grey = material?.Kind == MaterialKind.Grey;
            if (art.Get(sprite.Path, pixels, grey) is not { } tex) continue;
            // Keep the picture's proportions inside the renderer's box.
            float aspect = tex.Width / (float)tex.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            Vector3 right, up;
            if (s.Billboard) { right = camRight; up = camUp; }
            else
            {
                var m = s.Transform.Rotation;
                right = Vector3.Transform(Vector3.UnitX, m);
                up = Vector3.Transform(Vector3.UnitY, m);
            }
            right *= fit.X * 0.5f;
            up *= fit.Y * 0.5f;
            spriteBatch.Add(tex.Id, centre - right + up, centre - right - up, centre + right - up, centre + right + up, Colors.ToRaylib(s.DrawColor), viewProjection);
        }
        spriteBatch.Submit();
    }

    private void DrawParticles(RenderRegistry registry)
    {
        var systems = registry.Particles;
        if (systems.Count == 0) return;
        Rlgl.SetTexture(textures.Dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsAlive || !ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            foreach (ref readonly var p in ps.LiveParticles)
            {
                var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float t = p.Progress;
                var c = Colors.ToRaylib(Color.Lerp(ps.StartColor, ps.EndColor, t));
                // Particles swell in and shrink out, so bursts pop instead of blinking.
                float size = p.Size * (t < 0.15f ? 0.4f + 4f * t : 1f - 0.5f * (t - 0.15f));
                var r = camRight * (size * 0.5f);
                var u = camUp * (size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(at - r + u, at - r - u, at + r - u, at + r + u, 0, 1, 0, 1);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
