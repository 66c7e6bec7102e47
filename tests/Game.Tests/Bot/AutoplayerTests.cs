namespace SnackStack.Game.Tests.Bot;

/// <summary>The autoplayer on the real game: start scene, loading cover, Level 1 and on, from a fresh save.</summary>
public class AutoplayerTests
{
    [Fact]
    public void Ten_minutes_of_autoplay_from_a_fresh_save_serve_at_least_ten_customers_and_leave_a_consistent_save()
    {
        var game = new TestGame(seed: 1).Load("Start");
        var bot = Autoplayer.Attach(game.World);
        int servedBeforeThisLevel = 0, levelsLeft = 0;
        game.World.AfterFrame += () =>
        {
            // Leaving a level starts the order count afresh: remember how many were served before.
            if (bot.NextLevelsTaken == levelsLeft) return;
            levelsLeft = bot.NextLevelsTaken;
            servedBeforeThisLevel = bot.CustomersServed;
        };

        game.Host.RunSeconds(600f);

        Assert.True(bot.CustomersServed >= 10, $"served {bot.CustomersServed}, now {bot.Doing} in {game.ActiveScene}");
        Assert.Equal(0, game.World.ErrorCount);
        var prefs = game.Preferences;
        Assert.True(prefs.HasKey(SaveDataManager.MONEY));
        Assert.True(prefs.GetInt(SaveDataManager.MONEY, -1) >= 0);
        Assert.Equal(bot.CustomersServed - servedBeforeThisLevel, prefs.GetInt(SaveDataManager.COMPLETE_ORDERS_COUNT, 0));
        Assert.Equal(1 + bot.NextLevelsTaken, prefs.GetInt(SaveDataManager.LAST_LEVEL, 1));
        Assert.Contains(game.Analytics.All, e => e.Name == "level_start"
            && e.Parameters.Any(p => p.Key == "level_number" && Convert.ToInt32(p.Value) == 1));
    }
}
