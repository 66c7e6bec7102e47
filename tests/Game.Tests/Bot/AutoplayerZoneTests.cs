namespace SnackStack.Game.Tests.Bot;

/// <summary>The autoplayer in the Level 1 that grows: it buys every zone, and a restart keeps every payment.</summary>
public class AutoplayerZoneTests
{
    private static (TestGame Game, Autoplayer Bot) Play(float seconds, TestGame? before = null)
    {
        var game = new TestGame(seed: 1, save: before == null ? null : p => Copy(before.Preferences, p)).Load("Start");
        var bot = Autoplayer.Attach(game.World);
        // At the shop's own pace: boosters bring the money so fast that the level is left before the shelf and
        // the trash can are ever needed.
        bot.TakesBoosters = false;
        game.Host.RunSeconds(seconds);
        return (game, bot);
    }

    private static void Copy(Platform.MemoryPreferences from, Platform.MemoryPreferences to)
    {
        foreach (var (key, value) in from.Values)
        {
            if (value is int i) to.SetInt(key, i);
            else if (value is string s) to.SetString(key, s);
        }
    }

    [Fact]
    public void The_autoplayer_opens_every_zone_of_level_one_uses_the_showcase_and_the_trash_can_and_then_buys_level_two()
    {
        var (game, bot) = Play(0f);
        Assert.True(game.Host.RunUntil(() => bot.NextLevelsTaken >= 1, 900f), $"still in {game.ActiveScene}, {bot.Doing}");
        Assert.Equal(0, game.World.ErrorCount);
        var opened = game.Log.Lines.Where(l => l.Contains("Autoplayer: zone level1_")).ToList();
        Assert.Equal(7 + 4, opened.Count); // the shop's seven zones and the four worker pads
        Assert.True(bot.Shelved > 0, "nothing was shelved");
        Assert.True(bot.TrashTrips > 0, "the trash can was never used");
    }

    [Fact]
    public void A_restart_in_the_middle_of_level_one_restores_every_paid_zone_and_every_part_payment()
    {
        // Stopped the moment a zone is paid in part, once at least one zone is open.
        var (first, _) = Play(0f);
        Assert.True(first.Host.RunUntil(() => first.ActiveScene == "Level 1"
            && Zones(first) is var z && z.Exists(p => p.IsOpen) && z.Exists(p => !p.IsOpen && p.Paid > 0), 400f));
        var paid = Zones(first);

        var (again, bot) = Play(0f, first);
        bot.Detach();
        Assert.True(again.Host.RunUntil(() => again.ActiveScene == "Level 1", 10f));
        again.Host.RunFrames(2);
        Assert.Equal(paid, Zones(again));
    }

    /// <summary>Every zone of the level on show: its id, whether it is open, and what has been paid into it.</summary>
    private static List<(string Id, bool IsOpen, int Paid)> Zones(TestGame game) =>
        game.Find<LevelController>().OpenBuildTriggers
            .Select(z => (z.Id, z.IsOpen, z.NeedDrop == null ? 0 : z.PaidOf(z.NeedDrop)))
            .OrderBy(z => z.Id).ToList();
}

/// <summary>A finished shop while the autoplayer saves for the next level: the cash machine's ad, when there are ads.</summary>
public class AutoplayerCashMachineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saving_on_a_finished_shop_it_asks_the_cash_machine_only_when_the_game_has_an_ad_network(bool adNetwork)
    {
        var game = Workers.FullShopTests.FullShop();
        game.Ads.Exists = adNetwork;
        var bot = Autoplayer.Attach(game.World);
        bot.TakesBoosters = false;
        var hud = game.Find<LevelUIController>();
        float offerShown = 0;
        game.Host.Frame += world => { if (hud.IsNeedMoneyOpen) offerShown += world.DeltaTime; };

        game.Host.RunSeconds(120);

        Assert.Equal(0, game.World.ErrorCount);
        Assert.True(game.SaveData.Money < game.Find<LevelController>().NextLevelPrice, "it could already pay for the next level");
        if (adNetwork) Assert.True(bot.CashAds >= 1 && offerShown > 0, bot.Doing);
        else
        {
            // Without ads it does not stand at the machine's offer waiting for one: it serves the customers all along.
            Assert.Equal(0f, offerShown);
            Assert.True(bot.CustomersServed >= 10, $"{bot.CustomersServed} served; {bot.Doing}");
        }
    }
}
