/*
 * Checks that a recorded play session survives the trip to disk and back, whether the file was
 * closed properly, left open or cut short. Session builds a repeatable list of inputs, Write sends
 * it through RecordingWriter into a fresh file, and each test reads such a file with
 * RecordingReader and compares the frames with the list that went in. The helpers share one
 * temporary folder, which Dispose releases.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Replay;

public sealed class RecordingFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly RecordingHeader Header = new()
    {
        Seed = 9, Content = "sha256:00", Ads = "watch", Bot = false, Window = true, ShufflePasses = false,
        StartUtc = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc), Save = [new("money", 12), new("player_store", "{\"Elements\":[]}")],
    };

    // A player who walks, drags and taps now and then, on a window whose frames take uneven time.
    private static List<FrameInput> Session(int frames)
    {
        var list = new List<FrameInput>();
        var random = new Random(3);
        var input = new FrameInput(1f / 60f, false, new Vector2(10, 20), 0, true, new Vector2(720, 1280), null, false);
        for (int i = 0; i < frames; i++)
        {
            if (i % 7 == 0) input = input with { Delta = 0.015f + (float)random.NextDouble() * 0.004f };
            if (i % 50 == 10) input = input with { PointerHeld = !input.PointerHeld, PointerAt = new Vector2(random.Next(720), random.Next(1280) + 0.25f) };
            // Next(1 << 10) gives 0 to 1023 and the shift leaves bit 0 clear, so a draw of 5
            // becomes 10 and the keys land in bits 1 to 10.
            if (i % 90 == 30) input = input with { Keys = (ulong)random.Next(1 << 10) << 1 };
            if (i == 400) input = input with { Screen = new Vector2(540, 960), Stick = new Vector2(0.5f, -1f) };
            if (i == 800) input = input with { Focus = false, Stick = null };
            // AdClosed is set on the copy that goes into the list, so it is true for frame 1234
            // alone and does not carry over as the other changes do.
            list.Add(input with { AdClosed = i == 1234 });
        }
        return list;
    }

    private string Write(List<FrameInput> frames, bool close)
    {
        string path = folder.File($"snack-rec-{Guid.NewGuid():N}.rec");
        var writer = RecordingWriter.Create(path, Header, new MemoryLog(), out var problem)!;
        Assert.Null(problem);
        foreach (var f in frames) writer.Frame(f);
        if (close) writer.Close("quit");
        return path;
    }

    [Fact]
    public void Every_frame_reads_back_as_the_very_same_input_with_the_header_and_the_ending()
    {
        var frames = Session(5000);
        var recording = RecordingReader.Read(Write(frames, close: true), out var problem);
        Assert.Null(problem);
        Assert.Equal(frames, recording!.Frames);
        Assert.Equal("quit", recording.EndedBy);
        Assert.Equal(Header.Save, recording.Header.Save);
        Assert.Equal(Header.StartUtc, recording.Header.StartUtc);
        Assert.True(recording.Header.Window);
    }

    [Fact]
    public void A_recording_its_game_never_closed_reads_up_to_its_last_flush()
    {
        var frames = Session(1000);
        var recording = RecordingReader.Read(Write(frames, close: false), out var problem);
        Assert.Null(problem);
        Assert.Null(recording!.EndedBy);
        // Without Close the tail since the last flush is lost: of 1000 frames the first 960 are in
        // the file and 40 are not. This number follows the writer's flush points and must change
        // with them.
        Assert.Equal(frames.Take(960), recording.Frames);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_reads_as_the_frames_before_the_cut()
    {
        var frames = Session(8000);
        string path = Write(frames, close: true);
        byte[] whole = File.ReadAllBytes(path);
        int before = -1;
        string cut = path + ".cut";
        for (int length = whole.Length / 3; length < whole.Length; length += 37)
        {
            File.WriteAllBytes(cut, whole[..length]);
            var recording = RecordingReader.Read(cut, out var problem);
            Assert.True(recording != null, $"cut at {length} of {whole.Length}: {problem}");
            Assert.Null(recording.EndedBy);
            Assert.Equal(frames.Take(recording.Frames.Count), recording.Frames);
            // The comparison above takes its length from the result, so an empty list would pass
            // it. This check and the final floor of 7000 out of 8000 make sure that a longer file
            // gives at least as many frames.
            Assert.True(recording.Frames.Count >= before);
            before = recording.Frames.Count;
        }
        Assert.True(before > 7000, $"{before} frames read from the longest cut");
    }
}
