using SnackStack.Platform;

namespace SnackStack.Balance;

/// <summary>The game's analytics as the balance run hears them: only the start and finish of a level matter.</summary>
internal sealed class LevelEvents : IAnalyticsReporter
{
    private readonly Action<int> started, finished;

    public LevelEvents(Action<int> started, Action<int> finished) => (this.started, this.finished) = (started, finished);

    public void Report(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (name is not ("level_start" or "level_finish")) return;
        int level = 0;
        foreach (var (key, value) in parameters)
            if (key == "level_number") level = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        (name == "level_start" ? started : finished)(level);
    }

    public void Send() { }
}

/// <summary>The game's log, kept small: a long run writes many lines, and only the failures are worth keeping.</summary>
internal sealed class CountingLog : ILog
{
    private const int Kept = 5;
    private readonly List<string> errors = new();

    public IReadOnlyList<string> Errors => errors;

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error && errors.Count < Kept) errors.Add(line);
    }
}
