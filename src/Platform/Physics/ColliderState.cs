namespace SnackStack.Platform;

/// <summary>
/// What the physics loops read of one collider, kept side by side in one array so that a pass over two
/// hundred colliders runs through memory in order instead of visiting two hundred objects.
/// </summary>
internal struct ColliderState
{
    public Collider Collider;
    public Transform Transform;
    public Transform? Parent;
    public Rigidbody? Body;
    public Footprint Shape;
    public long Stamp;
    public int BodiesVersion;
    public bool IsTrigger;
    public bool Changed;

    public ColliderState(Collider collider)
    {
        this = default;
        Collider = collider;
        Transform = collider.Transform;
        BodiesVersion = -1;
        Changed = true;
    }

    /// <summary>
    /// Recomputes the world shape only when the collider's settings, its transform or an ancestor changed since
    /// the last look, so colliders that never move cost a short walk up their parents. Moving an object under
    /// a new parent bumps its own version, so the versions along the chain tell a move apart from a stay.
    /// </summary>
    public void Refresh(int bodiesVersion)
    {
        long stamp = 0;
        for (var t = Transform; t != null; t = t.Parent) stamp = stamp * 1_000_003 + t.Version;
        if (Changed || stamp != Stamp || Transform.Parent != Parent)
        {
            Changed = false;
            Stamp = stamp;
            Parent = Transform.Parent;
            Shape = Collider.ComputeFootprint();
            IsTrigger = Collider.IsTrigger;
            BodiesVersion = -1; // a new parent may bring a new body
        }
        if (BodiesVersion != bodiesVersion)
        {
            BodiesVersion = bodiesVersion;
            Body = Collider.FindBody();
        }
    }
}
