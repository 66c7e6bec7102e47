namespace SnackStack.Game.Tests;

/// <summary>Finds the repository's folders from wherever the tests run.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "SnackStack.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");

    public static string NewDataDir() => TestFolders.New("snack-data-");

    /// <summary>The built game as a process of its own, so that it can be killed or given an environment.</summary>
    public static System.Diagnostics.ProcessStartInfo GameProcess(params string[] args)
    {
        // The program's own build folder, of the configuration these tests were built in: it holds the native libraries.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        string program = Path.Combine(Root, "src", "SnackStack", "bin", configuration, "net10.0", "snackstack");
        var start = new System.Diagnostics.ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
