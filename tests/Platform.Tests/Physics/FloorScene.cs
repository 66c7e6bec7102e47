using System.Numerics;

namespace SnackStack.Platform.Tests.Physics;

/// <summary>Builds tiny floors: plates, boxes and walkers.</summary>
internal static class FloorScene
{
    public static BoxCollider Box(World world, string name, Vector3 center, Vector3 size, bool trigger = false, float yaw = 0f, string tag = "Untagged")
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = center;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A floor plate whose top is at height 0 over the given x and z ranges.</summary>
    public static BoxCollider Plate(World world, string name, float x0, float x1, float z0, float z1, string tag = "Untagged") =>
        Box(world, name, new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2), new Vector3(x1 - x0, 0.1f, z1 - z0), tag: tag);

    /// <summary>A character: a kinematic body with an upright capsule, standing at <paramref name="feet"/>.</summary>
    public static GameObject Walker(World world, string name, Vector3 feet, float radius = 0.4f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = feet;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1, 0);
        return go;
    }

    /// <summary>Runs frames until at least one physics step has happened.</summary>
    public static void StepPhysics(HeadlessHost host)
    {
        long before = host.World.FixedStepCount;
        while (host.World.FixedStepCount == before) host.Step();
    }
}

/// <summary>Writes down the trigger calls its object receives.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
