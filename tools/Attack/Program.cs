/*
 * Reads the command line, finds the game's executable, runs the chosen attacks one after another
 * and turns their reports into a table and an exit code. Wrong usage or a missing game ends with 2
 * before any attack starts. The attacks share one GameRun, and each hands back a Report; the table
 * is printed once the last of them has returned.
 */
using System.Globalization;

namespace SnackStack.Attack;

/// <summary>
/// Attacks the built game from outside and prints what held. Usage:
/// snackstack-attack [--game PATH/snackstack] [--kills N] [--seed N] [--only kill|save|content|args|disk]
/// Exit 0 when every case held, 1 when one failed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? gamePath = null, only = null;
        int kills = 200, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option without a value to the usage message. The ++i steps
                // over the value, so the loop does not read it as an option.
                case "--game" when i + 1 < args.Length: gamePath = args[++i]; break;
                case "--kills" when i + 1 < args.Length: kills = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: snackstack-attack [--game PATH/snackstack] [--kills N] [--seed N] [--only kill|save|content|args|disk]");
                    return 2;
            }
        }
        gamePath ??= FindGame();
        if (gamePath == null || !File.Exists(gamePath))
        {
            Console.Error.WriteLine("snackstack-attack: no game to attack; build it (dotnet build src/SnackStack -c Release) or pass --game");
            return 2;
        }
        var game = new GameRun(Path.GetFullPath(gamePath));
        Console.WriteLine($"attacking {game.Executable}");

        var reports = new List<Report>();
        if (only is null or "args") reports.Add(ArgumentAttack.Run(game));
        if (only is null or "save") reports.Add(SaveAttack.Run(game));
        if (only is null or "content") reports.Add(ContentAttack.Run(game));
        if (only is null or "disk") reports.Add(DiskAttack.Run(game));
        if (only is null or "kill") reports.Add(KillAttack.Run(game, kills, seed));
        Report.Print(reports);
        // A skipped case raises neither Tried nor Held, so it cannot turn the exit code to 1.
        return reports.All(r => r.Tried == r.Held) ? 0 : 1;
    }

    // The Release build of the repository this tool sits in.
    private static string? FindGame()
    {
        // Climbs from the tool's own folder to the nearest one holding SnackStack.slnx. Above the
        // root Parent is null, which ends the search. Main checks that the returned path exists.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SnackStack.slnx")))
                return Path.Combine(dir.FullName, "src", "SnackStack", "bin", "Release", "net10.0", "snackstack");
        return null;
    }
}
