using System.Numerics;

namespace SnackStack.Platform;

/// <summary>
/// Makes its object (and the colliders below it) a body that trigger areas notice. A kinematic body is moved
/// by its position only; a free one also drifts by its velocity at each physics step (no gravity on the floor).
/// </summary>
public sealed class Rigidbody : Component
{
    [Setting] public bool IsKinematic { get; set; }

    public Vector3 Velocity { get; set; }

    public Vector3 Position => Transform.Position;

    public void MovePosition(Vector3 position) => Transform.Position = position;

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable() => World.Physics.RemoveBody(this);
}
