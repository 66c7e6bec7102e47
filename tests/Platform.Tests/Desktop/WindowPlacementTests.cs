using SnackStack.Platform.Raylib;

namespace SnackStack.Platform.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly ScreenArea FullHd = new(0, 0, 1920, 1080);

    [Theory]
    [InlineData(1920, 1080, 530, 943)]   // the game's 720x1280 would not fit: about 90% of the height
    [InlineData(1920, 1040, 510, 907)]   // a desktop with a 40-pixel panel
    [InlineData(2560, 1600, 720, 1280)]  // room enough: the game's own size, no larger
    [InlineData(800, 600, 287, 511)]
    public void The_first_window_takes_about_nine_tenths_of_the_usable_height_in_the_game_s_aspect(int screenW, int screenH, int w, int h)
    {
        var screen = new ScreenArea(0, 0, screenW, screenH);
        var first = WindowPlacement.FirstOn(screen, 720, 1280);
        Assert.Equal((w, h), (first.Width, first.Height));
        Assert.True(first.FitsOn([screen]), $"{first} on {screen}");
        Assert.Equal(screenW / 2, first.X + first.Width / 2, 1.0);
    }

    [Theory]
    [InlineData(300, 40, 600, 1000, true)]
    [InlineData(300, 40, 600, 1100, false)]   // taller than the screen now
    [InlineData(2400, 100, 600, 900, false)]  // on a monitor that is gone
    [InlineData(-50, 100, 600, 900, false)]
    [InlineData(300, 0, 600, 900, true)]      // right under the top edge: a bare X server draws no title bar
    [InlineData(300, -10, 600, 900, false)]   // partly above the top of the screen
    [InlineData(300, 40, 100, 900, false)]    // smaller than the window may be
    public void A_remembered_window_is_used_only_while_it_still_fits_a_screen(int x, int y, int w, int h, bool fits) =>
        Assert.Equal(fits, new WindowPlacement(x, y, w, h, false).FitsOn([FullHd]));

    [Fact]
    public void The_window_is_remembered_in_window_json_and_read_back_as_it_was()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var placement = new WindowPlacement(310, 42, 600, 1000, true);
        Assert.True(placement.Save(dir.Path, log));
        Assert.Equal(placement, WindowPlacement.Load(dir.Path, log));
        Assert.Contains("\"fullScreen\": true", File.ReadAllText(Path.Combine(dir.Path, "window.json")));
        Assert.False(File.Exists(Path.Combine(dir.Path, "window.json.tmp")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": \"wide\"}")]
    public void A_window_file_that_cannot_be_read_gives_the_first_size_and_one_log_line(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "window.json"), text);
        var log = new MemoryLog();
        Assert.Null(WindowPlacement.Load(dir.Path, log));
        Assert.Single(log.Lines, l => l.Contains("window.json"));
        Assert.Null(WindowPlacement.Load(Path.Combine(dir.Path, "nowhere"), log));
    }
}
