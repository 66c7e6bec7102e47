using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SnackStack.Platform.Tests.Window;

/// <summary>
/// A display for the window test: the one the session has, else a private Xvfb started for the test and
/// stopped after it. None where neither exists.
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process? xvfb;
    private readonly string? previousDisplay;

    private XServer(Process? xvfb, string display, string? previous)
    {
        this.xvfb = xvfb;
        Display = display;
        previousDisplay = previous;
    }

    public string Display { get; }

    /// <summary>A display to open windows on, or none with the reason.</summary>
    public static XServer? Find(out string why)
    {
        why = "";
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new XServer(null, current, current);
        string? binary = FindOnPath("Xvfb");
        if (binary == null)
        {
            why = "no X server: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Xvfb writes its display number to this descriptor once it accepts clients: no polling needed. It must not
        // reset when a test's window closes: on a busy machine the next test's window would knock while it resets.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "800x1400x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var process = Process.Start(start);
        if (process == null) { why = "Xvfb did not start"; return null; }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            why = "Xvfb started but offered no display";
            return null;
        }
        string display = ":" + line.Result.Trim();
        // The window library reads the C environment, not .NET's copy of it.
        SetEnv("DISPLAY", display);
        return new XServer(process, display, null);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void SetEnv(string name, string? value)
    {
        if (value == null) unsetenv(name); else setenv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);

    public void Dispose()
    {
        if (xvfb == null) return;
        SetEnv("DISPLAY", previousDisplay);
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}
