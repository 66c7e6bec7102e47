using System.Numerics;

namespace SnackStack.Platform;

/// <summary>The primitives the toy-like world is built from.</summary>
public enum ShapeKind
{
    /// <summary>A box.</summary>
    Cube,
    Sphere,
    /// <summary>Standing upright along local Y.</summary>
    Cylinder,
    /// <summary>Standing upright along local Y; the height includes both caps.</summary>
    Capsule,
    /// <summary>Flat in local XZ, facing up; Size.Y is ignored.</summary>
    Plane,
    /// <summary>Base at the bottom, tip pointing up local Y.</summary>
    Cone,
}

/// <summary>
/// A lit primitive. Every kind fills the box of <see cref="Size"/> centred on <see cref="Offset"/> in the
/// object's local space (a sphere of Size (1,1,1) has diameter 1), then the transform places it.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Kind { get; set; } = ShapeKind.Cube;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool CastShadow { get; set; } = true;

    /// <summary>Flat colour without lighting (markers, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>Local box of the shape to world: scale by Size, move by Offset, then the transform.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;

    /// <summary>The colour to draw: this renderer's colour tinted by its material's, if it has one.</summary>
    public Color DrawColor => SharedMaterial == null ? Color : Color * SharedMaterial.Color;

    private protected override void Register(RenderRegistry r) => r.Shapes.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Shapes.Remove(this);
}
