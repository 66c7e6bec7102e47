namespace SnackStack.Game.Tests;

/// <summary>
/// Scratch folders for tests: every one sits under a folder of this test run's own, which goes when the run
/// ends, so repeated runs do not fill the temp folder with data folders, content copies and saves. The test
/// host is not always let run its exit handlers, so each run also clears what runs now gone left behind.
/// </summary>
public static class TestFolders
{
    private static readonly string RunRoot = CreateRunRoot();

    /// <summary>A new, empty folder whose name starts with <paramref name="prefix"/>.</summary>
    public static string New(string prefix)
    {
        var dir = Path.Combine(RunRoot, prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A path for a folder not made yet, for tests that make it themselves.</summary>
    public static string NotMadeYet(string prefix) => Path.Combine(RunRoot, prefix + Guid.NewGuid().ToString("N"));

    private const string RootPrefix = "snackstack-tests-";

    private static string CreateRunRoot()
    {
        foreach (var old in Directory.EnumerateDirectories(Path.GetTempPath(), RootPrefix + "*"))
            if (int.TryParse(Path.GetFileName(old)[RootPrefix.Length..], out int pid) && !Directory.Exists($"/proc/{pid}"))
                Remove(old);
        var root = Path.Combine(Path.GetTempPath(), RootPrefix + Environment.ProcessId);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        return root;
    }

    private static void Remove(string root)
    {
        // A game process a test started may still be writing as the run ends; what cannot go now is left.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
