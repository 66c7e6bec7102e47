using System.Numerics;
using SnackStack.Platform;
using SnackStack.Platform.Tests.Window;

namespace SnackStack.Game.Tests;

/// <summary>
/// The window library holds one window per process, and a test's X server lives only as long as its test: the
/// tests that open the window run one after the other, never beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneWindowAtATime
{
    public const string Name = "one window at a time";
}

/// <summary>One X server for the window replay tests, started once for both of them.</summary>
public sealed class SharedDisplay : IDisposable
{
    public SharedDisplay() => Server = XServer.Find(out Why);

    internal XServer? Server { get; }
    public readonly string Why;

    public void Dispose() => Server?.Dispose();
}

/// <summary>A session played in the real window (under Xvfb where there is no display) replays headless to the same state.</summary>
[Collection(OneWindowAtATime.Name)]
public class WindowReplayTests(SharedDisplay display) : IClassFixture<SharedDisplay>
{
    private void SkipWithoutDisplay()
    {
        if (display.Server == null) Console.WriteLine($"SKIPPED window replay test: {display.Why}");
        Skip.If(display.Server == null, $"window replay test skipped: {display.Why}");
    }

    [SkippableFact]
    public void A_session_recorded_in_the_window_with_scripted_input_replays_headless_to_an_equal_snapshot()
    {
        SkipWithoutDisplay();

        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec"), played = Path.Combine(dir, "played.json"), replayed = Path.Combine(dir, "replayed.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--frames", "900", "--seed", "2", "--data-dir", Path.Combine(dir, "play"), "--content", RepoPaths.Content,
            "--record", rec, "--dump-state", played], stdout, stderr, opened: null, windowInput: window => new ScriptedPlayer(window));
        Assert.True(code == 0, $"exit {code}: {stderr}");

        var recording = RecordingFiles.Read(rec);
        Assert.True(recording.Header.Window);
        Assert.False(recording.Header.ShufflePasses);
        Assert.Equal(900, recording.Frames.Count);
        // The window's frames took the real clock's time, not a fixed step.
        Assert.True(recording.Frames.Select(f => f.Delta).Distinct().Count() > 1);
        // F12 wrote a numbered snapshot beside the one at the end.
        Assert.True(File.Exists(Path.Combine(dir, "played-1.json")));

        var o = new StringWriter();
        var e = new StringWriter();
        code = Launcher.Run(["--headless", "--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "replay"),
            "--dump-state", replayed], o, e);
        Assert.True(code == 0, $"exit {code}: {e}");
        Assert.DoesNotContain("its own way", e.ToString());
        Assert.Null(SnapshotDiff.FirstDifference(played, replayed));
    }

    [SkippableFact]
    public void A_headless_recording_of_the_autoplayer_replays_in_the_window_to_the_same_game()
    {
        SkipWithoutDisplay();

        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec"), played = Path.Combine(dir, "played.json"), replayed = Path.Combine(dir, "replayed.json");
        Assert.Equal(0, ReplayTests.Launch("--headless", "--bot", "--seed", "6", "--frames", "600", "--content", RepoPaths.Content,
            "--data-dir", Path.Combine(dir, "play"), "--record", rec, "--dump-state", played).code);

        var (code, _, err) = ReplayTests.Launch("--replay", rec, "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "replay"), "--dump-state", replayed);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("replayed 600 of 600 frames", err);
        // The same game; only the interface's rectangles, which the window lays out as it draws, may sit elsewhere.
        Assert.Null(SnapshotDiff.FirstDifference(played, replayed, ignoredType: "RectTransform"));
    }

    /// <summary>
    /// A player at the keyboard and mouse, frame by frame over what the window polled: walks up and right,
    /// drags the on-screen stick, pauses and plays on, and presses F12.
    /// </summary>
    private sealed class ScriptedPlayer(IInputSource window) : IInputSource
    {
        private int frame;

        public void Poll(InputState input)
        {
            window.Poll(input);
            frame++;
            input.HasFocus = true;
            input.SetKey(Key.W, frame is > 300 and < 420);
            input.SetKey(Key.D, frame is > 380 and < 470);
            input.SetKey(Key.P, frame is 520 or 600);
            input.SetKey(Key.F12, frame == 650);
            bool drag = frame is > 680 and < 820;
            input.PointerHeld = drag;
            input.PointerPosition = drag ? new Vector2(300, 900) + new Vector2(frame - 680, -(frame - 680) * 0.5f) : new Vector2(300, 900);
        }
    }
}
