using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// A camera position of the rig: it follows one transform at an offset and looks at another. It does
/// not draw; the main <see cref="Camera"/> takes the pose of the live follow camera (highest
/// <see cref="Priority"/>, then the latest enabled), so switching the game camera for the new-zone
/// camera is a matter of activating one and deactivating the other.
/// </summary>
public sealed class FollowCamera : Component
{
    private bool snapNext = true;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the followed transform to the eye.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 11, -8);

    /// <summary>World-space offset from the looked-at transform to the point looked at.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds for the eye to close most of the gap to its target; 0 is rigid.</summary>
    public float Damping { get; set; } = 0.15f;

    public int Priority { get; set; } = 10;

    /// <summary>Field of view in degrees while live; 0 leaves the camera's own.</summary>
    public float FieldOfView { get; set; }

    /// <summary>Where the eye wants to be now, ignoring damping.</summary>
    public Vector3 DesiredPosition =>
        IsValid(Follow) ? Follow!.Position + FollowOffset : Transform.Position;

    protected internal override void OnEnable()
    {
        snapNext = true;
        World.Render().FollowCameras.AddLast(this);
    }

    protected internal override void OnDisable() => World.Render().FollowCameras.Remove(this);

    /// <summary>Goes straight to the target pose on the next update.</summary>
    public void Snap()
    {
        snapNext = true;
        UpdatePose(0);
    }

    /// <summary>Moves this object one frame towards its target pose; the main camera calls it.</summary>
    public void UpdatePose(float dt)
    {
        var target = DesiredPosition;
        var pos = Transform.Position;
        if (snapNext || Damping <= 0) pos = target;
        else pos = Vector3.Lerp(pos, target, 1f - MathF.Exp(-dt / Damping));
        snapNext = false;
        Transform.Position = pos;
        if (IsValid(LookAt))
        {
            var dir = LookAt!.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    private static bool IsValid(Transform? t) => t != null && t.GameObject.IsAlive;
}
