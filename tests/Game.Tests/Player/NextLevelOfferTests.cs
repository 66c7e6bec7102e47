/*
 * Checks when collecting money makes the player show the next-level offer. The tests set a price
 * through level data, feed money in through AddToStore or the save, and read IsShowedNextLevel.
 */
using SnackStack.Game.Tests.Level;

namespace SnackStack.Game.Tests.Player;

public class NextLevelOfferTests
{
    private static LevelFixture WithPrice(int price, Recipe? toUnlock = null)
    {
        var f = new LevelFixture();
        f.Data(f.Level, $$"""{ "nextLevelPrice": {{price}} }""");
        if (toUnlock != null) f.OpenLater((toUnlock, 1));
        return f;
    }

    [Fact]
    public void The_receipt_that_reaches_the_price_offers_the_next_level()
    {
        var f = WithPrice(500).Start();
        f.Player.AddToStore(f.Money, 499, null);
        Assert.False(f.Player.IsShowedNextLevel);
        f.Player.AddToStore(f.Money, 1, null);
        Assert.True(f.Player.IsShowedNextLevel);
    }

    [Fact]
    public void Until_every_recipe_is_unlocked_the_offer_waits_for_a_later_receipt()
    {
        var soup = LevelFixture.Item("soup", 4);
        var f = WithPrice(500, LevelFixture.Recipe(LevelFixture.Item("tomato", 0), soup)).Start();
        f.Player.AddToStore(f.Money, 600, null);
        Assert.False(f.Player.IsShowedNextLevel);

        // Completing the order unlocks the last recipe, yet the 600 already held triggers nothing
        // by itself: the condition is looked at again on the next receipt, here of 1.
        f.Level.CompleteOrder(null!);
        Assert.False(f.Player.IsShowedNextLevel);
        f.Player.AddToStore(f.Money, 1, null);
        Assert.True(f.Player.IsShowedNextLevel);
    }

    [Fact]
    public void A_level_started_with_enough_saved_money_offers_at_once()
    {
        var f = WithPrice(500);
        // The saved balance has to be in place before Start, which makes the offer with no receipt
        // at all.
        f.Prefs.SetInt("money", 700);
        f.Start();
        Assert.True(f.Player.IsShowedNextLevel);
    }
}
