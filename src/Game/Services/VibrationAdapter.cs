using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Plays haptic presets through the world's haptics, unless the player switched vibration off.</summary>
public static class VibrationAdapter
{
    public static void Vibrate(World world, HapticPreset presetType)
    {
        var services = GameServices.Of(world);
        if (services == null || services.SaveData?.IsVibro == false) return;
        services.Haptics?.Play(presetType);
    }
}
