/*
 * Checks that once ResetToNextLevel has been called, later receipts and hand-overs in the old
 * level leave no trace in the save. One test runs three kinds of late activity, then inspects the
 * save and a restarted game.
 */
using SnackStack.Game.Tests.Level;

namespace SnackStack.Game.Tests.Player;

public class LeavingLevelTests
{
    [Theory]
    [InlineData("an item received")]
    [InlineData("an item handed over")]
    [InlineData("money received")]
    public void What_the_old_level_does_behind_the_cover_never_reaches_the_next_level(string behindTheCover)
    {
        var f = new LevelFixture();
        var press = f.Add("press").AddComponent<Receiver>();
        f.Start();
        // Items and money are present before the reset, so the zeros below also prove that it
        // clears them.
        f.Save.Money = 40;
        f.Player.AddToStore(f.Tomato, 3, null);

        f.Level.ResetToNextLevel();
        switch (behindTheCover)
        {
            case "an item received": f.Player.AddToStore(f.Bread, 2, null); break;
            case "an item handed over":
                press.Wants[f.Tomato] = 1;
                f.Player.MarkGiveDrop(press, true);
                break;
            case "money received": f.Player.AddToStore(f.Money, 25, null); break;
        }
        // The hand-over needs running time to take place.
        f.Host.RunSeconds(1f);

        Assert.Empty(f.Save.PlayerStore);
        Assert.Equal(0, f.Save.Money);
        var next = f.Restart();
        Assert.Equal(2, next.Save.LastLevel);
        Assert.Equal(0, next.Player.Store.TotalCount);
        Assert.Equal(0, next.Save.Money);
    }
}
