using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The triangles of a round side (a sphere, a capsule, a cylinder's or a cone's side) that face the eye. About
/// half of a round side is turned away, and GL would cull those triangles anyway, but software GL only does so
/// after shading their corners and setting them up: left out here, they cost a few sums each instead. Only
/// triangles clearly turned away are left out; one seen nearly edge-on stays for GL to decide, so the picture
/// is exactly the one GL's own culling draws.
/// </summary>
public static class FrontFaces
{
    /// <summary>How far a triangle must be turned away to be left out: the sine of about half a degree, squared.</summary>
    private const float TurnedAwaySquared = 1e-4f;

    /// <summary>
    /// Copies those of <paramref name="triangles"/> that may face <paramref name="eye"/> into
    /// <paramref name="into"/>, and answers how many indices it copied. The corners are read from
    /// <paramref name="corners"/>, in the world; a triangle winds counter-clockwise round its outward side.
    /// </summary>
    public static int Copy(ReadOnlySpan<ushort> triangles, ReadOnlySpan<Vector3> corners, Vector3 eye, Span<ushort> into)
    {
        int count = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            ushort ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            var a = corners[ia];
            var outward = Vector3.Cross(corners[ib] - a, corners[ic] - a);
            var toEye = eye - a;
            float facing = Vector3.Dot(outward, toEye);
            if (facing < 0 && facing * facing > TurnedAwaySquared * outward.LengthSquared() * toEye.LengthSquared()) continue;
            into[count] = ia;
            into[count + 1] = ib;
            into[count + 2] = ic;
            count += 3;
        }
        return count;
    }
}
