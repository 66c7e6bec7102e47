using System.Linq.Expressions;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>
/// Setters, getters and constructors compiled once per member or type, so that objects made during play
/// (templates, injection) cost a delegate call per member instead of a reflective one.
/// </summary>
internal static class CompiledAccess
{
    public static Action<object, object?> Setter(FieldInfo f)
    {
        // A field of a boxed struct must be written in the box; reflection does that, a compiled unbox would copy.
        if (f.DeclaringType!.IsValueType || f.IsInitOnly) return f.SetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(
            Expression.Field(Expression.Convert(target, f.DeclaringType), f),
            Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    public static Action<object, object?> Setter(PropertyInfo p)
    {
        var set = p.GetSetMethod(nonPublic: true) ?? throw new ArgumentException($"{p.Name} has no setter");
        if (p.DeclaringType!.IsValueType) return p.SetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Call(Expression.Convert(target, p.DeclaringType), set, Expression.Convert(value, p.PropertyType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    public static Func<object, object?> Getter(FieldInfo f)
    {
        if (f.DeclaringType!.IsValueType) return f.GetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var body = Expression.Convert(Expression.Field(Expression.Convert(target, f.DeclaringType), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, target).Compile();
    }

    public static Func<object, object?> Getter(PropertyInfo p)
    {
        var get = p.GetGetMethod(nonPublic: true);
        if (get == null || p.DeclaringType!.IsValueType) return p.GetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var body = Expression.Convert(Expression.Call(Expression.Convert(target, p.DeclaringType), get), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, target).Compile();
    }

    /// <summary>Calls the type's parameterless constructor (a struct's default value, boxed).</summary>
    public static Func<object> Constructor(Type type)
    {
        Expression make = type.IsValueType ? Expression.Default(type) : Expression.New(type);
        return Expression.Lambda<Func<object>>(Expression.Convert(make, typeof(object))).Compile();
    }
}
