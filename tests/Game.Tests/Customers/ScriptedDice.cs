namespace SnackStack.Game.Tests.Customers;

/// <summary>Dice that roll what the test says, in order, and check every roll was a legal one.</summary>
public sealed class ScriptedDice(params int[] rolls)
{
    private readonly Queue<int> rolls = new(rolls);

    public List<(int min, int max)> Asked { get; } = new();

    public int Draw(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        Assert.True(rolls.Count > 0, $"an unscripted roll in [{minInclusive}, {maxExclusive})");
        int r = rolls.Dequeue();
        Assert.InRange(r, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return r;
    }

    public bool AllUsed => rolls.Count == 0;
}
