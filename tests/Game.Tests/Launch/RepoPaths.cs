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
}
