using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>Plays haptic presets through the platform's haptics, unless the player switched vibration off.</summary>
public static class VibrationAdapter
{
    public static void Vibrate(HapticPreset presetType)
    {
        var services = GameServices.Current;
        if (services.SaveData?.IsVibro == false) return;
        services.Haptics?.Play(presetType);
    }
}
