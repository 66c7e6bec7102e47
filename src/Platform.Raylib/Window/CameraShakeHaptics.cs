namespace SnackStack.Platform.Raylib;

/// <summary>The desktop has no motor to buzz: each haptic preset the game plays shakes the camera a little instead.</summary>
internal sealed class CameraShakeHaptics(World world, WorldRenderer renderer) : IHaptics
{
    public void Initialize() { }

    public void Play(HapticPreset preset) => renderer.Shake(HapticShake.Of(preset), world.Time);
}
