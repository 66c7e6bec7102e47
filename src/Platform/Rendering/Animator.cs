namespace SnackStack.Platform;

/// <summary>
/// The named parameters of a figure's or a building's animation ("IsRun", "IsStack", "IsWork",
/// "WorkIndex", "StartCheer"). The game only sets them; the backend turns them into procedural motion
/// of the object's hierarchy (run bob, carry pose, work pose, cheer). Disabling it freezes the motion.
/// Parameters are created on first use; a parameter never set reads as false, 0 or never fired.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> triggerTimes = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed for the backend's motion.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Which procedural motion the backend applies ("Figure", "Building", ...); scene data chooses.</summary>
    public string Style { get; set; } = "Figure";

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Numbers read across their kind: a "WorkIndex" set as a float reads as an integer too.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : 0f;

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) =>
        ints.TryGetValue(name, out var v) ? v : floats.TryGetValue(name, out var f) ? MathUtil.RoundToInt(f) : 0;

    /// <summary>Fires a one-off motion (a cheer). It stays pending until the backend consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        pendingTriggers.Add(name);
        triggerTimes[name] = GameObject.World?.TimeExact ?? 0;
    }

    public void ResetTrigger(string name) => pendingTriggers.Remove(name);

    public bool IsTriggerPending(string name) => pendingTriggers.Contains(name);

    /// <summary>True once per firing: the backend starts the motion and the trigger is spent.</summary>
    public bool ConsumeTrigger(string name) => pendingTriggers.Remove(name);

    /// <summary>Game seconds since the trigger last fired; infinity when it never did.</summary>
    public float TimeSinceTrigger(string name)
    {
        if (!triggerTimes.TryGetValue(name, out var at)) return float.PositiveInfinity;
        double now = GameObject.World?.TimeExact ?? at;
        return (float)(now - at);
    }

    protected internal override void OnEnable() => World.Render().Animators.Add(this);
    protected internal override void OnDisable() => World.Render().Animators.Remove(this);
}
