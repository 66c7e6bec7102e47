using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Ready once the saved money reaches <see cref="money"/>. Money pickups change no carried items, so a
/// waiting condition looks again only at the next change of what the player carries.
/// </summary>
public sealed class MoneyStartCondition : TutorialStartCondition
{
    [Setting] private int money;

    [Inject] private SaveDataManager saveData = null!;

    private PlayerMoveController? player;

    public override void Track(Transform arrow, PlayerMoveController player)
    {
        this.player = player;
        if (Balance < money) player.OnChangeStore += OnChangeStore;
        else Ready();
    }

    public override void ForceStop()
    {
        if (player != null) player.OnChangeStore -= OnChangeStore;
    }

    private void OnChangeStore()
    {
        if (Balance < money) return;
        ForceStop();
        Ready();
    }

    private int Balance => saveData.Money;
}
