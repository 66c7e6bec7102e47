namespace SnackStack.Platform;

/// <summary>Where the game keeps its save, log and analytics, or why it cannot.</summary>
public sealed record DataFolderResult(bool Ok, string Path, string? Error);

/// <summary>
/// Finds the data folder: the --data-dir argument, else $XDG_DATA_HOME/snackstack, else
/// ~/.local/share/snackstack, and creates it when it is missing.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "snackstack";

    public static DataFolderResult Resolve(string? dataDirArgument) =>
        Resolve(dataDirArgument, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>The same, with the environment and home folder handed in, so tests need not change the process's own.</summary>
    public static DataFolderResult Resolve(string? dataDirArgument, Func<string, string?> environment, string? home)
    {
        string? path = Choose(dataDirArgument, environment, home);
        if (path == null)
            return new DataFolderResult(false, "", "No data folder: HOME is not set; pass --data-dir DIR.");
        try
        {
            path = System.IO.Path.GetFullPath(path);
            if (File.Exists(path))
                return new DataFolderResult(false, path, $"The data folder {path} is a file, not a folder.");
            Directory.CreateDirectory(path);
            return new DataFolderResult(true, path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderResult(false, path, $"The data folder {path} cannot be created: {e.Message}");
        }
    }

    private static string? Choose(string? dataDirArgument, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return dataDirArgument;
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, FolderName);
        if (string.IsNullOrEmpty(home)) return null;
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }

    private static string? HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }
}
