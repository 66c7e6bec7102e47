/*
 * Compares MathUtil.FromEuler with Quaternion.CreateFromYawPitchRoll over edge values, likely game
 * angles and random bit patterns, and demands identical bits, not mere closeness. The cases are
 * gathered in one list first, then a single loop converts and checks them.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Core;

public class EulerRotationTests
{
    /// <summary>
    /// Used for all three axes in every combination: 22 values give 22 × 22 × 22 = 10,648 cases.
    /// </summary>
    private static readonly float[] Edges =
    [
        0f, -0f, float.Epsilon, 1e-30f, -1e-6f, 1e-3f, 0.0078125f, -0.0156f, 0.78f, 0.7854f, -0.786f, 1f, -3.1416f,
        6.2832f, 100f, -1e5f, 5e6f, 1e7f, -1e30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void Euler_angles_turn_bit_for_bit_as_the_library_turns_them()
    {
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var random = new Random(7);
        var cases = new List<Vector3>();
        foreach (var x in Edges) foreach (var y in Edges) foreach (var z in Edges) cases.Add(new Vector3(x, y, z));
        for (int i = 0; i < 100_000; i++)
        {
            // As the game writes them: whole turns and more of yaw, often no tilt, sometimes a tilt either way.
            float yaw = (float)(random.NextDouble() * 1440 - 720);
            float pitch = random.Next(3) == 0 ? 0 : (float)(random.NextDouble() * 720 - 360);
            float roll = random.Next(3) == 0 ? 0 : (float)(random.NextDouble() * 90 - 45);
            cases.Add(new Vector3(pitch, yaw, roll));
            cases.Add(new Vector3(0, yaw * random.NextSingle(), 0));
        }
        // Next() is never negative, so its bits make a float with a clear sign; the minus gives
        // the second angle the other sign. Some patterns are NaN.
        for (int i = 0; i < 20_000; i++)
            cases.Add(new Vector3(BitConverter.Int32BitsToSingle(random.Next()), -BitConverter.Int32BitsToSingle(random.Next()), 0));

        foreach (var deg in cases)
        {
            // The library takes yaw, pitch, roll, which here are Y, X, Z, in radians.
            var expected = Quaternion.CreateFromYawPitchRoll(deg.Y * MathUtil.Deg2Rad, deg.X * MathUtil.Deg2Rad, deg.Z * MathUtil.Deg2Rad);
            var actual = MathUtil.FromEuler(deg);
            Assert.True(Bits(expected) == Bits(actual), $"FromEuler{deg}: expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// Compared as integers, a NaN equals itself when its bits match, and -0 differs from 0; float
    /// equality would get both the other way round.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
