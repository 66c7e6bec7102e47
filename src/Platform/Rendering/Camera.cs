using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The eye the world is drawn through. The main camera follows the live <see cref="FollowCamera"/>
/// (highest priority, then latest enabled) and blends over <see cref="BlendTime"/> when that changes.
/// Its matrices use the world's own handedness: looking along +Z with +Y up, +X is to the right of the
/// screen. <see cref="WorldToScreen"/> and the backend draw with the same matrices.
/// </summary>
public sealed class Camera : Component
{
    private RenderRegistry? registry;
    private FollowCamera? following;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendElapsed = float.PositiveInfinity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 300f;
    public Color BackgroundColor { get; set; } = new(0.62f, 0.84f, 0.93f);

    /// <summary>Seconds to glide from one follow camera to the next; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>The follow camera steering this one now; none when it stands where scene data put it.</summary>
    public FollowCamera? Following => following;

    public bool IsBlending => blendElapsed < BlendTime;

    /// <summary>The world's main camera (see <see cref="RenderRegistry.MainCamera"/>); none without one.</summary>
    public static Camera? Main(World world) => world.Render().MainCamera;

    public Vector2 ScreenSize => World.ScreenSize;
    public float Aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// A world point on screen: x, y in pixels from the top left; z its distance in front of the camera
    /// (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, clip.W);
        var size = ScreenSize;
        float x = (clip.X / clip.W + 1f) * 0.5f * size.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * size.Y;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the eye through a screen point (pixels from the top left); a unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float ndcX = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        float ndcY = size.Y <= 0 ? 0 : 1f - screen.Y / size.Y * 2f;
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var dir = Transform.Forward + Transform.Right * (ndcX * tanHalf * Aspect) + Transform.Up * (ndcY * tanHalf);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a screen point lands on the horizontal plane at <paramref name="groundY"/>; none above the horizon.</summary>
    public Vector3? ScreenToGround(Vector2 screen, float groundY = 0f)
    {
        var (origin, dir) = ScreenPointToRay(screen);
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float t = (groundY - origin.Y) / dir.Y;
        if (t < 0) return null;
        return origin + dir * t;
    }

    protected internal override void OnEnable()
    {
        registry = World.Render();
        registry.Cameras.AddLast(this);
    }

    protected internal override void OnDisable() => registry?.Cameras.Remove(this);

    protected internal override void LateUpdate()
    {
        if (registry == null || registry.MainCamera != this) return;
        var live = registry.LiveFollowCamera;
        if (live == null) { following = null; return; }
        if (live != following)
        {
            // Glide from wherever the eye is now, unless this is the first camera of the scene.
            blendFromPosition = Transform.Position;
            blendFromRotation = Transform.Rotation;
            blendElapsed = following == null || BlendTime <= 0 ? float.PositiveInfinity : 0f;
            following = live;
        }
        live.UpdatePose(World.FrameDeltaTime);
        var targetPosition = live.Transform.Position;
        var targetRotation = live.Transform.Rotation;
        if (live.FieldOfView > 0) FieldOfView = live.FieldOfView;
        if (blendElapsed < BlendTime)
        {
            blendElapsed += World.FrameDeltaTime;
            float t = MathUtil.Clamp01(blendElapsed / BlendTime);
            t = t * t * (3f - 2f * t);
            targetPosition = Vector3.Lerp(blendFromPosition, targetPosition, t);
            targetRotation = Quaternion.Slerp(blendFromRotation, targetRotation, t);
        }
        Transform.SetPositionAndRotation(targetPosition, targetRotation);
    }

    /// <summary>Jumps to the live follow camera's pose at once (a level start, a teleport).</summary>
    public void SnapToTarget()
    {
        blendElapsed = float.PositiveInfinity;
        var live = World.Render().LiveFollowCamera;
        if (live == null) return;
        following = live;
        live.Snap();
        Transform.SetPositionAndRotation(live.Transform.Position, live.Transform.Rotation);
    }
}
