namespace SnackStack.Platform;

public enum ImageType
{
    Simple,
    /// <summary>Only a part of the picture shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A picture or a plain panel in an interface box. Filled images show a share of themselves: a bar
/// growing from one side, or a wedge sweeping round the centre. Without a sprite it is a panel of
/// its colour, with rounded corners when <see cref="CornerRadius"/> is set.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Greyed out when a shared grey material is given; none draws normally.</summary>
    public Material? Material { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown share, kept within 0..1 whatever is written.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units for panels without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the picture's own proportions inside the box.</summary>
    public bool PreserveAspect { get; set; } = true;

    public bool IsGrey => Material?.Kind == MaterialKind.Grey;

    /// <summary>The colour to draw with: tinted by the material and faded by canvas groups.</summary>
    public Color DrawTint => Material == null ? DrawColor : DrawColor * Material.Color;
}
