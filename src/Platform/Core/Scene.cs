namespace SnackStack.Platform;

/// <summary>A named set of root objects that is loaded, activated and replaced as one.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public bool IsActive { get; internal set; }

    /// <summary>Adds a detached object (with its children) as a root; it wakes when the scene activates.</summary>
    public GameObject Add(GameObject root)
    {
        roots.Add(root);
        return root;
    }

    public GameObject? FindRoot(string name)
    {
        foreach (var r in roots)
            if (r.Name == name && r.IsAlive) return r;
        return null;
    }

    /// <summary>Finds an object by a slash-separated path from a root ("counter/point 1").</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        if (root == null || slash < 0) return root;
        return root.Find(path[(slash + 1)..]);
    }

    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
