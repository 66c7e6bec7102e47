namespace SnackStack.Platform;

/// <summary>
/// Fades and locks a whole branch of the interface: opacity multiplies down the hierarchy, and a
/// group that is not interactable or does not block taps makes everything below it so.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stop at this group: the groups above do not fade or lock it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The object's group, found by a plain type test (see <see cref="RectTransform.Of"/>).</summary>
    private static CanvasGroup? Of(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g) return g;
        return null;
    }

    /// <summary>The opacity an object is drawn with: the product of the enabled groups on it and above it.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = Of(t.GameObject);
            if (g == null || !g.Enabled) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the groups on and above an object let it be used (tapped and clicked).</summary>
    public static bool InteractableOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = Of(t.GameObject);
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
