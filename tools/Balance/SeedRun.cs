using SnackStack.Game;
using SnackStack.Platform;

namespace SnackStack.Balance;

/// <summary>
/// One game on one seed, headless on the virtual clock, played by the autoplayer from a fresh save at the
/// first level of the range on to the last. Each level is timed from its "level_start" to its
/// "level_finish" (the analytics events), and the money in hand and the orders served are read once a
/// second of game time. Game time is the world's own clock: it stands still under an ad, as the game does.
/// </summary>
public sealed class SeedRun
{
    /// <summary>Game seconds a level may take to come up after the previous one is left (or the game starts).</summary>
    private const double StartTimeout = 120;

    private readonly int seed;
    private readonly BalanceOptions options;
    private readonly string contentDir;
    private readonly List<LevelRecord> levels = new();
    private readonly CountingLog log = new();
    private HeadlessHost host = null!;
    private SaveDataManager save = null!;
    private LevelRecord? current;
    private LevelController? watched;
    private double startedAt, waitingSince, nextSample;
    private int lastMoney, errorsAtStart;
    private bool done;

    public SeedRun(int seed, BalanceOptions options, string contentDir) =>
        (this.seed, this.options, this.contentDir) = (seed, options, contentDir);

    /// <summary>Called once per level of the range as it is finished or given up (also for the ones never reached).</summary>
    public event Action? LevelDone;

    /// <summary>Plays the game; answers the levels it started, in order.</summary>
    public IReadOnlyList<LevelRecord> Play()
    {
        Build();
        double limit = options.MaxMinutes * 60.0;
        while (!done)
        {
            host.Step();
            AfterFrame();
            var world = host.World;
            if (world.Scenes.FatalError is { } fatal) Stop($"content failed: {fatal}");
            else if (current != null && world.TimeExact - startedAt > limit)
                Stop($"level {current.Level} not finished in {options.MaxMinutes} game minute{(options.MaxMinutes == 1 ? "" : "s")}");
            else if (current == null && world.TimeExact - waitingSince > StartTimeout)
                Stop($"level {NextLevel} did not start (no \"level_start\" in {StartTimeout:0} game seconds)");
        }
        return levels;
    }

    private int NextLevel => current?.Level + 1 ?? (levels.Count > 0 ? levels[^1].Level + 1 : options.FirstLevel);

    /// <summary>
    /// The game as the executable builds it headless, step for step in the same order (the host comes last,
    /// once the start scene is loaded), with services that stay in memory: a seed here plays the very game
    /// that <c>snackstack --headless --bot --seed N</c> plays, so any seed of a report can be run again there.
    /// </summary>
    private void Build()
    {
        var library = new ContentLibrary(contentDir, GameSetup.Types());
        var world = new World(seed, log);
        world.Scenes.Provider = library;
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings { Seed = seed }, AdPolicy.WatchToEnd, log);
        ads.Attach(world);
        Autoplayer.Attach(world);
        library.RegisterStringValue<Sprite>(Sprite.Reader(library.Root));
        var prefs = new MemoryPreferences();
        if (options.FirstLevel > 1) prefs.SetInt(SaveDataManager.LAST_LEVEL, options.FirstLevel);
        var appInfo = new AppInfo { ScreenRefreshRate = 60, ContentPath = library.Root };
        var analytics = new LevelEvents(OnLevelStart, OnLevelFinish);
        save = GameSetup.Configure(world, library, prefs, ads, analytics, new RecordingHaptics(), appInfo,
            new SilentSoundPlayer(), new RecordingLinkOpener());
        if (!world.Scenes.LoadScene("Start")) Stop($"content failed: {world.Scenes.FatalError}");
        host = new HeadlessHost(world) { FailOnError = false };
    }

    private double Now => host.World.TimeExact;

    private void OnLevelStart(int level)
    {
        if (done) return;
        current = new LevelRecord(seed, level);
        levels.Add(current);
        startedAt = Now;
        lastMoney = save.Money;
        errorsAtStart = host.World.ErrorCount;
        Take();
        nextSample = 1;
    }

    private void OnLevelFinish(int level)
    {
        if (current == null || current.Level != level) return;
        // Sampled before the game takes the money away for the next level.
        CountMoney();
        Take();
        current.FinishSeconds = current.PlayedSeconds = Now - startedAt;
        current.Errors = host.World.ErrorCount - errorsAtStart;
        current = null;
        waitingSince = Now;
        LevelDone?.Invoke();
        if (level < options.LastLevel) return;
        done = true;
        FinishedAllAt = Now;
    }

    private void AfterFrame()
    {
        if (current == null) return;
        Watch();
        CountMoney();
        if (Now - startedAt >= nextSample - 1e-6)
        {
            Take();
            nextSample += 1;
        }
    }

    private void CountMoney()
    {
        int money = save.Money;
        if (money > lastMoney) current!.MoneyEarned += money - lastMoney;
        lastMoney = money;
    }

    private void Take() => current!.Samples.Add(new Sample(Now - startedAt, save.Money, current.Orders));

    /// <summary>Follows the level on show: its served orders and the first opening of each of its zones.</summary>
    private void Watch()
    {
        var level = host.World.Injector.Get<LevelController>();
        if (level == null || !level.IsAlive || ReferenceEquals(level, watched)) return;
        watched = level;
        var record = current!;
        level.OnCompleteOrder += (_, _) => record.Orders++;
        foreach (var zone in level.OpenBuildTriggers)
        {
            var z = zone;
            var kind = KindOf(level, z);
            z.OnInitBuild.AddListener(() =>
            {
                if (current != record || record.Zones.Exists(o => o.Id == z.Id)) return;
                record.Zones.Add(new ZoneOpening(z.Id, kind, Now - startedAt, save.Money));
            });
        }
    }

    private static ZoneKind KindOf(LevelController level, OpenBuild zone)
    {
        foreach (var worker in level.Workers)
            if (zone.OnInitBuild.HasListenerOn(worker)) return ZoneKind.Worker;
        // The zones that pay for a station with money are the ones the next level waits for.
        return ReferenceEquals(zone.NeedDrop, level.MoneyDrop) && zone.ConvertorInfo != null ? ZoneKind.Gate : ZoneKind.Zone;
    }

    /// <summary>Ends the game here: the level playing is recorded as not finished, the levels after it as never reached.</summary>
    private void Stop(string why)
    {
        if (done) return;
        done = true;
        if (current != null)
        {
            current.PlayedSeconds = Now - startedAt;
            current.StoppedBecause = why;
            current.Errors = host.World.ErrorCount - errorsAtStart;
        }
        int left = options.LastLevel - (current?.Level ?? NextLevel) + 1;
        for (int i = 0; i < left; i++) LevelDone?.Invoke();
        StopReason = why;
    }

    /// <summary>Game seconds from the start of the game (start-up included) to the finish of the last level; null when it was not reached.</summary>
    public double? FinishedAllAt { get; private set; }

    /// <summary>Why the game ended before the last level was finished; null when it was.</summary>
    public string? StopReason { get; private set; }

    /// <summary>The first failures of game code, for the report.</summary>
    public IReadOnlyList<string> Errors => log.Errors;
}
