using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the showcase comes with a later step; it sets itself as the level's current showcase.
// Workers walk to its trigger point and hand dishes in as to any building.
public partial class SellShowcase : DropStoreChangesObserver
{
    public Transform TriggerPoint => GameObject.Transform;
}
