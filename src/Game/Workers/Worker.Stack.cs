using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>The item in the worker's hands, shown as a stack laid out as the player's is.</summary>
public sealed partial class Worker
{
    [Setting] private Vector2 gridSize = new(1, 1);
    [Setting] private float yOffset = 0.3f;
    [Setting] private float xOffset = 0.3f;
    [Setting] private float zOffset = 0.3f;
    [Setting] private Transform? stackContainer;

    private CarriedStack? stack;

    /// <summary>The stack's layout and objects; made on first use, once scene data has set the fields.</summary>
    internal CarriedStack Stack => stack ??= new CarriedStack(this)
    {
        IsNeedStack = true,
        Container = stackContainer,
        Vault = vaultManager,
        GridSize = gridSize,
        XOffset = xOffset,
        YOffset = yOffset,
        ZOffset = zOffset,
    };

    private void RefreshStack() => Stack.Rebuild(Store);
}
