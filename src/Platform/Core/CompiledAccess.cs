using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace SnackStack.Platform;

/// <summary>
/// Setters, getters and constructors compiled once per member or type into small methods of their own, so
/// that the templates copied most often in play cost a delegate call per member instead of a reflective one.
/// A member of a struct is written through reflection, which writes into the boxed copy. The natively compiled
/// game cannot make methods as it runs, so there every member goes through reflection.
/// </summary>
internal static class CompiledAccess
{
    private static bool CanCompile => RuntimeFeature.IsDynamicCodeSupported;

    public static Action<object, object?> Setter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        if (!CanCompile || owner.IsValueType || f.IsInitOnly || f.IsStatic) return f.SetValue;
        return CompileSetter(f.Name, owner, f.FieldType, il => il.Emit(OpCodes.Stfld, f));
    }

    public static Action<object, object?> Setter(PropertyInfo p)
    {
        var owner = p.DeclaringType!;
        var set = p.GetSetMethod(nonPublic: true) ?? throw new ArgumentException($"{p.Name} has no setter");
        if (!CanCompile || owner.IsValueType || set.IsStatic) return p.SetValue;
        return CompileSetter(p.Name, owner, p.PropertyType, il => il.Emit(OpCodes.Callvirt, set));
    }

    // A field and a property are written alike: cast the owner, unbox the value, then store it the member's way.
    private static Action<object, object?> CompileSetter(string name, Type owner, Type valueType, Action<ILGenerator> store)
    {
        var m = NewMethod("set_" + name, typeof(void), owner, typeof(object), typeof(object));
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        EmitFromObject(il, valueType);
        store(il);
        il.Emit(OpCodes.Ret);
        return NullSafe(m.CreateDelegate<Action<object, object?>>(), valueType);
    }

    public static Func<object, object?> Getter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        if (!CanCompile || owner.IsValueType || f.IsStatic) return f.GetValue;
        var m = NewMethod("get_" + f.Name, typeof(object), owner, typeof(object));
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    public static Func<object, object?> Getter(PropertyInfo p)
    {
        var owner = p.DeclaringType!;
        var get = p.GetGetMethod(nonPublic: true);
        if (!CanCompile || get == null || owner.IsValueType || get.IsStatic) return p.GetValue;
        var m = NewMethod("get_" + p.Name, typeof(object), owner, typeof(object));
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Callvirt, get);
        if (p.PropertyType.IsValueType) il.Emit(OpCodes.Box, p.PropertyType);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    // One per type: every plan that makes an Image shares one compiled constructor, so a level with hundreds
    // of panels compiles a few dozen small methods instead of a few hundred.
    private static readonly ConcurrentDictionary<Type, Func<object>> constructors = new(ReferenceEqualityComparer.Instance);

    /// <summary>Calls the type's parameterless constructor; a struct comes as its default value, boxed.</summary>
    public static Func<object> Constructor(Type type) => constructors.GetOrAdd(type, CompileConstructor);

    private static Func<object> CompileConstructor(Type type)
    {
        if (!CanCompile) return () => Activator.CreateInstance(type, nonPublic: true)!;
        var m = NewMethod("new_" + type.Name, typeof(object), type);
        var il = m.GetILGenerator();
        if (type.IsValueType)
        {
            var local = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldloca_S, local);
            il.Emit(OpCodes.Initobj, type);
            il.Emit(OpCodes.Ldloc_0);
            il.Emit(OpCodes.Box, type);
        }
        else
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException($"{type.Name} has no parameterless constructor");
            il.Emit(OpCodes.Newobj, ctor);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object>>();
    }

    private static DynamicMethod NewMethod(string name, Type returns, Type owner, params Type[] parameters) =>
        new(name, returns, parameters, owner.Module, skipVisibility: true);

    private static void EmitFromObject(ILGenerator il, Type t) =>
        il.Emit(t.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, t);

    /// <summary>None written into a plain struct member means its default, as reflection has it.</summary>
    private static Action<object, object?> NullSafe(Action<object, object?> set, Type memberType)
    {
        if (!memberType.IsValueType || Nullable.GetUnderlyingType(memberType) != null) return set;
        var empty = Activator.CreateInstance(memberType);
        return (target, value) => set(target, value ?? empty);
    }
}
