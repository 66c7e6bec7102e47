namespace SnackStack;

public static class Program
{
    public static int Main(string[] args)
    {
        HeadlessCollections.HoldBackIfHeadless(args);
        JitProfile.StartIfHeadless(args);
        try { return Launcher.Run(args, Console.Out, Console.Error); }
        finally { JitProfile.Finish(); }
    }
}
