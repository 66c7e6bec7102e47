namespace SnackStack.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The platform log: plain lines. The desktop log also writes game.log in the data folder.</summary>
public interface ILog
{
    void Write(LogLevel level, string line);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string line) => log.Write(LogLevel.Info, line);
    public static void Warning(this ILog log, string line) => log.Write(LogLevel.Warning, line);
    public static void Error(this ILog log, string line) => log.Write(LogLevel.Error, line);
}

public sealed class ConsoleLog : ILog
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string line) { lock (lines) lines.Add(line); }
    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}
