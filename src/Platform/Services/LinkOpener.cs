using System.ComponentModel;
using System.Diagnostics;

namespace SnackStack.Platform;

public interface ILinkOpener
{
    /// <summary>Opens an http, https or file link; false (with a log line) for anything else or when it fails.</summary>
    bool Open(string url);
}

/// <summary>Which links the game may open: http, https and file, nothing that a handler could run.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty link"; return false; }
        if (url.Any(char.IsControl)) { reason = "control characters in the link"; return false; }
        // On Unix a bare path parses as a file link; only text that names its scheme is a link.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            reason = "not an absolute link";
            return false;
        }
        if (uri.Scheme is not ("http" or "https" or "file")) { reason = $"scheme '{uri.Scheme}' is not allowed"; return false; }
        reason = "";
        return true;
    }

    /// <summary>"file:///" joined with an absolute path gives four slashes; the opener wants three.</summary>
    public static string Normalize(string url)
    {
        const string prefix = "file:///";
        if (!url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return url;
        return prefix + url[prefix.Length..].TrimStart('/');
    }
}

/// <summary>Starts a process; replaced in tests so nothing is launched.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info)
    {
        // Not waited for: the opener may take a moment, and the game goes on meanwhile.
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Opens links with the desktop's opener (xdg-open). The link is its one argument and no shell is
/// involved, so nothing in a link can become a command.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public const string Opener = "xdg-open";

    private readonly ILog log;
    private readonly IProcessStarter starter;

    public DesktopLinkOpener(ILog log, IProcessStarter? starter = null)
    {
        this.log = log;
        this.starter = starter ?? new SystemProcessStarter();
    }

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out string reason))
        {
            log.Warning($"Refused to open a link ({reason}): {Shorten(url)}");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(LinkPolicy.Normalize(url));
        try
        {
            starter.Start(info);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {Shorten(url)} with {Opener}: {e.Message}");
            return false;
        }
    }

    // A link never writes more than one log line, nor a very long one.
    private static string Shorten(string? url)
    {
        if (url == null) return "";
        string shown = new(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return shown.Length <= 200 ? shown : shown[..200] + "...";
    }
}

/// <summary>Records the links it is asked to open, with the same refusals as the desktop opener.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = new();
    private readonly List<string> refused = new();

    public IReadOnlyList<string> Opened => opened;
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out _))
        {
            refused.Add(url ?? "");
            return false;
        }
        opened.Add(url);
        return true;
    }
}
