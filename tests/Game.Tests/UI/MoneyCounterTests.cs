using SnackStack.Game.Tests.Level;

namespace SnackStack.Game.Tests.UI;

public class MoneyCounterTests
{
    /// <summary>The numbers the counter shows at the end of each frame after a counted refresh, until it settles.</summary>
    private static List<int> CountedFrames(HudFixture f, int to)
    {
        f.Level.Prefs.SetInt("money", to);
        f.Hud.FillMoney(true);
        var shown = new List<int>();
        while (f.Hud.IsMoneyCounting)
        {
            f.Host.Step();
            shown.Add(int.Parse(f.MoneyText.Content));
        }
        return shown;
    }

    private static HudFixture WithMoney(int money)
    {
        var f = new HudFixture();
        f.Level.Prefs.SetInt("money", money);
        return f.Start();
    }

    public static TheoryData<int, int, int[]> Counts => new()
    {
        // Steps of 300 / 50 = 6, one per frame; the 50th frame writes 1294 and at once the balance.
        { 1000, 1300, Enumerable.Range(0, 49).Select(i => 1000 + 6 * i).Append(1300).ToArray() },
        // A small change counts by 1; the 8 is overwritten by the final value in the same frame.
        { 10, 7, new[] { 10, 9, 7 } },
        { 5, 5, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_counter_counts_frame_by_frame_and_ends_exactly_on_the_balance(int from, int to, int[] frames)
    {
        var f = WithMoney(from);
        Assert.Equal(from.ToString(), f.MoneyText.Content);

        Assert.Equal(frames, CountedFrames(f, to));
        Assert.Equal(to.ToString(), f.MoneyText.Content);
    }

    [Fact]
    public void A_new_count_starts_from_the_number_on_show()
    {
        var f = WithMoney(1000);
        f.Level.Prefs.SetInt("money", 1300);
        f.Hud.FillMoney(true);
        f.Host.RunFrames(10);
        Assert.Equal("1054", f.MoneyText.Content);

        var frames = CountedFrames(f, 1000);
        Assert.Equal(new[] { 1054, 1053, 1052 }, frames.Take(3));
        Assert.Equal(1000, frames[^1]);
    }

    [Fact]
    public void Money_received_shows_at_once_and_money_paid_counts_down()
    {
        var f = WithMoney(200);
        f.Level.Player.AddToStore(f.Level.Money, 50, null);
        Assert.Equal("250", f.MoneyText.Content);

        f.Level.Player.RemoveFromStore(f.Level.Money, 150, true);
        Assert.Equal("250", f.MoneyText.Content);
        Assert.True(f.Host.RunUntil(() => !f.Hud.IsMoneyCounting, 2f));
        Assert.Equal("100", f.MoneyText.Content);

        // A receipt in the middle of a count ends the count on the true balance.
        f.Level.Player.RemoveFromStore(f.Level.Money, 100, true);
        f.Host.RunFrames(5);
        f.Level.Player.AddToStore(f.Level.Money, 30, null);
        f.Host.RunFrames(120);
        Assert.Equal("30", f.MoneyText.Content);
    }
}
