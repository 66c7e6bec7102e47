using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A billboard that keeps facing the same way as the camera (order pop-ups, name plates).</summary>
public sealed class LookAtCamera : Component
{
    private Camera? camera;

    protected override void Awake() => camera = Camera.Main(World);

    protected override void Update()
    {
        if (camera == null || !camera.IsAlive) return;
        var ct = camera.Transform;
        Transform.Rotation = MathUtil.LookRotation(ct.Forward, ct.Up);
    }
}
