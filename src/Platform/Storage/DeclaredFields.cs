using System.Reflection;

namespace SnackStack.Platform;

/// <summary>
/// A type's own fields in the order its source declares them, which is the order the save writes its keys in.
/// The runtime that compiles as it runs lists fields in no promised order but gives each its place in the
/// assembly; the natively compiled game has no such places and lists them as declared.
/// </summary>
internal static class DeclaredFields
{
    public static FieldInfo[] Of(Type type, BindingFlags flags)
    {
        var fields = type.GetFields(flags);
        if (fields.Length > 1 && fields[0].HasMetadataToken())
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }
}
