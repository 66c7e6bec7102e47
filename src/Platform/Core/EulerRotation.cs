using System.Numerics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace SnackStack.Platform;

/// <summary>
/// The rotation <see cref="Quaternion.CreateFromYawPitchRoll"/> makes, bit for bit, worked out one angle at a
/// time. The library's version takes the three sines and cosines as one vector, and on this runtime that
/// vector sine costs about half a microsecond a call, a hundred times the scalar one; every spinning sign,
/// turning worker and tilting building asks for it each frame. The steps below are the vector ones lane by
/// lane (each angle halved, widened to double, reduced and put through the same polynomials with the same
/// fused multiply-adds, narrowed back), including the rule that the largest of the three angles picks the
/// method for all of them, so a replay or a recording made before gives the very same game.
/// </summary>
internal static class EulerRotation
{
    // Thresholds on the bits of |angle| where the vector sine changes its method.
    private const int QuarterTurn = 1061752796;   // pi/4: below it for all three angles, no range reduction
    private const int SmallAngle = 1006632959;    // 2^-7: below it for all three, the two-term series
    private const int LargeAngle = 1251513984;    // 5e6: from here one angle sends all three to the scalar sine
    private const int TinyAngle = 956301311;      // 2^-13: sine is the angle itself, cosine one

    private enum Method { Series, Polynomial, Reduced, Scalar }

    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float r = roll * 0.5f, p = pitch * 0.5f, y = yaw * 0.5f;
        int br = AbsBits(r), bp = AbsBits(p), by = AbsBits(y);
        var method = MethodFor(br, bp, by);
        var (sr, cr) = SinCos(r, br, method);
        var (sp, cp) = SinCos(p, bp, method);
        var (sy, cy) = SinCos(y, by, method);
        Quaternion q;
        q.X = cy * sp * cr + sy * cp * sr;
        q.Y = sy * cp * cr - cy * sp * sr;
        q.Z = cy * cp * sr - sy * sp * cr;
        q.W = cy * cp * cr + sy * sp * sr;
        return q;
    }

    // The vector code's multiply-add: fused where the processor has the instruction, else a product and a sum.
    // (The library's scalar estimate would do the same, but the runtime compiler's quick first code calls it.)
    private static bool Fused => Fma.IsSupported || AdvSimd.IsSupported;
    private static double Mad(double a, double b, double c) => Fused ? Math.FusedMultiplyAdd(a, b, c) : a * b + c;
    private static float Mad(float a, float b, float c) => Fused ? MathF.FusedMultiplyAdd(a, b, c) : a * b + c;

    private static int AbsBits(float x) => BitConverter.SingleToInt32Bits(MathF.Abs(x));

    private static Method MethodFor(int a, int b, int c)
    {
        if (a < QuarterTurn && b < QuarterTurn && c < QuarterTurn)
            return a > SmallAngle || b > SmallAngle || c > SmallAngle ? Method.Polynomial : Method.Series;
        return a < LargeAngle && b < LargeAngle && c < LargeAngle ? Method.Reduced : Method.Scalar;
    }

    private static (float Sin, float Cos) SinCos(float x, int bits, Method method)
    {
        float s, c;
        switch (method)
        {
            case Method.Series:
                float x2 = x * x;
                s = Mad(-1f / 6f, x2 * x, x);
                c = Mad(-0.5f, x2, 1f);
                break;
            case Method.Polynomial:
                s = (float)SinPoly(x);
                c = (float)CosNearZero(x);
                break;
            case Method.Reduced:
                var (ds, dc) = Reduced(x);
                s = (float)ds;
                c = (float)dc;
                break;
            default:
                return float.SinCos(x);
        }
        return bits > TinyAngle ? (s, c) : (x, 1f);
    }

    private static double SinPoly(double r)
    {
        double r2 = r * r, r3 = r2 * r, r4 = r2 * r2;
        return Mad(
            Mad(Mad(2.7557316103728802E-06, r2, -0.00019841269836761127), r4,
                Mad(0.00833333333333095, r2, -1.0 / 6.0)),
            r3, r);
    }

    private static double CosPoly(double r)
    {
        double r2 = r * r, r4 = r2 * r2;
        return Mad(Mad(-2.755731727234489E-07, r2, 2.4801587298767044E-05), r4,
            Mad(-0.0013888888888887398, r2, 1.0 / 24.0));
    }

    private static double CosReduced(double r)
    {
        double r2 = r * r, r4 = r2 * r2;
        return Mad(CosPoly(r), r4, Mad(-0.5, r2, 1.0));
    }

    private static double CosNearZero(double x)
    {
        double x2 = x * x, x4 = x2 * x2, half = x2 * 0.5, rest = 1.0 - half;
        return Mad(CosPoly(x), x4, rest + (1.0 - rest - half));
    }

    // Brings |x| into [-pi/4, pi/4] by quarter turns (pi/2 in three parts), then picks and signs by the quadrant.
    private static (double Sin, double Cos) Reduced(double x)
    {
        const double Shifter = 6755399441055744.0; // 1.5 * 2^52: adding it rounds to a whole number of quarter turns
        double ax = Math.Abs(x);
        double n = Mad(2.0 / Math.PI, ax, Shifter);
        long quadrant = BitConverter.DoubleToInt64Bits(n);
        n -= Shifter;
        double head = Mad(-1.5707963267341256, n, ax);
        double tail = n * 6.077100506303966E-11;
        double r = head - tail;
        tail = Mad(2.0222662487959506E-21, n, -(head - r - tail));
        r -= tail;

        double s = SinPoly(r), c = CosReduced(r);
        bool even = (quadrant & 1) == 0;
        double sin = even ? s : c, cos = even ? c : s;
        long negative = (long)((ulong)BitConverter.DoubleToInt64Bits(x) >> 63);
        long half = (long)((ulong)quadrant >> 1);
        if ((((negative & half) | (~negative & ~half)) & 1) == 0) sin = -sin;
        if (((quadrant + 1) & 2) != 0) cos = -cos;
        return (sin, cos);
    }
}
