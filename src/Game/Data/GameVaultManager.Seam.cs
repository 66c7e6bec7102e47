using SnackStack.Platform;

namespace SnackStack.Game;

// Seam: the item catalog's owner replaces this with the real catalog asset.
public partial class GameVaultManager : DataAsset
{
    public event Action? OnPlayerMove;

    public void PlayerMove() => OnPlayerMove?.Invoke();

    public Template? GetDropByInfo(DropInfo info) => null;

    public Template? GetDropByName(string dropName) => null;

    public Recipe? GetRecipeByOutput(DropInfo output) => null;
}
