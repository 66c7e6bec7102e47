using System.Numerics;

namespace SnackStack.Platform;

/// <summary>What a ray cast met first.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The tag of the object that was hit; ground tagged "Death" may not be walked onto.</summary>
    public string Tag => Collider?.GameObject.Tag ?? "";

    public bool CompareTag(string tag) => Tag == tag;
}
