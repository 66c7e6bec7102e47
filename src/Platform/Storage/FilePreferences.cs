using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SnackStack.Platform;

public enum PreferencesOpenStatus
{
    Opened,
    /// <summary>Another running game holds this data folder; the executable exits with code 4.</summary>
    InUse,
    /// <summary>The folder or its save cannot be read or created; nothing was touched.</summary>
    Unavailable,
}

/// <summary>What opening the save gave: the store, or why there is none (with a message for the player).</summary>
public sealed record PreferencesOpenResult(PreferencesOpenStatus Status, FilePreferences? Preferences, string Message);

/// <summary>
/// Checks one saved value as the save is opened: answers it as it is, a repaired value, or none when the key
/// is to take its default; <paramref name="problem"/> says what was wrong whenever the answer is not the value.
/// </summary>
public delegate object? SavedValueCheck(string key, object value, out string? problem);

/// <summary>
/// The save on disk: prefs.json in the data folder, a JSON object from key to integer or string.
/// Every flush replaces the file atomically (temporary file, sync, rename, then the folder synced), so a
/// crash leaves the old save or the new one, never half of each; the write happens in the flush itself or,
/// opened to write in the background, on a thread of its own right after it. The folder is locked while the
/// game runs. What is read at start is checked: a file that is no save is moved aside whole, a key of the
/// wrong type takes its default (a copy of the original kept aside).
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    public const string TempFileName = "prefs.json.tmp";

    /// <summary>A save past this size is damage: the game's own keys take a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How many backups of earlier games a new game keeps.</summary>
    public const int KeptBackups = 5;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, object> values;
    private readonly FileStream lockFile;
    private readonly ILog log;
    private readonly Action<string>? say;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private SaveWriter? background;
    private bool dirty;
    private volatile bool flushFailing;
    private bool disposed;

    private FilePreferences(string dataDir, FileStream lockFile, Dictionary<string, object> values, ILog log, Action<string>? say)
    {
        this.say = say;
        DataDir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
        TempPath = Path.Combine(dataDir, TempFileName);
        this.lockFile = lockFile;
        this.values = values;
        this.log = log;
        writer = new Utf8JsonWriter(buffer, WriterOptions);
    }

    public string DataDir { get; }
    public string FilePath { get; }
    internal string TempPath { get; }

    /// <summary>Runs between writing the temporary file and renaming it; tests throw here to stand for a crash.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>True while the last flush could not write the file; the changes are still held in memory.</summary>
    public bool FlushFailing => flushFailing;

    /// <summary>
    /// Opens the save of a data folder and takes the folder for this game. Never throws. Writing in the
    /// background, a flush returns before the disk has the save (the game's frames never wait for it);
    /// each write is still whole, and closing the store writes what waits.
    /// </summary>
    /// <param name="check">The game's rules for its keys, applied to what the file holds at start.</param>
    /// <param name="say">Where the player is told that saving stopped working, and that it works again.</param>
    public static PreferencesOpenResult Open(string dataDir, ILog log, bool writeInBackground = false,
        SavedValueCheck? check = null, Action<string>? say = null)
    {
        FileStream? lockFile = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            lockFile = TryLock(Path.Combine(dataDir, LockFileName));
            if (lockFile == null)
                return new PreferencesOpenResult(PreferencesOpenStatus.InUse, null,
                    $"The data folder {dataDir} is in use by another running game; close it first or pass another --data-dir.");

            File.Delete(Path.Combine(dataDir, TempFileName)); // an unfinished flush of a crashed run: the old save stands
            var values = Load(dataDir, log, check, out bool repaired);
            var prefs = new FilePreferences(dataDir, lockFile, values, log, say);
            // A save moved aside or repaired is replaced at once by a valid one, so the folder never holds a broken save.
            if (repaired) { prefs.dirty = true; prefs.Flush(); }
            if (writeInBackground) prefs.background = new SaveWriter(prefs.WriteInBackground);
            return new PreferencesOpenResult(PreferencesOpenStatus.Opened, prefs, $"Save opened in {dataDir}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            lockFile?.Dispose();
            return new PreferencesOpenResult(PreferencesOpenStatus.Unavailable, null,
                $"The save in {dataDir} cannot be opened: {e.Message}");
        }
    }

    private static FileStream? TryLock(string lockPath)
    {
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) for as long as the stream stays open;
            // the system drops it when the process dies, so a crash never leaves the folder locked.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return stream;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            return null;
        }
    }

    // EWOULDBLOCK on Linux; the sharing and lock violations on Windows.
    private static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static Dictionary<string, object> Load(string dataDir, ILog log, SavedValueCheck? check, out bool repaired)
    {
        string path = Path.Combine(dataDir, FileName);
        repaired = false;
        if (!File.Exists(path) && !Directory.Exists(path)) return new Dictionary<string, object>();
        repaired = true;
        var bytes = SaveFileReader.Read(path, MaxFileBytes, out string? problem);
        var wrongKeys = new List<string>();
        var values = bytes == null ? null : PreferencesJson.Parse(bytes, out problem, out wrongKeys);
        // The name a damaged save is kept under beside the repaired one; most saves need none.
        string Aside() => UniqueName(dataDir, $"{FileName}.corrupt-{Stamp()}");
        if (values == null)
        {
            string aside = Aside();
            if (Directory.Exists(path)) Directory.Move(path, Path.Combine(dataDir, aside));
            else File.Move(path, Path.Combine(dataDir, aside));
            log.Warning($"{FileName} is no save ({problem}); moved it aside as {aside} and started from defaults.");
            return new Dictionary<string, object>();
        }

        var problems = wrongKeys.ConvertAll(key => $"\"{key}\" holds neither an integer nor a string");
        if (check != null)
            foreach (var key in values.Keys.ToArray())
            {
                var value = check(key, values[key], out string? keyProblem);
                if (keyProblem == null) continue;
                if (value == null) values.Remove(key);
                else values[key] = value;
                problems.Add(keyProblem);
            }
        if (problems.Count == 0)
        {
            repaired = false;
            return values;
        }
        string kept = Aside();
        File.Copy(path, Path.Combine(dataDir, kept));
        foreach (var p in problems) log.Warning($"{FileName}: {p}.");
        log.Warning($"{FileName}: kept the other keys; the original file is kept aside as {kept}.");
        return values;
    }

    // ---- the store ----

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every key of the save with its value, as the game sees it now (a copy, for a state snapshot).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => values.ToList();

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>
    /// Writes every change to disk. Writing in the background, it hands a snapshot of the whole save to the
    /// writer and returns at once; the snapshot reaches the disk a moment later, and at the latest when the
    /// store is closed.
    /// </summary>
    public void Flush()
    {
        if (!dirty || disposed) return;
        writer.Reset(buffer);
        buffer.ResetWrittenCount();
        PreferencesJson.Write(writer, values);
        if (background != null)
        {
            background.Post(buffer.WrittenSpan.ToArray());
            dirty = false;
            return;
        }
        if (WriteFile(buffer.WrittenSpan)) dirty = false;
    }

    /// <summary>True when the save is written by a thread of its own (see <see cref="Open"/>).</summary>
    public bool WritesInBackground => background != null;

    /// <summary>Waits until every save handed to the background writer is on disk (or failed).</summary>
    /// <param name="retryFailed">Try a save that failed once more first, so the answer is about the disk as it is now.</param>
    public void WaitForWrites(bool retryFailed = false) => background?.WaitUntilIdle(retryFailed);

    // Temporary file, sync, rename: a crash at any point leaves the old save or the new one.
    private bool WriteFile(ReadOnlySpan<byte> bytes)
    {
        try
        {
            DurableWrite.Replace(DataDir, FilePath, TempPath, bytes, BeforeRename);
            if (flushFailing)
            {
                log.Info($"{FileName} is written again.");
                say?.Invoke($"progress is saved again in {FilePath}");
            }
            flushFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures, not once per save: the game saves on every change.
            if (!flushFailing)
            {
                log.Error($"Could not write {FilePath}: {e.Message}. Progress is kept in memory and written at the next save.");
                say?.Invoke($"progress could not be saved in {FilePath} ({e.Message}); the game plays on and tries again at every change");
            }
            flushFailing = true;
            return false;
        }
    }

    private bool WriteInBackground(byte[] bytes)
    {
        try { return WriteFile(bytes); }
        catch (Exception e)
        {
            // Nothing may end the writer: the save stays in memory and goes with the next one.
            log.Error($"Could not write {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Starts a new game: the current prefs.json is kept beside it as prefs.json.backup-&lt;UTC time&gt;
    /// and the store starts empty. Answers the backup's file name, or none when there was no save;
    /// when the old save cannot be moved the store is left as it was.
    /// </summary>
    public string? ResetProgress()
    {
        WaitForWrites();
        string? backup = null;
        if (File.Exists(FilePath))
        {
            try
            {
                backup = UniqueName(DataDir, $"{FileName}.backup-{Stamp()}");
                File.Move(FilePath, Path.Combine(DataDir, backup));
                FolderSync.Sync(DataDir);
                DropOldBackups();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not keep the old save as a backup ({e.Message}); progress was not reset.");
                return null;
            }
            log.Info($"Progress reset; the old save is kept as {backup}.");
        }
        values.Clear();
        dirty = true;
        Flush();
        return backup;
    }

    /// <summary>Writes what is pending and lets another game take the folder.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        background?.Stop(); // the folder stays ours until the last save is on disk
        disposed = true;
        writer.Dispose();
        lockFile.Dispose();
    }

    /// <summary>Lets the folder go without writing anything, as the system does when the game dies.</summary>
    internal void Abandon()
    {
        background?.Abandon();
        disposed = true;
        writer.Dispose();
        lockFile.Dispose();
    }

    // Backups are named by the time they were made ("-2" marks a second one in the same second), so that
    // their stamps and numbers order them oldest first.
    private void DropOldBackups()
    {
        string prefix = $"{FileName}.backup-";
        var backups = new List<(string Stamp, int N, string Name)>();
        foreach (var path in Directory.GetFiles(DataDir, prefix + "*"))
        {
            string name = Path.GetFileName(path), rest = name[prefix.Length..];
            int dash = rest.IndexOf('-');
            int n = dash >= 0 && int.TryParse(rest[(dash + 1)..], out int k) ? k : 1;
            backups.Add((dash >= 0 ? rest[..dash] : rest, n, name));
        }
        backups.Sort((x, y) => x.Stamp != y.Stamp ? string.CompareOrdinal(x.Stamp, y.Stamp) : x.N.CompareTo(y.N));
        for (int i = 0; i < backups.Count - KeptBackups; i++)
        {
            try { File.Delete(Path.Combine(DataDir, backups[i].Name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not remove the old backup {backups[i].Name}: {e.Message}");
            }
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static string UniqueName(string dir, string name)
    {
        string candidate = name;
        for (int n = 2; Taken(Path.Combine(dir, candidate)); n++) candidate = $"{name}-{n}";
        return candidate;
    }

    // A folder or a link moved aside holds its name as much as a file does.
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
