namespace SnackStack.Platform;

public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}

public interface IHaptics
{
    void Initialize();
    void Play(HapticPreset preset);
}

/// <summary>
/// Haptics of a run without a window (headless, tests): records every preset played; the record is all
/// there is. The window shakes its camera instead.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPreset> history = new();

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<HapticPreset> History => history;

    public void Initialize() => IsInitialized = true;

    public void Play(HapticPreset preset)
    {
        history.Add(preset);
    }

    public void Clear() => history.Clear();
}

/// <summary>How strongly and how long the window shakes its camera for each preset (<see cref="HapticShake.Of"/>).</summary>
public readonly record struct HapticShake(float Strength, float Seconds)
{
    /// <summary>Strength is a fraction of the camera's view height, kept small: a shake is felt, not seen.</summary>
    public static HapticShake Of(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0.002f, 0.05f),
        HapticPreset.Success => new(0.004f, 0.15f),
        HapticPreset.Warning => new(0.005f, 0.2f),
        HapticPreset.Failure => new(0.007f, 0.25f),
        HapticPreset.LightImpact => new(0.003f, 0.08f),
        HapticPreset.MediumImpact => new(0.005f, 0.1f),
        HapticPreset.HeavyImpact => new(0.008f, 0.14f),
        HapticPreset.RigidImpact => new(0.006f, 0.06f),
        HapticPreset.SoftImpact => new(0.003f, 0.12f),
        _ => new(0f, 0f),
    };
}
