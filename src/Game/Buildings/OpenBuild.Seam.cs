namespace SnackStack.Game;

// Seam: build zones come with a later step; only what the level controller reads is declared.
public partial class OpenBuild : TutorialCallback
{
    /// <summary>The first price item, or none for an empty price.</summary>
    public DropInfo? NeedDrop => null;

    /// <summary>The convertor the zone unlocks, or none.</summary>
    public DropConvertorBuild? ConvertorInfo => null;

    /// <summary>Raised at every opening of the zone.</summary>
    public event Action? OnInitBuild;

    internal void RaiseInitBuildSeam() => OnInitBuild?.Invoke();
}
