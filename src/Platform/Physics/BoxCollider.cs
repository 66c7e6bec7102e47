using System.Numerics;

namespace SnackStack.Platform;

/// <summary>A box turned with its object about the vertical axis and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    [Setting("size")]
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override Footprint ComputeFootprint()
    {
        var c = WorldCenter();
        var s = Transform.LossyScale;
        var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        return Footprint.Box(Footprint.Flat(c), FloorAxisX(), new Vector2(half.X, half.Z), c.Y - half.Y, c.Y + half.Y);
    }
}
