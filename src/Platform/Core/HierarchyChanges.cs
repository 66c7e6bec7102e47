namespace SnackStack.Platform;

/// <summary>
/// Counts the changes to the object hierarchy anywhere: an object gained or lost a parent, a component or
/// its name, or was switched on or off. What is worked out from the hierarchy's shape (which shapes belong to
/// which figure) stays good for as long as the count stays the same, so it need not be worked out every frame.
/// Worlds on other threads count here too; that only makes such a result be worked out again sooner.
/// </summary>
internal static class HierarchyChanges
{
    private static int count;

    public static int Count => Volatile.Read(ref count);

    public static void Note() => Interlocked.Increment(ref count);
}
