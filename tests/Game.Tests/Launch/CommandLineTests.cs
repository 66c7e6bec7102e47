/*
 * Tests how command-line words become run options, mostly through CommandLine.Parse, which starts
 * no game. A good line gives options, and a bad one gives null together with a message. The help
 * test goes through Launcher.Run instead, because it checks the printed text and the exit code.
 */
using SnackStack;

namespace SnackStack.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row is a whole command line. Besides bad values, the rows cover a missing value, an
    /// option given twice, a wrong letter case, a value given to a plain switch, and stray words.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--content", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--game-seconds", "1e30")]
    [InlineData("--game-seconds", "86400.5")]
    [InlineData("--game-seconds", "NaN")]
    [InlineData("--game-seconds", "Infinity")]
    [InlineData("--frames", "10000001")]
    [InlineData("--frames", "+5")]
    [InlineData("--frames", "5", "--frames", "6")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--ads", "maybe")]
    [InlineData("--ads", "")]
    [InlineData("--ads")]
    [InlineData("@args.txt")]
    [InlineData("stray")]
    [InlineData("-x")]
    [InlineData("--HEADLESS")]
    [InlineData("--stats=yes")]
    [InlineData("--frames")]
    [InlineData("--data-dir", "--frames", "5")]
    [InlineData("--frames", "5", "extra")]
    public void Empty_out_of_range_or_unknown_values_are_bad_arguments(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Every_option_is_read_into_the_run_options()
    {
        // The frames and seconds are the largest allowed; 10000001 and 86400.5 are refused above.
        // The seed -7 shows that a leading minus is taken as a value, while a word such as
        // --headless is not.
        var o = CommandLine.Parse(["--data-dir", "/tmp/x", "--headless", "--frames", "10000000", "--game-seconds", "86400",
            "--bot", "--seed", "-7", "--ads", "close", "--stats", "--reset-progress"], out var error);
        Assert.True(o != null, error);
        // SeedGiven is kept apart from Seed, so a run can tell a chosen seed from the default.
        Assert.Equal(("/tmp/x", true, 10_000_000, 86_400.0, true, -7, true, AdsPolicy.Close, true, true),
            (o.DataDir, o.Headless, o.Frames, o.GameSeconds, o.Bot, o.Seed, o.SeedGiven, o.Ads, o.Stats, o.ResetProgress));
    }

    [Fact]
    public void A_value_may_follow_its_option_after_an_equals_sign_and_h_asks_for_help()
    {
        // Only the first equals sign separates, so the folder keeps its own and reads as /tmp/a=b.
        // A colon separates as well.
        var o = CommandLine.Parse(["--frames=5", "--seed=-3", "--data-dir=/tmp/a=b", "--ads:none", "--headless"], out var error);
        Assert.True(o != null, error);
        Assert.Equal((5, -3, "/tmp/a=b", AdsPolicy.None), (o.Frames, o.Seed, o.DataDir, o.Ads));
        Assert.True(CommandLine.Parse(["-h"], out _)!.Help);
    }

    [Theory]
    [InlineData("watch", AdsPolicy.Watch)]
    [InlineData("close", AdsPolicy.Close)]
    [InlineData("fail", AdsPolicy.Fail)]
    [InlineData("none", AdsPolicy.None)]
    public void The_ads_policy_is_one_of_four_and_watch_by_default(string value, AdsPolicy policy)
    {
        Assert.Equal(policy, CommandLine.Parse(["--ads", value], out _)!.Ads);
        // With no option at all the parse still succeeds, and the policy is Watch.
        Assert.Equal(AdsPolicy.Watch, CommandLine.Parse([], out _)!.Ads);
    }

    [Fact]
    public void Help_lists_every_option_its_ranges_and_the_exit_codes()
    {
        // Help must go to the first writer, the normal output, and return 0.
        var o = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--help"], o, new StringWriter()));
        string help = o.ToString();
        // Besides the option names, the list holds pieces of the ranges and exit codes, so a
        // changed limit has to be changed in the help too.
        foreach (var option in new[] { "--data-dir", "--content", "--headless", "--frames", "--game-seconds", "--bot", "--seed",
                     "--ads", "--screenshot", "--stats", "--reset-progress", "--help", "1 to 10000000", "at most 86400", "exit codes", "5 progress could not be saved" })
            Assert.Contains(option, help);
    }
}
