namespace SnackStack.Platform;

/// <summary>An upright capsule, the usual body of a walking character; its height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    [Setting("radius")]
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    [Setting("height")]
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    internal override Footprint ComputeFootprint()
    {
        var c = WorldCenter();
        var s = Transform.LossyScale;
        float r = radius * MaxAbs(s.X, s.Z);
        float halfHeight = MathF.Max(height * MathF.Abs(s.Y), 2f * r) * 0.5f;
        return Footprint.Circle(Footprint.Flat(c), r, c.Y - halfHeight, c.Y + halfHeight);
    }
}
