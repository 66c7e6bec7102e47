using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

public sealed unsafe partial class WorldRenderer
{
    /// <summary>A blob shadow on the floor: centre, half extents along its own axes, its yaw axis and darkness.</summary>
    private struct Shadow
    {
        public Vector2 Centre, HalfSize, Axis;
        public float Alpha;
    }

    private readonly List<Shadow> shadows = new(256);
    /// <summary>Each animator's figure, kept while it is posed frame after frame.</summary>
    private readonly Dictionary<Animator, PosedFigure> figures = new(ReferenceEqualityComparer.Instance);
    /// <summary>The figure posed on each object that has one (its first animator's), in the order of the frame.</summary>
    private readonly Dictionary<GameObject, PosedFigure> posedOn = new(ReferenceEqualityComparer.Instance);
    /// <summary>The figures on <see cref="posedOn"/>'s objects this frame, and those the last walk of the figures walked.</summary>
    private readonly List<PosedFigure> holders = new(), markedHolders = new(), unposed = new();
    private int poseFrame, posedCount;
    /// <summary>Counts the walks that told shapes their figures (<see cref="DrawnShape.Walk"/>), and what the last one walked.</summary>
    private int walk, walkedAtChanges = -1;

    private void CollectPoses(RenderRegistry registry, float time)
    {
        poseFrame++;
        posedCount = 0;
        int changes = HierarchyChanges.Count;
        posedOn.Clear();
        holders.Clear();
        shadows.Clear();
        var animators = registry.Animators;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsAlive || !a.GameObject.ActiveInHierarchy) continue;
            var pose = FigurePose.Of(a, time);
            var root = a.Transform.LocalToWorld;
            Matrix4x4.Invert(root, out var inv);
            if (!figures.TryGetValue(a, out var figure)) figures[a] = figure = new PosedFigure { Animator = a };
            figure.Pose = pose;
            figure.Motion = inv * pose.Body * root;
            figure.IsFigure = a.Style != "Building";
            figure.PosedFrame = poseFrame;
            posedCount++;
            if (posedOn.TryAdd(a.GameObject, figure)) holders.Add(figure);
            if (figure.IsFigure)
            {
                // One shadow per figure, shrinking a little while it is in the air.
                var at = Vector3.Transform(Vector3.Zero, pose.Body * root);
                var s = a.Transform.LossyScale;
                float lift = MathF.Max(0, at.Y);
                float r = 0.55f * MathF.Max(s.X, s.Z) * (1f - MathF.Min(lift, 1f) * 0.3f);
                AddShadow(new Vector2(at.X, at.Z), new Vector2(r, r), Vector2.UnitX, 0.5f * (1f - MathF.Min(lift / 3f, 0.8f)));
            }
        }
        ForgetUnposed();
        // Which shapes move with which figure changes only with the hierarchy or with the figures posed.
        if (changes == walkedAtChanges && CollectionsMarshal.AsSpan(holders).SequenceEqual(CollectionsMarshal.AsSpan(markedHolders))) return;
        walk++;
        walkedAtChanges = changes;
        markedHolders.Clear();
        markedHolders.AddRange(holders);
        foreach (var figure in holders) MarkParts(figure.Animator.Transform, figure, arm: null);
    }

    /// <summary>Lets go of the figures of animators not posed this frame (switched off, or gone with their object).</summary>
    private void ForgetUnposed()
    {
        if (figures.Count == posedCount) return;
        unposed.Clear();
        foreach (var figure in figures.Values)
            if (figure.PosedFrame != poseFrame) unposed.Add(figure);
        foreach (var figure in unposed) figures.Remove(figure.Animator);
    }

    /// <summary>
    /// Tells the shapes of a figure's hierarchy, from the top down, that they move with it and with which arm:
    /// the nearest object named for one, the shape's own included. The walk leaves out what is switched off
    /// (none of it is drawn) and any figure inside with a motion of its own (its walk marks it). Walking the few
    /// figures down, and only after the hierarchy changed, spares every shape in the world a walk up its
    /// ancestors every frame.
    /// </summary>
    private void MarkParts(Transform t, PosedFigure figure, Transform? arm)
    {
        var components = t.GameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer shape) continue;
            var drawn = DrawnShape.Of(shape);
            drawn.Figure = figure;
            drawn.Arm = arm;
            drawn.Walk = walk;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || posedOn.ContainsKey(child.GameObject)) continue;
            MarkParts(child, figure, FigurePose.IsArmName(child.Name) ? child : arm);
        }
    }

    private void AddShadow(Vector2 centre, Vector2 half, Vector2 axis, float alpha)
    {
        if (alpha < 0.02f) return;
        shadows.Add(new Shadow { Centre = centre, HalfSize = half, Axis = axis, Alpha = alpha });
    }

    private void BatchShapes(RenderRegistry registry)
    {
        opaque.Begin();
        layers.Begin();
        seeThrough.Begin();
        var volume = ViewVolume.Of(view * projection);
        float pixelsPerUnitAtOne = PixelsPerUnitAtOne;
        var shapes = registry.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsVisible) continue;
            var material = s.SharedMaterial;
            var color = s.DrawColor;
            if (material?.Kind == MaterialKind.Grey) color = Colors.Greyed(color);
            if (color.A <= 0.004f) continue;
            bool unlit = s.Unlit || material?.Kind == MaterialKind.Unlit;
            var scale = s.Transform.LossyScale;
            var drawn = DrawnShape.Of(s);
            var world = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * PosedWorld(s.Transform, drawn, out bool onFigure);
            // Off screen: neither drawn nor its shadow (which lies under it).
            if (!volume.MayShow(world)) continue;
            var mesh = MeshFor(s, scale, world, pixelsPerUnitAtOne);
            bool transparent = color.A < 0.99f;
            var buffer = transparent ? seeThrough : LiesFlat(s, scale) ? layers : opaque;
            buffer.Place(drawn, mesh, world, Colors.ToRaylib(color), unlit);
            if (!onFigure && s.CastShadow && !unlit && !transparent && s.Kind != ShapeKind.Plane)
                ShadowOf(s, world, scale);
        }
        opaque.End();
        layers.End();
        seeThrough.End();
    }

    /// <summary>A floor, a mat, a street, the ground: a plane, or a box far wider than it is thick.</summary>
    private static bool LiesFlat(ShapeRenderer s, Vector3 scale)
    {
        if (s.Kind == ShapeKind.Plane) return true;
        if (s.Kind != ShapeKind.Cube) return false;
        float h = MathF.Abs(s.Size.Y * scale.Y);
        return h <= 0.3f && MathF.Min(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Z * scale.Z)) >= 2 * h;
    }

    /// <summary>Below this size in world units a round shape uses the coarse mesh.</summary>
    private const float SmallShape = 0.35f;

    /// <summary>Below this many pixels across on screen a round shape uses the tiny mesh, below the next the coarse one, below the last the medium one: each outline stays within a pixel of the fine one's, the tiny within half.</summary>
    private const float TinyBelowPixels = 8f, CoarseBelowPixels = 16f, MediumBelowPixels = 48f;

    private MeshData MeshFor(ShapeRenderer s, Vector3 scale, in Matrix4x4 world, float pixelsPerUnitAtOne)
    {
        if (s.Kind is ShapeKind.Cube or ShapeKind.Plane) return s.Kind == ShapeKind.Cube ? primitives.Cube : primitives.Plane;
        float w = MathF.Max(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Z * scale.Z));
        float h = MathF.Abs(s.Size.Y * scale.Y);
        // The slices cut the round outline: a sphere's widest, the width of the others (a leg is as round however tall).
        float round = s.Kind == ShapeKind.Sphere ? MathF.Max(w, h) : w;
        float distance = MathF.Max(0.5f, Vector3.Dot(world.Translation - eye, camForward));
        float pixels = round * pixelsPerUnitAtOne / distance;
        var detail = pixels < TinyBelowPixels ? Detail.Tiny
            : round < SmallShape || pixels < CoarseBelowPixels ? Detail.Coarse
            : pixels < MediumBelowPixels ? Detail.Medium
            : Detail.Fine;
        return s.Kind switch
        {
            ShapeKind.Sphere => primitives.Sphere(detail),
            ShapeKind.Cylinder => primitives.Cylinder(detail),
            ShapeKind.Capsule => primitives.Capsule(h / MathF.Max(1e-4f, w), detail),
            _ => primitives.Cone(detail),
        };
    }

    /// <summary>The object's world matrix with its figure's motion: the body's bob and the arm's swing about the shoulder.</summary>
    private Matrix4x4 PosedWorld(Transform t, DrawnShape drawn, out bool onFigure)
    {
        var world = t.LocalToWorld;
        onFigure = false;
        if (drawn.Walk != walk) return world;
        var figure = drawn.Figure!;
        onFigure = figure.IsFigure;
        if (drawn.Arm is { } arm)
        {
            var armWorld = arm.LocalToWorld;
            Matrix4x4.Invert(armWorld, out var invArm);
            var swing = arm.LocalPosition.X < 0 ? figure.Pose.LeftArm : figure.Pose.RightArm;
            world = world * invArm * swing * armWorld;
        }
        return world * figure.Motion;
    }

    /// <summary>A soft footprint under things that stand on the floor; big slabs and walls get none.</summary>
    private void ShadowOf(ShapeRenderer s, in Matrix4x4 world, Vector3 scale)
    {
        float fx = MathF.Abs(s.Size.X * scale.X), fz = MathF.Abs(s.Size.Z * scale.Z), h = MathF.Abs(s.Size.Y * scale.Y);
        float wide = MathF.Max(fx, fz);
        if (wide > 3.2f || (h < 0.15f && wide > 1f)) return;
        var centre = Vector3.Transform(Vector3.Zero, world);
        float bottom = centre.Y - h * 0.5f;
        float alpha = 0.42f * (1f - Math.Clamp(bottom / 3.5f, 0f, 1f));
        var axis3 = Vector3.TransformNormal(Vector3.UnitX, world);
        var axis = new Vector2(axis3.X, axis3.Z);
        axis = axis.LengthSquared() > 1e-8f ? Vector2.Normalize(axis) : Vector2.UnitX;
        AddShadow(new Vector2(centre.X, centre.Z), new Vector2(fx, fz) * 0.68f + new Vector2(0.1f), axis, alpha);
    }

    private void DrawShadows(RenderRegistry registry)
    {
        if (shadows.Count == 0) return;
        const float y = 0.012f;
        bool worked = shadowShader.Begin();
        // The white texture under the shader, which works the darkness out itself; the blob picture without it.
        Rlgl.SetTexture(worked ? Rlgl.GetTextureIdDefault() : textures.Blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var sh in shadows)
        {
            var ax = sh.Axis * sh.HalfSize.X;
            var az = new Vector2(-sh.Axis.Y, sh.Axis.X) * sh.HalfSize.Y;
            byte a = (byte)(Math.Clamp(sh.Alpha, 0, 1) * 255);
            Rlgl.Color4ub(70, 45, 60, a);
            Corner(sh.Centre - ax - az, y, 0, 0);
            Corner(sh.Centre - ax + az, y, 0, 1);
            Corner(sh.Centre + ax + az, y, 1, 1);
            Corner(sh.Centre + ax - az, y, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (worked) shadowShader.End();
    }

    private static void Corner(Vector2 xz, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(xz.X, y, xz.Y);
    }
}
