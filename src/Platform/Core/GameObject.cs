namespace SnackStack.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, a transform and the components that give it behaviour.
/// Objects built by a loader or a template are "detached" until the world registers them; only then
/// do their components receive lifecycle calls.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private string name;

    public GameObject(string name = "GameObject", World? world = null)
    {
        this.name = name;
        World = world;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            HierarchyChanges.Note();
        }
    }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The world this object lives in; none while it is still a detached blueprint.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene that owns the object; destroyed with it.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True while the object has not been destroyed. Becomes false at the end of the frame of Destroy.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Registered { get; set; }
    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Up to the root without recursing: every component asks it of deep interface objects each frame.
            for (var go = this; ; )
            {
                if (!go.activeSelf || !go.IsAlive) return false;
                var p = go.Transform.Parent;
                if (p == null) return true;
                go = p.GameObject;
            }
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanges.Note();
        bool nowActive = ActiveInHierarchy;
        if (Registered && World != null && wasActive != nowActive)
            World.Lifecycle.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        HierarchyChanges.Note();
        if (Registered && World != null) World.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || !Registered)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && Registered && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("body/head").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
