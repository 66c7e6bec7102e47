using System.Collections.Concurrent;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>Marks a field or property that the world fills with a service or a scene singleton before the creation step.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute { }

/// <summary>
/// Hands services and the active scene's singletons to every component that asks for them with
/// <see cref="InjectAttribute"/>, also to objects made from templates during play.
/// </summary>
public sealed class Injector
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Injector>> plans = new();
    private readonly Dictionary<Type, object> bindings = new();
    private readonly List<Type> sceneSingletonTypes = new();

    /// <summary>Binds an instance under its own type and every interface it implements.</summary>
    public void Bind(object instance)
    {
        bindings[instance.GetType()] = instance;
        foreach (var i in instance.GetType().GetInterfaces()) bindings[i] = instance;
    }

    public void Bind<T>(T instance) where T : class
    {
        bindings[typeof(T)] = instance;
        if (typeof(T) != instance.GetType()) bindings[instance.GetType()] = instance;
    }

    public void Unbind(Type type) => bindings.Remove(type);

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

    public void InjectInto(Component c) => plans.GetOrAdd(c.GetType(), BuildPlan)(c, this);

    private static Action<Component, Injector> BuildPlan(Type type)
    {
        var setters = new List<Action<Component, Injector>>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.GetCustomAttribute<InjectAttribute>() == null) continue;
                var field = f;
                setters.Add((c, inj) => { var v = inj.Get(field.FieldType); if (v != null) field.SetValue(c, v); });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetCustomAttribute<InjectAttribute>() == null || !p.CanWrite) continue;
                var prop = p;
                setters.Add((c, inj) => { var v = inj.Get(prop.PropertyType); if (v != null) prop.SetValue(c, v); });
            }
        }
        if (setters.Count == 0) return static (_, _) => { };
        var arr = setters.ToArray();
        return (c, inj) => { foreach (var s in arr) s(c, inj); };
    }
}
