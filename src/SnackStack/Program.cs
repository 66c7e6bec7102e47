/*
 * Enters the process and returns the launcher's exit code.
 */
namespace SnackStack;

public static class Program
{
    public static int Main(string[] args)
    {
        // Goes first, so the launcher's start-up allocations are covered.
        HeadlessCollections.HoldBackIfHeadless(args);
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
