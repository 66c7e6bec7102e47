/*
 * Pays the 10 money of the hire pad, checks that worker 0 alone is hired and takes an order, then
 * loads a second floor on a copy of the saved values to check that the paid zone is enough to hire
 * the worker again.
 */
namespace SnackStack.Game.Tests.Workers;

public class HiringTests
{
    [Fact]
    public void Paying_a_worker_pad_hires_its_worker_and_a_restart_finds_it_hired_without_a_save_key_of_its_own()
    {
        using var f = new WorkFloor(workers: 2, hirePad: true);
        var pad = f.Object("hire pad").GetComponent<OpenBuild>()!;
        var money = f.Level.MoneyDrop;
        f.Host.RunSeconds(1);
        Assert.All(f.Workers, w => Assert.False(w.IsHired));
        Assert.True(pad.OnInitBuild.HasListenerOn(f.Worker));
        var keysBefore = f.Game.Preferences.Values.Keys.ToHashSet();

        pad.AddToStore(money, 10, f.Game.Find<PlayerMoveController>());

        Assert.True(pad.IsOpen);
        // Except leaves the keys the payment added, so a key written for the hiring itself would
        // fail here.
        Assert.Equal([SaveDataManager.LEVEL_DROP_OBJECTS], f.Game.Preferences.Values.Keys.Except(keysBefore));
        Assert.True(f.Worker.IsHired);
        Assert.Equal(WorkerState.Idle, f.Worker.CurrentState);
        Assert.False(f.Workers[1].IsHired);
        f.Customer((f.Juice, 1));
        f.RunUntil(() => f.Worker.CurrentState == WorkerState.TakeStore, 20, "the new worker takes the order");

        // Shares the folder of f, which must still exist while this floor loads.
        var again = new WorkFloor(f);
        Assert.True(again.Worker.IsHired);
        Assert.Equal(WorkerState.Idle, again.Worker.CurrentState);
        Assert.False(again.Workers[1].IsHired);
        Assert.Equal(0, again.Workers[1].NonWorkerPointIndex);
        again.Customer((again.Juice, 1));
        again.RunUntil(() => again.Worker.CurrentState == WorkerState.TakeStore, 20, "the worker hired before the restart works");
    }
}
