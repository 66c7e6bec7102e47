namespace SnackStack.Game;

public partial class GameVaultManager
{
    /// <summary>The loading cover of the current scene; each cover registers itself when it is created.</summary>
    public LevelLoader? CurrentLevelLoader { get; internal set; }
}
