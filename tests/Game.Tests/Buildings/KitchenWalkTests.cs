using System.Numerics;
using SnackStack.Game.Tests.Level;
using SnackStack.Platform;

namespace SnackStack.Game.Tests.Buildings;

[Collection("Saved state")]
public class KitchenWalkTests
{
    private static readonly Vector2 Up = new(0, 1);

    [Fact]
    public void The_player_collects_at_a_producer_cooks_at_a_station_and_carries_the_dish_away()
    {
        var f = new LevelFixture(carriedStack: false);
        var juice = LevelFixture.CookingRecipe(f.Tomato, f.Juice, cookingTime: 2f);
        f.OpenFromStart(juice);
        // The output spot is at (0, 0, 4), the station at (0, 0, 10).
        var p = f.Producer("tomatoes", f.Tomato, capacity: 4, delay: 0.5f, at: new Vector3(-2, 0, 2));
        var station = f.Station("press", new Vector3(0, 0, 10), juice);
        var screen = f.ProduceScreen();
        f.Start();
        f.Host.RunSeconds(2.5f);
        Assert.Equal(4, p.Build.OutputCount);

        f.Walk(Up, 0.8f);
        f.Host.RunSeconds(0.7f);
        // The four ready ones, and at once a fifth: the building was full for longer than its period.
        Assert.Equal(5, f.Player.Store[f.Tomato]);
        Assert.Contains(f.Player, p.Output.CurrentCollected);

        // Standing on, it gets each new item as it is made; walking off, it is no longer served.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(6, f.Player.Store[f.Tomato]);
        f.Walk(Up, 1.2f);
        Assert.DoesNotContain(f.Player, p.Output.CurrentCollected);
        int carried = f.Player.Store[f.Tomato];

        f.Host.RunSeconds(0.6f);
        Assert.True(station.IsUsed);
        Assert.True(screen.Container.ActiveSelf);
        Assert.Equal(carried - 1, f.Player.Store[f.Tomato]);

        f.Host.RunSeconds(2.1f);
        Assert.Equal(1, f.Player.Store[f.Juice]);
        Assert.False(screen.Container.ActiveSelf);
        Assert.True(f.Player.IsCanMove);
        Assert.True(p.Build.OutputCount > 0);
    }
}
