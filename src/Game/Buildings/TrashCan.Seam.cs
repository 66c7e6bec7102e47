using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the trash can comes with a later step; it sets itself as the level's current trash can.
public partial class TrashCan : Component
{
}
