using System.Diagnostics;
using System.Text.Json;

namespace SnackStack.Attack;

/// <summary>
/// Plays headless with the autoplayer on one data folder and kills the game with SIGKILL at a random moment,
/// again and again, while a watcher reads the save as often as it can. After each kill: the save must be
/// whole (not torn), it must not be older than a save already seen on disk (no completed write lost), and
/// the game must start again on the folder (no stale lock, no save refused) with the progress of that save.
/// </summary>
public static class KillAttack
{
    public static Report Run(GameRun game, int kills, int seed)
    {
        var report = new Report($"kill -9 during bot play (x{kills})");
        var random = new Random(seed);
        string dataDir = Path.Combine(Path.GetTempPath(), $"snackstack-attack-kill-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        foreach (var key in new[] { "torn saves", "lost completed writes", "refused restarts", "progress lost on restart", "kills during start-up", "kills during play" })
            report.Counts[key] = 0;

        bool idle = false;
        // A run that ends by itself before its kill (the autoplayer idle, frames nearly free) is no kill: it is run again.
        for (int k = 0, attempt = 0; k < kills && attempt < kills * 3; k++, attempt++)
        {
            string name = $"kill {k + 1}";
            // One kill in four lands anywhere in the start-up; the others once play has begun saving, a moment later.
            bool duringStartUp = random.Next(4) == 0;
            int delayMs = duringStartUp ? random.Next(0, 600) : random.Next(0, 400);
            // Where the autoplayer has nothing left to do the save stops changing: a new game on the same folder gives it work again.
            string[] args = ["--headless", "--bot", "--frames", "10000000", "--seed", (seed + attempt).ToString(), "--data-dir", dataDir];
            if (idle) report.Count("runs started as a new game (the autoplayer was idle)");
            using var process = game.Start(idle ? [.. args, "--reset-progress"] : args);
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();

            // Watch the save until the kill: every version seen, in order.
            SaveSnapshot? lastSeen = SaveFile.Look(dataDir);
            int versions = 0;
            var clock = Stopwatch.StartNew();
            var inPlay = duringStartUp ? clock : null;
            while ((inPlay == null ? clock.Elapsed.TotalSeconds < 1 : inPlay.ElapsedMilliseconds < delayMs) && !process.HasExited)
            {
                var look = SaveFile.Look(dataDir);
                if (look != null && (lastSeen == null || !look.SameAs(lastSeen)))
                {
                    inPlay ??= Stopwatch.StartNew();
                    if (lastSeen != null && look.WrittenUtc < lastSeen.WrittenUtc)
                    {
                        report.Count("lost completed writes");
                        report.Case(name, "the save on disk went back to an older write while the game ran");
                        goto next;
                    }
                    lastSeen = look;
                    versions++;
                }
                Thread.SpinWait(2000);
            }
            if (process.HasExited)
            {
                if (process.ExitCode != 0)
                {
                    report.Case(name, $"the game stopped by itself with exit {process.ExitCode}");
                    continue;
                }
                report.Count("runs that ended before their kill (run again)");
                idle = true;
                k--;
                continue;
            }
            idle = inPlay == null;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            report.Count(duringStartUp ? "kills during start-up" : versions > 0 ? "kills during play" : "kills while the autoplayer was idle");

            {
                var after = SaveFile.Look(dataDir);
                if (after == null && lastSeen != null)
                {
                    report.Count("lost completed writes");
                    report.Case(name, "the save is gone after the kill");
                    continue;
                }
                if (after != null && SaveFile.Problem(after.Bytes) is { } torn)
                {
                    report.Count("torn saves");
                    report.Case(name, $"torn save: {torn}");
                    continue;
                }
                if (after != null && lastSeen != null && after.WrittenUtc < lastSeen.WrittenUtc)
                {
                    report.Count("lost completed writes");
                    report.Case(name, "the save after the kill is older than one seen before it");
                    continue;
                }
                report.Case(name, Restart(game, dataDir, after, report));
            }
            next:;
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return report;
    }

    // The next game on the folder must start at once and play on from the save as the kill left it.
    private static string? Restart(GameRun game, string dataDir, SaveSnapshot? save, Report report)
    {
        int corruptBefore = Directory.GetFileSystemEntries(dataDir, "prefs.json.corrupt-*").Length;
        var run = game.Run(["--headless", "--frames", "20", "--stats", "--data-dir", dataDir], TimeSpan.FromSeconds(30));
        if (run.ExitCode != 0)
        {
            report.Count("refused restarts");
            return $"restart exited {run.ExitCode?.ToString() ?? "never (hung)"}: {run.Stderr.Trim()}";
        }
        if (Directory.GetFileSystemEntries(dataDir, "prefs.json.corrupt-*").Length != corruptBefore)
        {
            report.Count("torn saves");
            return "the restart found the save damaged and moved it aside";
        }
        if (save == null) return null;
        using var stats = JsonDocument.Parse(run.LastLine);
        int level = stats.RootElement.GetProperty("level").GetInt32(), money = stats.RootElement.GetProperty("money").GetInt32();
        int savedLevel = Math.Max(1, SaveFile.IntOr(save.Bytes, "last_level", 1)), savedMoney = Math.Max(0, SaveFile.IntOr(save.Bytes, "money", 0));
        if (level == savedLevel && money == savedMoney) return null;
        report.Count("progress lost on restart");
        return $"the restart plays level {level} with {money} money; the save said level {savedLevel} with {savedMoney}";
    }
}
