using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Walking among others: a walking worker steps aside from the workers and the player ahead of it, so
/// they pass each other instead of walking through one another. It only ever steps onto walkable floor and
/// never stops for anyone, so nobody can block a doorway.
/// </summary>
public sealed partial class Worker
{
    /// <summary>Centre distance below which a walker steps aside.</summary>
    private const float PersonalSpace = 1.6f;

    /// <summary>Sideways speed at its strongest, as a share of the walking speed.</summary>
    private const float SideStepShare = 1f;

    [Inject(Optional = true)] private PlayerMoveController? player;

    private NavGrid? grid;

    private void StepAside()
    {
        if (pathAgent == null || levelController == null || pathAgent.HasArrived) return;
        var v = pathAgent.Velocity;
        var forward = new Vector2(v.X, v.Z);
        float speedNow = forward.Length();
        if (speedNow < 0.01f) return;
        forward /= speedNow;
        var right = new Vector2(forward.Y, -forward.X);
        var at = Transform.Position;
        var here = new Vector2(at.X, at.Z);

        float push = 0f;
        // By index: a foreach over the read-only list would box its enumerator every frame of every worker.
        var workers = levelController.Workers;
        for (int i = 0; i < workers.Count; i++)
        {
            var other = workers[i];
            if (!ReferenceEquals(other, this) && other.IsActiveAndEnabled) push += SideOf(other.Transform.Position, other.workerIndex);
        }
        if (player != null && player.IsActiveAndEnabled) push += SideOf(player.Transform.Position, -1);
        if (push == 0f) return;

        float step = Math.Clamp(push, -1f, 1f) * SideStepShare * speedNow * World.DeltaTime;
        var to = here + right * step;
        var next = new Vector3(to.X, at.Y, to.Y);
        grid ??= World.Navigation.FindNavGrid(GameObject.Scene);
        if (grid != null && !grid.IsWalkable(next)) return;
        Transform.Position = next;

        // How strongly, and to which side (positive: right), to step away from someone ahead or beside.
        float SideOf(Vector3 position, int otherIndex)
        {
            var d = new Vector2(position.X - here.X, position.Z - here.Y);
            float dist = d.Length();
            if (dist >= PersonalSpace) return 0f;
            float ahead = Vector2.Dot(d, forward);
            if (ahead < -0.2f * dist) return 0f; // behind: its own business
            float side = Vector2.Dot(d, right);
            // Dead ahead, the two pick opposite sides by their places in the row.
            float away = MathF.Abs(side) > 0.02f ? -MathF.Sign(side) : (workerIndex > otherIndex ? 1f : -1f);
            return away * (PersonalSpace - dist) / PersonalSpace;
        }
    }
}
