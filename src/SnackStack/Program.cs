namespace SnackStack;

public static class Program
{
    public static int Main(string[] args)
    {
        HeadlessCollections.HoldBackIfHeadless(args);
        JitProfile.StartIfHeadless(args);
        int code = Launcher.ExitBadArguments;
        try { return code = Launcher.Run(args, Console.Out, Console.Error); }
        finally { JitProfile.Finish(played: code == Launcher.ExitOk); }
    }
}
