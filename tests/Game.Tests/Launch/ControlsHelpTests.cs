/*
 * Keeps the --help output and the README in step by looking for the same control names in both;
 * the match is case-sensitive, so rewording either text can fail the test.
 */
namespace SnackStack.Game.Tests;

public class ControlsHelpTests
{
    [Fact]
    public void Help_names_the_keys_the_mouse_and_the_clicks_and_so_does_the_readme()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, SnackStack.Launcher.Run(["--help"], stdout, new StringWriter()));
        var help = stdout.ToString();
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        foreach (var text in new[] { help, readme })
        {
            Assert.Contains("W A S D", text);
            Assert.Contains("arrow keys", text);
            Assert.Contains("drag", text);
            Assert.Contains("click", text);
        }
    }
}
