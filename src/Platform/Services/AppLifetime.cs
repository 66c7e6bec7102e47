namespace SnackStack.Platform;

/// <summary>Ends the run from inside the game (the pause panel's quit), the same way the window's close button does.</summary>
public interface IAppLifetime
{
    void Quit();
    bool IsQuitRequested { get; }
}

public sealed class AppLifetime : IAppLifetime
{
    public bool IsQuitRequested { get; private set; }
    public void Quit() => IsQuitRequested = true;
}
