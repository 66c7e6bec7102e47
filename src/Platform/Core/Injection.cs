using System.Collections.Concurrent;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>
/// Marks a field or property that the world fills with a service or a scene singleton before the creation
/// step. It is required: a component whose service is missing is an error at its creation step. A member
/// the component can do without says so: <c>[Inject(Optional = true)]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Left empty, without an error, when nothing of its type is bound.</summary>
    public bool Optional { get; init; }
}

/// <summary>
/// Hands services and the active scene's singletons to every component that asks for them with
/// <see cref="InjectAttribute"/>, also to objects made from templates during play. Each type is bound
/// once; wiring that means to swap a service says so with <see cref="Replace{T}"/>.
/// </summary>
public sealed class Injector
{
    // Types compare by reference: every copy made in play looks up its components' plans and services here.
    private static readonly ConcurrentDictionary<Type, InjectPoint[]> plans = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, object> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<Type> sceneSingletonTypes = new();

    /// <summary>
    /// Binds an instance under <typeparamref name="T"/> (and under its own class, unless that is bound
    /// already). Binding <typeparamref name="T"/> a second time is a wiring fault and throws.
    /// </summary>
    public void Bind<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (bindings.TryGetValue(typeof(T), out var bound))
            throw new InvalidOperationException(
                $"{typeof(T).Name} is bound already (to {bound.GetType().Name}); use Replace to swap it for {instance.GetType().Name}");
        bindings[typeof(T)] = instance;
        bindings.TryAdd(instance.GetType(), instance);
    }

    /// <summary>Binds an instance under <typeparamref name="T"/> in place of whatever was bound there.</summary>
    public void Replace<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (bindings.TryGetValue(typeof(T), out var old) && bindings.TryGetValue(old.GetType(), out var alias) && ReferenceEquals(alias, old))
            bindings.Remove(old.GetType());
        bindings[typeof(T)] = instance;
        bindings.TryAdd(instance.GetType(), instance);
    }

    public bool IsBound(Type type) => bindings.ContainsKey(type);

    public T? Get<T>() where T : class => Get(typeof(T)) as T;

    public object? Get(Type type)
    {
        if (bindings.TryGetValue(type, out var v)) return v;
        foreach (var kv in bindings)
            if (type.IsAssignableFrom(kv.Key)) return kv.Value;
        return null;
    }

    /// <summary>Declares a component type of which each level scene holds one, to be handed out when the scene activates.</summary>
    public void DeclareSceneSingleton(Type type)
    {
        if (!sceneSingletonTypes.Contains(type)) sceneSingletonTypes.Add(type);
    }

    internal void BindSceneSingletons(Scene scene)
    {
        foreach (var t in sceneSingletonTypes)
        {
            bindings.Remove(t);
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, t);
                if (found != null) { bindings[t] = found; break; }
            }
        }
    }

    private static Component? FindIn(GameObject go, Type t)
    {
        var c = go.GetComponent(t);
        if (c != null) return c;
        foreach (var child in go.Transform.Children)
        {
            var f = FindIn(child.GameObject, t);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Fills every [Inject] member that has a binding; false when a required one is left empty.</summary>
    internal bool InjectInto(Component c)
    {
        bool complete = true;
        var points = plans.GetOrAdd(c.GetType(), FindPoints);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var v = Get(p.Type);
            if (v != null) p.Set(c, v);
            else if (!p.Optional) complete = false;
        }
        return complete;
    }

    /// <summary>
    /// At the creation step of a component that lacked a service: fills it again from what is bound now
    /// and reports every required member still empty to the world.
    /// </summary>
    internal void ReportMissing(Component c, World world)
    {
        foreach (var p in plans.GetOrAdd(c.GetType(), FindPoints))
        {
            var v = Get(p.Type);
            if (v != null) p.Set(c, v);
            else if (!p.Optional) world.ReportError($"{c}.Awake", new MissingServiceException(c, p));
        }
    }

    // Written through reflection: a few members of each new component, some tens of nanoseconds each, where a
    // compiled setter would cost a tenth of a millisecond of the JIT's time before its first use.
    private static InjectPoint[] FindPoints(Type type)
    {
        var points = new List<InjectPoint>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a)
                    points.Add(new InjectPoint(f.Name, f.FieldType, a.Optional, f.SetValue));
            foreach (var p in t.GetProperties(flags))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a && p.CanWrite)
                    points.Add(new InjectPoint(p.Name, p.PropertyType, a.Optional, p.SetValue));
        }
        return points.ToArray();
    }
}

internal sealed record InjectPoint(string Member, Type Type, bool Optional, Action<object, object?> Set);

/// <summary>A component asked for a service that its world does not bind.</summary>
public sealed class MissingServiceException : Exception
{
    internal MissingServiceException(Component c, InjectPoint p)
        : base($"{c.GetType().Name} on '{c.GameObject.Name}' needs {Article(p.Type.Name)} {p.Type.Name} ({p.Member}), and none is bound")
    {
        Component = c;
        ServiceType = p.Type;
    }

    private static string Article(string name) => name.Length > 0 && "AEIOU".Contains(name[0]) ? "an" : "a";

    public Component Component { get; }
    public Type ServiceType { get; }
}
