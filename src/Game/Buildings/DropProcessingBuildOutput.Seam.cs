using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the production owner implements the output spot in its own file of this partial class.
public partial class DropProcessingBuildOutput : Component
{
    /// <summary>The building's output item.</summary>
    public DropInfo? Output => null;

    public void ReleaseItem(IStorable storable) { }
}
