/*
 * Starts two endless tweens on the object's transform, a spin and a bob, which then run without
 * per-frame code here.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A decoration that spins and bobs for ever.</summary>
public sealed class FlowObject : Component
{
    [Setting] private float timeToRotate = 2f;
    [Setting] private float timeToMove = 1f;
    [Setting] private float deltaMove = 0.2f;

    protected override void Start()
    {
        // Linear easing keeps the speed constant where one full turn meets the next.
        Transform.DoLocalRotate(new Vector3(0, 360, 0), timeToRotate, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1);
        // The relative offsets cancel, +0.2 then -0.2 by default, so each loop ends at the height
        // where it began.
        World.Tweens.Sequence(Transform)
            .Append(Transform.DoLocalMove(new Vector3(0, deltaMove, 0), timeToMove).SetRelative().SetEase(Ease.Linear))
            .Append(Transform.DoLocalMove(new Vector3(0, -deltaMove, 0), timeToMove).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1);
    }
}
