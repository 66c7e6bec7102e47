using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// The circular progress bar of buildings and build zones. The game writes the material's integer
/// "_Arc2": 360 means nothing done, 0 complete; the backend fills an annulus from the start angle over
/// 360 - "_Arc2" degrees. Flat in the object's local XY plane, or facing the camera.
/// </summary>
public sealed class ProgressArcRenderer : Renderer
{
    public const string ArcParameter = "_Arc2";

    public float Radius { get; set; } = 0.6f;
    public float Thickness { get; set; } = 0.12f;
    public Color Color { get; set; } = Color.White;

    /// <summary>The unfilled part of the ring; fully transparent to draw only the filled part.</summary>
    public Color BackColor { get; set; } = new(0, 0, 0, 0.25f);
    public Vector3 Offset { get; set; }
    public bool Billboard { get; set; }

    /// <summary>Where the fill begins, in degrees counter-clockwise from local +X; 90 is the top.</summary>
    public float StartAngle { get; set; } = 90f;
    public bool Clockwise { get; set; } = true;

    /// <summary>Degrees of the ring to fill: 360 - "_Arc2", kept within 0..360; 0 while "_Arc2" was never set.</summary>
    public float SweepDegrees
    {
        get
        {
            var m = SharedMaterial;
            if (m == null || !m.TryGetInt(ArcParameter, out int arc)) return 0f;
            return 360f - Math.Clamp(arc, 0, 360);
        }
    }

    /// <summary>The filled share of the ring, 0..1.</summary>
    public float Fraction => SweepDegrees / 360f;

    public Vector3 WorldCenter => Transform.TransformPoint(Offset);

    private protected override void Register(RenderRegistry r) => r.Arcs.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Arcs.Remove(this);
}
