using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// A picture in the world: an icon over a zone, a coin on a pop-up. Flat, it lies in the object's local
/// XY plane (seen from local -Z, like a sign); as a billboard it always faces the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the transform's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector3 Offset { get; set; }
    public bool Billboard { get; set; }

    /// <summary>Draw over the world regardless of depth (hints that must never hide behind a wall).</summary>
    public bool AlwaysOnTop { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Offset);

    public Color DrawColor => SharedMaterial == null ? Color : Color * SharedMaterial.Color;

    private protected override void Register(RenderRegistry r) => r.Sprites.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Sprites.Remove(this);
}
