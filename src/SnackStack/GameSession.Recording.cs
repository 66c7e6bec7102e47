using System.Diagnostics;
using SnackStack.Platform;

namespace SnackStack;

/// <summary>
/// Recording a session (<c>--record</c>) and playing one again (<c>--replay</c>). Both run the game on a clock
/// of their own for the one place the game reads the date (when the rate-us panel last showed): the recorded
/// start plus the session's time, so a replay next week decides as the session did.
/// </summary>
public sealed partial class GameSession
{
    private RecordingWriter? recorder;
    private ReplayInput? replayInput;
    private IReadOnlyList<KeyValuePair<string, object>> startingSave = [];
    private DateTime sessionStartUtc = DateTime.UtcNow;
    private double sessionSeconds;
    private int activationsSeen;
    private string? divergence;

    /// <summary>The recording this run plays again, when it is a replay.</summary>
    public Recording? Replay { get; init; }

    /// <summary>Frames the replay played, and whether it ran them all.</summary>
    public int ReplayedFrames => replayInput?.FramesPlayed ?? 0;

    /// <summary>Takes note of the save as the session found it, before anything of the game runs, for the recording's header.</summary>
    private void RememberStartingSave() => startingSave = SaveEntries().OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Gives the game the session's clock (a recorded or replayed run only); once the game is wired.</summary>
    private void UseSessionClock()
    {
        if (options.Record == null && Replay == null) return;
        if (Replay != null) sessionStartUtc = Replay.Header.StartUtc;
        World.InputPolled += () => sessionSeconds += World.UnscaledDeltaTime;
        Save.UtcNow = () => sessionStartUtc.AddSeconds(sessionSeconds);
    }

    /// <summary>Starts the recording over the host's input; false, with the reason said, when the file cannot be written.</summary>
    private bool StartRecording(IInputSource host, bool window, TextWriter stderr)
    {
        if (options.Record == null) return true;
        var header = new RecordingHeader
        {
            Seed = options.Seed,
            Content = ContentFingerprint.Of(Library.Root),
            Ads = options.Ads.ToString().ToLowerInvariant(),
            Bot = options.Bot,
            Window = window,
            ShufflePasses = World.ShufflePasses,
            StartUtc = sessionStartUtc,
            Program = appInfo.Version,
            Save = startingSave,
        };
        recorder = RecordingWriter.Create(options.Record, header, log, out var problem);
        if (recorder == null)
        {
            stderr.WriteLine($"snackstack: could not write the recording {options.Record}: {problem}");
            return false;
        }
        World.InputSource = new RecordingInput(host, World, recorder, ads, recordStick: !options.Bot);
        // A crash anywhere still leaves the recording whole up to the frame it happened in.
        AppDomain.CurrentDomain.UnhandledException += CloseRecordingOnCrash;
        log.Info($"recording: {options.Record}");
        return true;
    }

    private void CloseRecordingOnCrash(object? sender, UnhandledExceptionEventArgs e) => recorder?.Close("crash");

    /// <summary>Ends the recording with how the session ended.</summary>
    private void StopRecording(string why)
    {
        if (recorder == null) return;
        AppDomain.CurrentDomain.UnhandledException -= CloseRecordingOnCrash;
        recorder.Close(stopRequested && why == "quit" ? "signal" : why);
        log.Info($"recording: {recorder.Frames} frames in {options.Record} ({why})");
    }

    /// <summary>The replay's input, set on the world: from here on the recording gives every frame.</summary>
    private ReplayInput StartReplay()
    {
        var recording = Replay!;
        World.ShufflePasses = recording.Header.ShufflePasses;
        replayInput = new ReplayInput(World, recording, ads);
        World.InputSource = replayInput;
        World.Scenes.SceneActivated += CheckActivation;
        // However long a level takes to build here, it comes up on the frame it came up on in the session.
        World.Scenes.HoldActivation = _ => activationsSeen < recording.Activations.Count && World.FrameCount < recording.Activations[activationsSeen].Frame;
        return replayInput;
    }

    // The game decides when a level comes up; a replay that brings it up on another frame has gone its own way.
    private void CheckActivation(Scene scene)
    {
        var expected = Replay!.Activations;
        long frame = World.FrameCount;
        if (divergence != null) return;
        if (activationsSeen >= expected.Count)
            divergence = $"{scene.Name} became active on frame {frame}, which the recording never saw";
        else if (expected[activationsSeen] is var (f, name) && (f != frame || name != scene.Name))
            divergence = $"{scene.Name} became active on frame {frame}; the recording has {name} on frame {f}";
        activationsSeen++;
    }

    private int RunReplayHeadless(Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        var replay = StartReplay();
        // Drawing lays the interface out and orders its canvases, which decides what a click hits: a session
        // from the window is replayed with that done after every frame, where the window drew.
        var drawnUi = Replay!.Header.Window ? World.Ui() : null;
        double startupMs = clock.Elapsed.TotalMilliseconds;
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        while (!replay.Finished && !stopRequested)
        {
            stats.Begin();
            World.Step(replay.Advance());
            drawnUi?.BuildDrawList();
            stats.End();
            if (World.Scenes.FatalError != null) return ContentFailure(stderr);
        }
        wall.Stop();
        EndReplay(stderr);
        SnapshotAtEnd(stderr);
        if (options.Stats) stdout.WriteLine(Figures(stats, wall.Elapsed.TotalSeconds, startupMs).ToJson());
        return Launcher.ExitOk;
    }

    /// <summary>Says how the replay went: every frame played, or where it stopped, and whether it kept to the recording.</summary>
    private void EndReplay(TextWriter stderr)
    {
        var recording = Replay!;
        if (divergence == null && activationsSeen < recording.Activations.Count && replayInput!.Finished)
            divergence = $"the recording has {recording.Activations[activationsSeen].Scene} become active on frame {recording.Activations[activationsSeen].Frame}, the replay never did";
        string how = recording.EndedBy == null ? "the recording was cut off there" : $"the session ended by {recording.EndedBy}";
        stderr.WriteLine($"snackstack: replayed {ReplayedFrames} of {recording.Frames.Count} frames; {how}");
        if (divergence != null) stderr.WriteLine($"snackstack: the replay went its own way: {divergence}");
    }
}
