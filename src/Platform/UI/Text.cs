namespace SnackStack.Platform;

/// <summary>A line or a few lines of text in an interface box.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";

    /// <summary>Height of the letters in canvas units (reference pixels).</summary>
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Break long text into lines at the box's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the letters until the text fits its box.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The colour's opacity; the fade tween animates it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
