using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace SnackStack.Platform;

/// <summary>
/// Writes a recording as the session runs: the header line, then a line for each frame whose input changed
/// ("r N" for N frames that changed nothing), and "end N why" when it is closed. The lines go through gzip,
/// flushed to the file every second of frames, and a new gzip member begins every minute of frames, so a
/// file cut off by a crash or a kill still decodes up to its last whole line.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    /// <summary>Frames between two flushes to the file: what a kill may cost at most.</summary>
    public const int FlushEveryFrames = 60;

    /// <summary>Frames in one gzip member.</summary>
    public const int MemberFrames = 3600;

    private readonly Lock guard = new();
    private readonly FileStream file;
    private readonly ILog log;
    private GZipStream gzip;
    private FrameInput last;
    private bool first = true;
    private int unchanged;
    private int sinceFlush, inMember;
    private bool closed;

    private RecordingWriter(FileStream file, ILog log)
    {
        this.file = file;
        this.log = log;
        gzip = NewMember();
    }

    public string Path => file.Name;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Opens the file and writes the header; none, with the reason, when the file cannot be written.</summary>
    public static RecordingWriter? Create(string path, RecordingHeader header, ILog log, out string? problem)
    {
        problem = null;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new RecordingWriter(file, log);
            writer.WriteLine(header.ToJsonLine());
            writer.FlushToFile();
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Records one frame's input; called once a frame, as the frame polls it.</summary>
    public void Frame(in FrameInput input)
    {
        lock (guard)
        {
            if (closed) return;
            string changes = first ? input.ChangesFrom(default) : input.ChangesFrom(last);
            first = false;
            last = input with { AdClosed = false };
            Frames++;
            if (changes.Length == 0) unchanged++;
            else
            {
                WriteRun();
                WriteLine(changes);
            }
            if (++sinceFlush >= FlushEveryFrames) FlushToFile();
        }
    }

    /// <summary>Notes something the frame just recorded did that a replay checks, such as a scene becoming active.</summary>
    public void Note(string line)
    {
        lock (guard)
        {
            if (closed) return;
            WriteRun();
            WriteLine(line);
        }
    }

    /// <summary>Ends the recording with how the session ended (quit, signal, crash); safe to call more than once and from any thread.</summary>
    public void Close(string why)
    {
        lock (guard)
        {
            if (closed) return;
            WriteRun();
            WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {Frames} {why}"));
            closed = true;
            try
            {
                gzip.Dispose();
                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"recording: could not finish {Path}: {e.Message}");
            }
            file.Dispose();
        }
    }

    public void Dispose() => Close("quit");

    private GZipStream NewMember() => new(file, CompressionLevel.Optimal, leaveOpen: true);

    private void WriteRun()
    {
        if (unchanged == 0) return;
        WriteLine(string.Create(CultureInfo.InvariantCulture, $"r {unchanged}"));
        unchanged = 0;
    }

    private void WriteLine(string line)
    {
        if (closed) return;
        try
        {
            gzip.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void FlushToFile()
    {
        WriteRun();
        sinceFlush = 0;
        try
        {
            inMember += FlushEveryFrames;
            if (inMember >= MemberFrames)
            {
                // A whole member: it decodes on its own whatever happens to the rest of the file.
                gzip.Dispose();
                gzip = NewMember();
                inMember = 0;
            }
            else gzip.Flush();
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    // A disk that fails stops the recording, never the game.
    private void Fail(Exception e)
    {
        if (closed) return;
        closed = true;
        log.Error($"recording: stopped, {Path} could not be written: {e.Message}");
        try { file.Dispose(); } catch (IOException) { }
    }
}
