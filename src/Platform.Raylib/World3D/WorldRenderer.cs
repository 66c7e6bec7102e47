using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Draws a world's render registry through its main camera: lit shapes in one batch, soft blob shadows,
/// then the see-through things (sprites, progress arcs, lines, particles). The camera shakes for haptics.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    private static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private readonly ArtLibrary art;
    private readonly Primitives primitives = new();
    private readonly ShapeBuffer opaque = new();
    /// <summary>The floors, mats, streets and grounds: flat opaque layers, drawn after all else that is opaque.</summary>
    private readonly ShapeBuffer layers = new(highestFirst: true);
    private readonly ShapeBuffer seeThrough = new();
    private readonly ShapeShader shader = new();
    private readonly EffectTextures textures = new();
    private readonly ShadowShader shadowShader = new();
    private Matrix4x4 view, projection;
    private Vector3 eye, camRight, camUp, camForward;
    private float screenHeight = 1280, fieldOfView = 40;
    private float shakeStrength, shakeSeconds, shakeStart = float.NegativeInfinity;

    public WorldRenderer(ArtLibrary art, ILog log)
    {
        this.art = art;
        if (!shader.IsValid) log.Warning("render: the shape shader did not compile; Raylib's default one stands in");
        if (!shadowShader.IsValid) log.Warning("render: the shadow shader did not compile; the blob picture stands in");
    }

    /// <summary>Vertices the shapes keep on the GPU, and how many of them the last frame wrote.</summary>
    public int LastVertexCount => opaque.VertexCount + layers.VertexCount + seeThrough.VertexCount;
    public int LastVerticesWritten => opaque.VerticesWritten + layers.VerticesWritten + seeThrough.VerticesWritten;

    /// <summary>Starts a camera shake (a haptic preset's stand-in); a stronger one replaces a weaker.</summary>
    public void Shake(HapticShake shake, float now)
    {
        float left = ShakeLeft(now);
        if (shake.Strength <= 0 || shake.Seconds <= 0 || shake.Strength < left) return;
        shakeStrength = shake.Strength;
        shakeSeconds = shake.Seconds;
        shakeStart = now;
    }

    private float ShakeLeft(float now)
    {
        float t = now - shakeStart;
        if (t < 0 || t >= shakeSeconds) return 0;
        return shakeStrength * (1f - t / shakeSeconds);
    }

    public void Draw(World world, Vector2 screen)
    {
        var registry = world.Render();
        var camera = registry.MainCamera;
        var background = camera?.BackgroundColor ?? new Color(0.99f, 0.94f, 0.86f);
        ScreenClear.To(Colors.ToRaylib(background));
        SetupCamera(world, camera, screen);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var p = projection;
        Rlgl.MultMatrixf((float*)&p);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var v = view;
        Rlgl.MultMatrixf((float*)&v);
        Rlgl.EnableDepthTest();
        // The world's left-handed matrices mirror the screen winding, so the faces to drop are the "front" ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT

        CollectPoses(registry, world.Time);
        SetLight(registry);
        BatchShapes(registry);
        DrawOpaque();
        GlQueue.Flush();

        // See-through shapes keep culling, so a glass disc does not show its underside through its top.
        Rlgl.DisableDepthMask();
        if (seeThrough.VertexCount > 0) seeThrough.Draw(shader.Material, eye);
        // Flat things (shadows, lines, arcs, sprites) are seen from either side.
        Rlgl.DisableBackfaceCulling();
        DrawShadows(registry);
        DrawLines(registry);
        DrawArcs(registry);
        DrawSprites(registry, onTop: false);
        DrawParticles(registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawSprites(registry, onTop: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// The opaque shapes, standing things first, then the flat layers under them from the highest down: most of
    /// a floor's or the ground's pixels lie under something already drawn, and the depth test turns them away
    /// before they are coloured in. Nothing opaque shows what lies behind it, so it is written without blending.
    /// </summary>
    private void DrawOpaque()
    {
        Rlgl.DisableColorBlend();
        opaque.Draw(shader.Material, eye);
        layers.Draw(shader.Material, eye);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Pixels a world unit covers on screen one unit in front of the eye.</summary>
    private float PixelsPerUnitAtOne => screenHeight / (2f * MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f));

    private void SetupCamera(World world, Camera? camera, Vector2 screen)
    {
        float aspect = screen.Y <= 0 ? 1 : screen.X / screen.Y;
        float fov = 40f;
        Quaternion rotation;
        if (camera != null)
        {
            eye = camera.Transform.Position;
            rotation = camera.Transform.Rotation;
            fov = camera.FieldOfView;
            projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fov, 1f, 179f) * MathUtil.Deg2Rad, aspect, camera.NearClip, camera.FarClip);
        }
        else
        {
            // No camera in the scene: look down at the middle of the floor.
            eye = new Vector3(0, 12, -9);
            rotation = MathUtil.LookRotation(-eye, Vector3.UnitY);
            projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * MathUtil.Deg2Rad, aspect, 0.3f, 300f);
        }
        screenHeight = screen.Y;
        fieldOfView = fov;
        camForward = Vector3.Transform(Vector3.UnitZ, rotation);
        camUp = Vector3.Transform(Vector3.UnitY, rotation);
        camRight = Vector3.Transform(Vector3.UnitX, rotation);

        float shake = ShakeLeft(world.Time);
        if (shake > 0)
        {
            // Shake by a share of the view's height at the floor, in a jitter that never repeats quickly.
            float distance = MathF.Abs(camForward.Y) > 0.05f ? MathF.Abs(eye.Y / camForward.Y) : 12f;
            float height = 2f * distance * MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
            float t = world.Time * 60f;
            var jitter = new Vector2(MathF.Sin(t * 1.7f) + MathF.Sin(t * 3.1f) * 0.5f, MathF.Cos(t * 2.3f) + MathF.Sin(t * 4.7f) * 0.5f) / 1.5f;
            eye += (camRight * jitter.X + camUp * jitter.Y) * shake * height;
        }
        view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + camForward, camUp);
    }

    private void SetLight(RenderRegistry registry)
    {
        var light = registry.MainLight;
        Vector3 dir = light?.Direction ?? DefaultLight;
        var c = light == null ? new Vector3(0.62f, 0.6f, 0.56f) : Colors.Rgb(light.Color) * light.Intensity * 0.62f;
        var ambient = light == null ? new Vector3(0.52f, 0.52f, 0.58f) : Colors.Rgb(light.AmbientColor);
        var lighting = new Lighting
        {
            ToLight = -Vector3.Normalize(dir),
            Sun = c,
            Sky = ambient * 1.08f,
            Ground = ambient * 0.78f + new Vector3(0.04f, 0.02f, 0f),
            Eye = eye,
        };
        shader.Light(lighting);
    }

    public void Dispose()
    {
        opaque.Dispose();
        layers.Dispose();
        seeThrough.Dispose();
        textures.Dispose();
        shadowShader.Dispose();
        shader.Dispose();
    }
}
