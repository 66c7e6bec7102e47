/*
 * Lets the autoplayer play from the start scene and checks that it hires all four workers of Level
 * 1, putting an affordable worker pad before other zones. A hook after each frame remembers a pad
 * the money covers, and a listener on every zone judges each purchase against it.
 */
namespace SnackStack.Game.Tests.Bot;

/// <summary>The autoplayer hires the workers of Level 1 as soon as it can pay for them.</summary>
public class AutoplayerHiringTests
{
    [Fact]
    public void The_autoplayer_hires_every_worker_of_level_one_buying_a_pad_it_can_pay_before_any_other_zone()
    {
        var game = new TestGame(seed: 1).Load("Start");
        var bot = Autoplayer.Attach(game.World);
        Assert.True(game.Host.RunUntil(() => game.ActiveScene == "Level 1", 10f));
        var level = game.Find<LevelController>();
        var workers = level.Workers.ToList();
        // A pad is recognised by its wiring: its build event has one of the workers as listener.
        var pads = level.OpenBuildTriggers.Where(z => workers.Any(w => z.OnInitBuild.HasListenerOn(w))).ToList();
        Assert.Equal(4, pads.Count);

        OpenBuild? affordable = null;
        var bought = new List<string>();
        foreach (var zone in level.OpenBuildTriggers)
        {
            var z = zone;
            z.OnBuild.AddListener(() =>
            {
                bought.Add(z.Id);
                // While a pad is remembered, buying any pad passes, not just that one.
                Assert.True(affordable == null || pads.Contains(z), $"bought {z.Id} while {affordable?.Id} was affordable");
                if (ReferenceEquals(z, affordable)) affordable = null;
            });
        }
        game.World.AfterFrame += () =>
        {
            // A remembered pad stays until it is bought, even if the money drops meanwhile.
            if (affordable != null || game.ActiveScene != "Level 1") return;
            int money = game.SaveData.Money;
            affordable = pads.FirstOrDefault(p => p.IsOffered && !p.IsOpen && p.NeedDropCount(level.MoneyDrop) <= money);
        };

        Assert.True(game.Host.RunUntil(() => workers.All(w => w.IsHired) || game.ActiveScene != "Level 1", 600f),
            $"hired {workers.Count(w => w.IsHired)} of 4; doing {bot.Doing}");
        Assert.All(workers, w => Assert.True(w.IsHired, w.Name));
        Assert.Equal(0, game.World.ErrorCount);
    }
}
