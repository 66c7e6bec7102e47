namespace SnackStack.Platform;

/// <summary>A ball; on the floor plane it is a circle as tall as it is wide.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    [Setting("radius")]
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override Footprint ComputeFootprint()
    {
        var c = WorldCenter();
        var s = Transform.LossyScale;
        float r = radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        return Footprint.Circle(Footprint.Flat(c), r, c.Y - r, c.Y + r);
    }
}
