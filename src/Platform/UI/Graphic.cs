namespace SnackStack.Platform;

/// <summary>Something an interface draws in its box: an image or a text.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a tap on it lands on the interface (and so never moves the joystick).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The box it fills; added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rect != null && !rect.Removed) return rect;
            rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rect;
        }
    }

    /// <summary>Its colour's alpha times every canvas group above it.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.AlphaOf(GameObject);

    /// <summary>The colour to draw with, faded by the canvas groups above it.</summary>
    public Color DrawColor => Color.WithAlpha(EffectiveAlpha);
}
