using System.Globalization;
using System.Text;

namespace SnackStack.Platform;

/// <summary>
/// The desktop log: every line to the console and to game.log in the data folder. Each line is handed
/// to the system as it is written, so a crash right after it still leaves it in the file.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "game.log";

    // A log that grows past this is moved to game.log.1 at start, so it never fills the disk.
    private const long RotateAtBytes = 4 * 1024 * 1024;

    private readonly StreamWriter? file;
    private readonly ILog? console;
    private readonly object gate = new();

    /// <param name="console">Where lines are echoed; none for a quiet log (tests).</param>
    public FileLog(string dataDir, ILog? console = null)
    {
        this.console = console;
        FilePath = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > RotateAtBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console?.Warning($"Cannot write {FilePath} ({e.Message}); logging to the console only.");
        }
    }

    public string FilePath { get; }

    /// <summary>False when game.log could not be opened and lines only reach the console.</summary>
    public bool WritesFile => file != null;

    public void Write(LogLevel level, string line)
    {
        console?.Write(level, line);
        if (file == null) return;
        lock (gate)
        {
            try
            {
                file.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {LevelName(level)} {line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk, or a line after shutdown, must not stop the game; the console still has it.
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
        }
    }
}
