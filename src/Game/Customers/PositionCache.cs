using System.Numerics;
using System.Runtime.CompilerServices;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A transform's world position, worked out again only when it or one of its parents has moved or been
/// re-parented. Waiting customers ask for their standing point every physics step; the points hardly
/// ever move, and walking the parent chain's matrices each time would cost more than all the rest.
/// </summary>
internal struct PositionCache
{
    private Transform? of;
    private int stamp;
    private Vector3 position;

    public Vector3 Of(Transform transform)
    {
        int s = 17;
        for (var t = transform; t != null; t = t.Parent)
            s = (s * 31 + RuntimeHelpers.GetHashCode(t)) * 31 + t.Version;
        if (!ReferenceEquals(transform, of) || s != stamp)
        {
            of = transform;
            stamp = s;
            position = transform.Position;
        }
        return position;
    }
}
