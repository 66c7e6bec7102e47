using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>Queues analytics events and sends them on request.</summary>
public interface IAnalyticsReporter
{
    /// <summary>Queues an event; the parameters keep the order given.</summary>
    void Report(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends everything queued now.</summary>
    void Send();
}

/// <summary>One event as reported: its name, parameters in order, and when it happened (UTC).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, DateTime Time)
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>The line analytics.jsonl holds: {"name": "...", "params": {...}, "time": "2026-12-22T23:01:02.345Z"}.</summary>
    public string ToJsonLine()
    {
        var line = new StringBuilder(96);
        line.Append("{\"name\": ").Append(Quote(Name)).Append(", \"params\": {");
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(Quote(Parameters[i].Key)).Append(": ").Append(Value(Parameters[i].Value));
        }
        line.Append("}, \"time\": ")
            .Append(Quote(Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)))
            .Append('}');
        return line.ToString();
    }

    private static string Quote(string text) => "\"" + Encoder.Encode(text) + "\"";

    private static string Value(object? value) => value switch
    {
        null => "null",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        int or long or short or byte or uint or ulong or ushort or sbyte => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        float f when float.IsFinite(f) => f.ToString("R", CultureInfo.InvariantCulture),
        double d when double.IsFinite(d) => d.ToString("R", CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        _ => Quote(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>A copy of the parameters in order; a key given twice keeps its first place and its last value.</summary>
    internal static KeyValuePair<string, object>[] CopyParameters(IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (parameters == null || parameters.Count == 0) return [];
        var copy = new List<KeyValuePair<string, object>>(parameters.Count);
        foreach (var p in parameters)
        {
            int at = copy.FindIndex(c => c.Key == p.Key);
            if (at >= 0) copy[at] = p;
            else copy.Add(p);
        }
        return copy.ToArray();
    }
}

/// <summary>
/// The desktop reporter: events wait in memory and each send appends them to analytics.jsonl in the
/// data folder, one JSON line each. It also sends when the queue grows long and when disposed at exit.
/// </summary>
public sealed class FileAnalyticsReporter : IAnalyticsReporter, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int AutoSendCount = 32;

    private readonly List<AnalyticsEvent> queue = new();
    private readonly ILog log;
    private readonly Func<DateTime> utcNow;
    private bool sendFailing;

    public FileAnalyticsReporter(string dataDir, ILog log, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataDir, FileName);
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }
    public int QueuedCount => queue.Count;

    public void Report(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        queue.Add(new AnalyticsEvent(name ?? "", AnalyticsEvent.CopyParameters(parameters), utcNow()));
        if (queue.Count >= AutoSendCount) Send();
    }

    public void Send()
    {
        if (queue.Count == 0) return;
        var text = new StringBuilder();
        foreach (var e in queue) text.Append(e.ToJsonLine()).Append('\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            queue.Clear();
            sendFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events stay queued and go with the next send.
            if (!sendFailing) log.Warning($"Could not write {FilePath}: {e.Message}; events stay queued.");
            sendFailing = true;
        }
    }

    public void Dispose() => Send();
}

/// <summary>Keeps reported and sent events in memory, for tests.</summary>
public sealed class MemoryAnalyticsReporter : IAnalyticsReporter
{
    private readonly List<AnalyticsEvent> queued = new();
    private readonly List<AnalyticsEvent> sent = new();

    public IReadOnlyList<AnalyticsEvent> Queued => queued;
    public IReadOnlyList<AnalyticsEvent> Sent => sent;
    public int SendCount { get; private set; }

    /// <summary>Every event reported so far, sent or not, in order.</summary>
    public IEnumerable<AnalyticsEvent> All => sent.Concat(queued);

    public void Report(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        queued.Add(new AnalyticsEvent(name ?? "", AnalyticsEvent.CopyParameters(parameters), DateTime.UtcNow));

    public void Send()
    {
        SendCount++;
        sent.AddRange(queued);
        queued.Clear();
    }
}
