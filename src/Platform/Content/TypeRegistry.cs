/*
 * Scans assemblies for component and data asset types and looks them up by case-sensitive short
 * name, giving null for an unknown one.
 */
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>The component and data asset types that scene data may name, by their short names.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public TypeRegistry(params Assembly[] assemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var a in assemblies) Register(a);
    }

    public void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            // Only nested types must be public; an internal top-level type still gets in.
            if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
            // The first type scanned keeps a name, so the platform's own win over later
            // assemblies.
            byName.TryAdd(t.Name, t);
        }
    }

    /// <summary>
    /// Unlike the scan, this replaces the name's current holder.
    /// </summary>
    public void Register(Type type) => byName[type.Name] = type;

    public Type? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;
}
