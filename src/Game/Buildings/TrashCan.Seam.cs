using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the trash can comes with a later step; it sets itself as the level's current trash can.
// Workers walk to its trigger point and hand leftovers in as to any building.
public partial class TrashCan : DropStoreChangesObserver
{
    public Transform TriggerPoint => GameObject.Transform;
}
