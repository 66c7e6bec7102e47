using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// A flat strip through a list of points: the tutorial's guide line from the player to the next thing
/// to do. Its material's texture offset scrolls the dashes.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> points = new();

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.2f;
    public Color Color { get; set; } = Color.White;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets the points from scene data or code; copies them.</summary>
    public List<Vector3> Points
    {
        get => points;
        set
        {
            points.Clear();
            if (value != null) points.AddRange(value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < points.Count) points[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < points.Count ? points[index] : Vector3.Zero;

    /// <summary>A point in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The texture scroll, kept on this line's own material.</summary>
    public Vector2 TextureOffset
    {
        get => SharedMaterial?.MainTextureOffset ?? Vector2.Zero;
        set => Material.MainTextureOffset = value;
    }

    private protected override void Register(RenderRegistry r) => r.Lines.Add(this);
    private protected override void Unregister(RenderRegistry r) => r.Lines.Remove(this);
}
