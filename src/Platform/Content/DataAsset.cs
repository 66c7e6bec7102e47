namespace SnackStack.Platform;

/// <summary>
/// Shared data loaded once from content/assets and handed to every scene that names it, so identity
/// by reference holds across levels (an item type is the same object in Level 1 and Level 2).
/// </summary>
public abstract class DataAsset
{
    /// <summary>Where it came from, as scene data names it ("items/juice").</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>Called once after every setting (and every reference to other assets) is filled.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => AssetPath;
}
