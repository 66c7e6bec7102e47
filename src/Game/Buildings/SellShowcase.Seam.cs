using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the showcase comes with a later step; it sets itself as the level's current showcase.
public partial class SellShowcase : Component
{
}
