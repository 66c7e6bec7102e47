using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>The engine's colours as Raylib's bytes.</summary>
public static class Colors
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The grey-out look: the colour's brightness, a little lighter and see-through-ish.</summary>
    public static Color Greyed(Color c)
    {
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        l = 0.35f + l * 0.5f;
        return new Color(l, l, l, c.A);
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
