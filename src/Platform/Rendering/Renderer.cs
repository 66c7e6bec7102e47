namespace SnackStack.Platform;

/// <summary>
/// Something drawn in the world. Joins the world's <see cref="RenderRegistry"/> while enabled and active.
/// </summary>
public abstract class Renderer : Component, IListSlot
{
    private Material? ownMaterial;

    int IListSlot.ListSlot { get; set; } = -1;

    /// <summary>
    /// The material as assigned, shared with everything else that names it. The backend reads this one;
    /// it never copies.
    /// </summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one (or makes a plain one), so
    /// setting a parameter here ("_Arc2") changes only this object. Assigning shares the given one again.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(SharedMaterial, ownMaterial))
            {
                ownMaterial = SharedMaterial?.Clone() ?? new Material();
                SharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>
    /// Whether the backend should draw it now: it is switched on in a live world. The lifecycle switches a
    /// renderer off whenever it, its object or an ancestor is switched off or destroyed, and on again only when
    /// all of them are on, so this is known without a walk up the hierarchy, which every renderer would need
    /// every frame.
    /// </summary>
    public bool IsVisible => lifeEnabled;

    /// <summary>What the drawing backend keeps of this renderer from one frame to the next; the game never reads it.</summary>
    internal object? BackendState { get; set; }

    protected internal override void OnEnable() => Register(World.Render());
    protected internal override void OnDisable() => Unregister(World.Render());

    private protected abstract void Register(RenderRegistry registry);
    private protected abstract void Unregister(RenderRegistry registry);
}
