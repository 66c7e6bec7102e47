namespace SnackStack.Platform;

/// <summary>The sun of the scene: it shines along the object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every face, so shadows stay soft and pastel.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.55f, 0.6f);

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Render().Lights.Add(this);
    protected internal override void OnDisable() => World.Render().Lights.Remove(this);
}
