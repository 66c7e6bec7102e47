using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the customers' owner implements it in its own file of this partial class.
public partial class Customer : Component
{
}
