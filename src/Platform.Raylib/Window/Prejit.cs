using System.Reflection;
using System.Runtime.CompilerServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Compiles the drawing code on a worker thread while the window opens, so the first frame is not spent
/// in the JIT. Runs once at start-up, never in the frame loop.
/// </summary>
internal static class Prejit
{
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all).Concat<MethodBase>(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
    });
}
