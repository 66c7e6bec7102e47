/*
 * Passes argument arrays straight to BalanceOptions.Parse and checks what comes back: an options
 * object, or null together with an error text. Every test parses its own arguments, so none
 * depends on another having run. The last class checks Program.Seeds, which turns a list of seed
 * numbers into the words a report note uses.
 */
namespace SnackStack.Balance.Tests;

/// <summary>The balance tool's command line: what it takes, and the one message for what it refuses.</summary>
public class OptionsTests
{
    [Fact]
    public void No_arguments_play_32_seeds_of_levels_1_to_5_on_every_core()
    {
        var options = BalanceOptions.Parse([], out var error);
        Assert.NotNull(options);
        Assert.Null(error);
        // The job count is compared with the machine's own processor count, so the test holds on
        // any machine.
        Assert.Equal((32, 1, 5, Environment.ProcessorCount), (options.Seeds, options.FirstLevel, options.LastLevel, options.Jobs));
    }

    [Fact]
    public void Seeds_levels_jobs_and_the_report_folder_are_read()
    {
        var options = BalanceOptions.Parse(["--seeds", "8", "--levels", "2-4", "--jobs", "3", "--out", "r", "--max-minutes", "25"], out _);
        Assert.NotNull(options);
        Assert.Equal((8, 2, 4, 3, "r", 25), (options.Seeds, options.FirstLevel, options.LastLevel, options.Jobs, options.OutDir, options.MaxMinutes));
        // Both ends count: levels 2-4 are 2, 3 and 4, so 4 - 2 + 1 = 3.
        Assert.Equal(3, options.LevelCount);
    }

    [Fact]
    public void Seeds_may_be_a_range_to_play_some_again()
    {
        var options = BalanceOptions.Parse(["--seeds", "9-12"], out _);
        Assert.Equal((9, 12, 4), (options!.FirstSeed, options.LastSeed, options.Seeds));
        // A plain number is a count that starts from seed 1, so "5" means seeds 1 to 5, while
        // "9-12" above names the seeds themselves.
        Assert.Equal((1, 5), (BalanceOptions.Parse(["--seeds", "5"], out _)!.FirstSeed, BalanceOptions.Parse(["--seeds", "5"], out _)!.LastSeed));
    }

    [Fact]
    public void One_level_may_be_given_alone()
    {
        var options = BalanceOptions.Parse(["--levels", "3"], out _);
        Assert.Equal((3, 3), (options!.FirstLevel, options.LastLevel));
    }

    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--seeds", "-4")]
    [InlineData("--seeds", "ten")]
    [InlineData("--seeds", "")]
    [InlineData("--levels", "4-2")]
    [InlineData("--levels", "0-3")]
    [InlineData("--levels", "1-2-3")]
    [InlineData("--levels", "1-")]
    [InlineData("--seeds", "5-2")]
    [InlineData("--seeds", "1-10001")]
    [InlineData("--jobs", "0")]
    [InlineData("--max-minutes", "601")]
    [InlineData("--colour", "red")]
    public void A_bad_value_or_an_unknown_option_is_refused_with_a_message_that_names_it(string name, string value)
    {
        Assert.Null(BalanceOptions.Parse([name, value], out var error));
        // Only the option's name is looked for, so the rest of the message may be reworded; the
        // test below pins its message in full.
        Assert.Contains(name, error);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        Assert.Null(BalanceOptions.Parse(["--seeds"], out var error));
        Assert.Equal("--seeds needs a value", error);
    }
}

/// <summary>How the report names the seeds a note is about.</summary>
public class SeedListTests
{
    [Fact]
    public void Runs_of_seeds_are_written_as_ranges()
    {
        Assert.Equal("seed 4", Program.Seeds([4]));
        // The seeds come unsorted: in order they are 1, 2, 3, 7, 9, 10, and neighbours one apart
        // join into a range while 7 stands alone.
        Assert.Equal("seeds 1-3, 7, 9-10", Program.Seeds([9, 2, 1, 3, 7, 10]));
    }
}
