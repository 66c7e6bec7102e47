namespace SnackStack.Platform;

/// <summary>
/// An event that scene data can bind listeners to (a list of target and method, resolved at load);
/// code may add and remove listeners too. Listeners run in the order they were added.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Whether a listener calls a method of <paramref name="target"/> (as a binding of scene data does).</summary>
    public bool HasListenerOn(object target) => listeners.Exists(l => ReferenceEquals(l.Target, target));

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>A scene-bindable event with one argument; bound methods may take the argument or nothing.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }
}
