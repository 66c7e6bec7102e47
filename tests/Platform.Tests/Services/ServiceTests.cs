/*
 * Checks three services that reach outside the game: analytics, the log file and the opening of
 * links. The analytics tests follow events from Report, which queues them, through Send, which
 * writes them out or moves them to the sent list. The log test reads the file while the log is
 * still open, and the link tests put a fake process starter behind DesktopLinkOpener, so no
 * program is launched.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;

namespace SnackStack.Platform.Tests;

public sealed class AnalyticsReporterTests : IDisposable
{
    private readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    private static KeyValuePair<string, object> P(string key, object value) => new(key, value);

    [Fact]
    public void Sending_appends_one_json_line_per_queued_event_with_parameters_in_order()
    {
        var clock = new DateTime(2026, 12, 22, 23, 1, 2, 345, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so moving clock forward later changes
        // the time the reporter sees.
        var analytics = new FileAnalyticsReporter(folder.Path, new MemoryLog(), () => clock);

        analytics.Report("video_ads_started", [P("placement", "need_money"), P("ad_type", "rewarded")]);
        analytics.Report("level_start", [P("level_number", 2)]);
        Assert.False(File.Exists(folder.File("analytics.jsonl")));   // queued, not sent
        analytics.Send();
        clock = clock.AddSeconds(1);
        analytics.Report("tutorial", [P("step_name", "Cook a \"burger\"")]);
        analytics.Send();
        // The queue is empty by now, so this second Send must add nothing; the exact text below
        // would show a repeated line.
        analytics.Send();

        Assert.Equal(
            "{\"name\": \"video_ads_started\", \"params\": {\"placement\": \"need_money\", \"ad_type\": \"rewarded\"}, \"time\": \"2026-12-22T23:01:02.345Z\"}\n" +
            "{\"name\": \"level_start\", \"params\": {\"level_number\": 2}, \"time\": \"2026-12-22T23:01:02.345Z\"}\n" +
            "{\"name\": \"tutorial\", \"params\": {\"step_name\": \"Cook a \\\"burger\\\"\"}, \"time\": \"2026-12-22T23:01:03.345Z\"}\n",
            File.ReadAllText(folder.File("analytics.jsonl")));
        // Each line has to parse as a document by itself, which also proves that the escaped
        // quotes in the step name are valid JSON.
        foreach (var line in File.ReadAllLines(folder.File("analytics.jsonl")))
            using (JsonDocument.Parse(line)) { }
    }

    [Fact]
    public void The_memory_reporter_keeps_what_was_queued_and_what_was_sent()
    {
        var analytics = new MemoryAnalyticsReporter();
        analytics.Report("video_ads_available", [P("ad_type", "interstitial"), P("placement", "rate_us")]);
        analytics.Send();
        analytics.Report("video_ads_watch", [P("ad_type", "interstitial"), P("placement", "rate_us")]);

        var sent = Assert.Single(analytics.Sent);
        Assert.Equal(["ad_type", "placement"], sent.Parameters.Select(p => p.Key));
        Assert.Equal("video_ads_watch", Assert.Single(analytics.Queued).Name);
    }
}

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_line_is_in_game_log_as_soon_as_it_is_written()
    {
        var echo = new MemoryLog();
        var log = new FileLog(folder.Path, echo);
        log.Info("[Velmora] Inter was shown");
        log.Error("Ad callback failed");

        string text = folder.ReadShared("game.log");   // still open: nothing waits for a close
        Assert.Contains("INFO  [Velmora] Inter was shown\n", text);
        Assert.Contains("ERROR Ad callback failed\n", text);
        // The echo gets the bare messages, without the level that the file puts in front.
        Assert.Equal(["[Velmora] Inter was shown", "Ad callback failed"], echo.Lines);
        log.Dispose();
    }
}

public sealed class LinkOpenerTests
{
    private sealed class FakeStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Fail;
        public void Start(ProcessStartInfo info)
        {
            // The call is recorded before the throw, so Started counts attempts, failed ones
            // included.
            Started.Add(info);
            if (Fail != null) throw Fail;
        }
    }

    /// <summary>
    /// The second case holds spaces and shell characters that must arrive untouched as one
    /// argument. The fourth has four slashes after the scheme and is expected to come out with
    /// three.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=snack.stack&hl=es", "https://play.example.org/store/apps/details?id=snack.stack&hl=es")]
    [InlineData("http://example.org/a b;rm -rf ~ $(reboot)", "http://example.org/a b;rm -rf ~ $(reboot)")]
    [InlineData("file:///opt/snackstack/content/privacy.html", "file:///opt/snackstack/content/privacy.html")]
    [InlineData("file:////opt/snackstack/content/terms.html", "file:///opt/snackstack/content/terms.html")]
    public void Opens_web_and_file_links_with_the_link_as_the_one_argument(string url, string argument)
    {
        var starter = new FakeStarter();
        var opener = new DesktopLinkOpener(new MemoryLog(), starter);

        Assert.True(opener.Open(url));

        var info = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", info.FileName);
        // With no shell and a filled ArgumentList, nothing splits or expands the link. Arguments
        // has to stay empty, since Process.Start throws when both are set.
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Besides other schemes, the cases cover a bare path, text that looks like an option, an https
    /// link with a line break inside and the empty string. Both openers must refuse the same links.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:team@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("")]
    public void Refuses_every_other_link_with_one_log_line(string url)
    {
        var starter = new FakeStarter();
        var log = new MemoryLog();
        var opener = new DesktopLinkOpener(log, starter);
        var recording = new RecordingLinkOpener();

        Assert.False(opener.Open(url));
        Assert.False(recording.Open(url));

        Assert.Empty(starter.Started);
        Assert.StartsWith("Refused to open a link", Assert.Single(log.Lines));
        Assert.Empty(recording.Opened);
    }

    [Fact]
    public void A_missing_opener_is_a_log_line_not_a_crash()
    {
        var log = new MemoryLog();
        // Process.Start throws Win32Exception when it cannot find the program, and 2 is the Linux
        // error number for a missing file. Open has to catch it and answer false.
        var opener = new DesktopLinkOpener(log, new FakeStarter { Fail = new Win32Exception(2, "No such file or directory") });
        Assert.False(opener.Open("https://example.org"));
        Assert.Contains("xdg-open", Assert.Single(log.Lines));
    }
}
