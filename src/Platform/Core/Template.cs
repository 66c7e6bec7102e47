using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// A blueprint of an object hierarchy (a prefab). Each instantiation builds a fresh detached copy that the
/// world then registers. Templates come from content files or, in tests, from code.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The placement written in the template itself, used when instantiated without one.</summary>
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    internal GameObject Build(World world)
    {
        var go = build(world);
        SetWorld(go, world);
        return go;
    }

    private static void SetWorld(GameObject go, World world)
    {
        go.World = world;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetWorld(go.Transform.GetChild(i).GameObject, world);
    }

    public override string ToString() => Name;
}
