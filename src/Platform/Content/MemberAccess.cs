/*
 * Maps the keys of scene data to the fields and properties they may write. Of reflects over a type
 * once and caches a map from key to SettableMember, and ObjectBuilder looks each JSON key up
 * there, so a key missing from the map is a content error. Get and Set use reflection until
 * Compile puts delegates in their place. The cached instances are shared, so one Compile call
 * serves all later users of that type's map.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>A settable member that scene data may write: a [Setting], or a public writable field or property.</summary>
internal sealed class SettableMember
{
    /// <summary>
    /// Exactly one of these two is set, by whichever constructor ran, which is why the other branch
    /// can use property! without a check.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    // Compiled once a template's plan uses the member; scenes, read once, do with reflection.
    private Action<object, object?>? compiledSet;
    private Func<object, object?>? compiledGet;

    public SettableMember(FieldInfo f) { field = f; Type = f.FieldType; }
    public SettableMember(PropertyInfo p) { property = p; Type = p.PropertyType; }

    public Type Type { get; }

    public object? Get(object target)
    {
        if (compiledGet != null) return compiledGet(target);
        return field != null ? field.GetValue(target) : property!.GetValue(target);
    }

    public void Set(object target, object? value)
    {
        if (compiledSet != null) compiledSet(target, value);
        else if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>Compiles the member's getter and setter, for a plan that is replayed for every copy made in play.</summary>
    public void Compile()
    {
        // The setter is assigned last, so once it is present the getter is too, and a repeated
        // call does nothing.
        if (compiledSet != null) return;
        compiledGet = field != null ? CompiledAccess.Getter(field) : CompiledAccess.Getter(property!);
        compiledSet = field != null ? CompiledAccess.Setter(field) : CompiledAccess.Setter(property!);
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> cache = new(ReferenceEqualityComparer.Instance);

    public static Dictionary<string, SettableMember> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        // Goes from the derived type up to its bases; with TryAdd below, a derived member keeps
        // its key when a base declares the same one.
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in cur.GetFields(flags))
            {
                // Readonly fields cannot be set, and a '<' marks the backing field of an
                // auto-property, which is reached through its property instead.
                if (f.IsInitOnly || f.Name.Contains('<')) continue;
                var s = f.GetCustomAttribute<SettingAttribute>();
                if (s == null && !f.IsPublic) continue;
                map.TryAdd(s?.Name ?? f.Name, new SettableMember(f));
            }
            foreach (var p in cur.GetProperties(flags))
            {
                var s = p.GetCustomAttribute<SettingAttribute>();
                // A non-public setter is found only when the property carries [Setting].
                var setter = p.GetSetMethod(nonPublic: s != null);
                if (setter == null || p.GetIndexParameters().Length > 0) continue;
                if (s == null && !setter.IsPublic) continue;
                // Of the properties these two base classes declare themselves, only Enabled is
                // writable without [Setting], so AssetPath, for one, is not a key.
                if (cur == typeof(Component) || cur == typeof(DataAsset)) { if (s == null && p.Name != "Enabled") continue; }
                map.TryAdd(s?.Name ?? p.Name, new SettableMember(p));
            }
        }
        return map;
    });
}
