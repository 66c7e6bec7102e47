using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The "+{0}" pop-up above the player.</summary>
public sealed class LootEffect : Component
{
    private int lastCount;

    public string Text { get; private set; } = "";
    public int LastCount => lastCount;

    public void Fill(DropInfo data, int count, bool isMinus)
    {
        lastCount = count;
        Text = string.Format(isMinus ? "-{0}" : "+{0}", count);
        _ = data; // Seam: the icon shows data.Icon once sprites exist.
    }

    public void IncrementCount(int count)
    {
        lastCount += count;
        Text = string.Format("+{0}", lastCount);
    }
}
