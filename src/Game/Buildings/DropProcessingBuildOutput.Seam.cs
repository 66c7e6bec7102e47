using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the production owner implements the output spot in its own file of this partial class.
public partial class DropProcessingBuildOutput : Component
{
    /// <summary>The building's output item.</summary>
    public DropInfo? Output { get; set; }

    /// <summary>Hands finished items to <paramref name="storable"/>; there are none until buildings produce.</summary>
    public void ReleaseItem(IStorable storable) { }
}
