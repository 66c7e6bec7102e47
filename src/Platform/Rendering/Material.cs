using System.Numerics;

namespace SnackStack.Platform;

/// <summary>How the backend shades what a material is on.</summary>
public enum MaterialKind
{
    Default,
    /// <summary>Greyed out: a button the player cannot afford, a locked dish.</summary>
    Grey,
    /// <summary>Flat colour without lighting.</summary>
    Unlit,
}

/// <summary>
/// Shading parameters shared by renderers and images. A shared one lives in content/assets
/// ("@materials/grey"); a renderer that changes its material works on its own copy
/// (<see cref="Renderer.Material"/>). Named integers carry per-object state such as the progress
/// arc's "_Arc2".
/// </summary>
public sealed class Material : DataAsset
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public MaterialKind Kind { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture (a dashed line, a pattern).</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Scroll of the texture in texture units; the tutorial line moves it every frame.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Repeats of the texture per world unit along a line, or per picture.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>The named integer, or 0 when it was never set.</summary>
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    public bool HasInt(string name) => ints.ContainsKey(name);

    public bool TryGetInt(string name, out int value) => ints.TryGetValue(name, out value);

    /// <summary>A copy with the same settings and parameters, owned by whoever asked.</summary>
    public Material Clone()
    {
        var copy = new Material
        {
            Kind = Kind,
            Color = Color,
            Texture = Texture,
            MainTextureOffset = MainTextureOffset,
            MainTextureScale = MainTextureScale,
            AssetPath = AssetPath,
        };
        foreach (var kv in ints) copy.ints[kv.Key] = kv.Value;
        return copy;
    }
}
