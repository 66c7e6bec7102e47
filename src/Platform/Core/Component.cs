using System.Collections;

namespace SnackStack.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the lifecycle hooks that a subclass
/// overrides: Awake (creation step), OnEnable, Start (before the first frame), FixedUpdate, Update,
/// LateUpdate, OnDisable, OnDestroy and the trigger hooks.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    private GameObject gameObject = null!;
    private Transform transform = null!;

    public GameObject GameObject
    {
        get => gameObject;
        internal set
        {
            gameObject = value;
            transform = value.Transform;
        }
    }

    /// <summary>Its object's transform, kept at hand: drawing asks it of hundreds of components a frame, and one hop less is one memory fetch less.</summary>
    public Transform Transform => transform;
    public World World => GameObject.World ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a world yet");
    public string Name => GameObject.Name;
    public bool IsAlive => GameObject != null && GameObject.IsAlive && !Removed;

    internal bool lifeAwoken;
    internal bool lifeStarted;
    internal bool lifeEnabled;
    internal bool Removed;
    internal bool lacksService;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal bool updateResting;
    internal Hooks hooks;

    /// <summary>Whether this component takes part in the frame (its object must be active too).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject?.Registered == true && GameObject.World != null)
                GameObject.World.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    /// <summary>
    /// True while this component's Update has nothing to do: the frame steps over it without calling it, and
    /// it keeps its place in the order for when it has work again. For components of which there are many
    /// and most wait (the items resting in a pile of coins); only say true when Update would return at once.
    /// </summary>
    protected bool UpdateRests
    {
        get => updateResting;
        set
        {
            if (updateResting == value) return;
            updateResting = value;
            if (GameObject?.Registered == true && GameObject.World != null)
                GameObject.World.Lifecycle.OnUpdateRestingChanged(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component's object. It runs its first part at once.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => World.Sequences.StopAll(GameObject);

    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}
