using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// What the camera sees, as six planes taken from its view and projection, so a shape wholly outside
/// is not handed to GL at all (software GL would transform and clip every one of its vertices).
/// </summary>
public struct ViewVolume
{
    private Vector4 left, right, bottom, top, near, far;

    /// <summary>The volume of <paramref name="viewProjection"/> (row vectors), clipped as GL clips: depth from -w to w.</summary>
    public static ViewVolume Of(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewVolume
        {
            left = Normalised(c4 + c1), right = Normalised(c4 - c1),
            bottom = Normalised(c4 + c2), top = Normalised(c4 - c2),
            near = Normalised(c4 + c3), far = Normalised(c4 - c3),
        };
    }

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-8f ? plane / length : plane;
    }

    /// <summary>
    /// Whether the box of a shape (the unit box placed by <paramref name="world"/>) may show: false only when
    /// the sphere round it lies wholly outside one of the planes.
    /// </summary>
    public readonly bool MayShow(in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        float radius = 0.5f * MathF.Sqrt(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared() +
            new Vector3(world.M21, world.M22, world.M23).LengthSquared() +
            new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius)
            && Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);
    }

    private static bool Inside(Vector4 plane, Vector3 p, float radius) =>
        plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= -radius;
}
