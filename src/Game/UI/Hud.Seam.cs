using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the countdown bar to the next booster popup comes with the boosters; the HUD only asks it to start.
public partial class InterProgressBar : Component
{
    /// <summary>Starts or resumes the countdown; false when it did not start.</summary>
    public bool TryStartTimer() => false;
}
