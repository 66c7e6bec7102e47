/*
 * Checks that HierarchyChanges.Count moves when the object tree changes, with one case for each
 * kind of change made to a small set of objects.
 */
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

public class HierarchyChangesTests
{
    [Theory]
    [InlineData("parent")]
    [InlineData("destroy")]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("name")]
    [InlineData("switch")]
    public void Every_change_to_the_shape_of_the_hierarchy_is_counted(string change)
    {
        var host = new HeadlessHost();
        var figure = host.World.CreateObject("figure");
        var arm = host.World.CreateObject("arm", figure.Transform);
        var shape = arm.AddComponent<ShapeRenderer>();
        var tray = host.World.CreateObject("tray");
        // Read after the set-up, because adding components and parenting are counted as well.
        int before = HierarchyChanges.Count;

        switch (change)
        {
            case "parent": arm.Transform.SetParent(tray.Transform); break;
            // Destroy takes effect at the end of a frame, so a step has to run before the counts
            // are compared.
            case "destroy": host.World.Destroy(arm); host.Step(); break;
            case "component added": arm.AddComponent<Animator>(); break;
            case "component destroyed": host.World.Destroy(shape); host.Step(); break;
            case "name": arm.Name = "leg"; break;
            case "switch": arm.SetActive(false); break;
        }

        // Only a difference is required, so one change may count more than once.
        Assert.NotEqual(before, HierarchyChanges.Count);
    }
}
