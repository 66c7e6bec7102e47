using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The carried items shown on the player's back: one object per item, in store order, in square
/// layers that pile up in height. A stack that is not shown leaves its container as scene data has it.
/// </summary>
public sealed class CarriedStack
{
    private readonly Component owner;

    // The objects on the back in stack order, with the item each shows, and those not yet placed again.
    private readonly List<(DropInfo Item, GameObject Go)> stacked = new();
    private readonly List<(DropInfo Item, GameObject Go)> stackLeft = new();

    public CarriedStack(Component owner) => this.owner = owner;

    public required bool IsNeedStack { get; init; }
    public Transform? Container { get; init; }
    public GameVaultManager? Vault { get; init; }
    public Vector2 GridSize { get; init; }
    public float XOffset { get; init; }
    public float YOffset { get; init; }
    public float ZOffset { get; init; }

    /// <summary>Where carried item number <paramref name="k"/> sits in the stack, in the container's space.</summary>
    public Vector3 Position(int k)
    {
        int nx = Math.Max(1, (int)GridSize.X), nz = Math.Max(1, (int)GridSize.Y);
        // A layer of nx rows by nz places fills without overlap also when the two sizes differ.
        int perLayer = nx * nz;
        int layer = k / perLayer, c = k % perLayer;
        return new Vector3(XOffset * (c / nz), YOffset * layer, ZOffset * (c % nz));
    }

    /// <summary>Shows the container, as the player is created.</summary>
    public void Show()
    {
        if (IsNeedStack) Container?.GameObject.SetActive(true);
    }

    public void Rebuild(DropStore store)
    {
        var container = Container;
        if (!IsNeedStack || container == null) return;
        // The objects of items that stay on the back stay too and only move to their new places; only
        // what changed is made or taken away, as the stack changes with every item handed over.
        if (!IsAsMade(container)) stacked.Clear();
        stackLeft.Clear();
        stackLeft.AddRange(stacked);
        stacked.Clear();
        foreach (var (item, n) in store)
        {
            var template = Vault?.GetDropByInfo(item);
            if (template == null) continue;
            for (int i = 0; i < n; i++)
            {
                var go = TakeStacked(item);
                if (go == null)
                {
                    go = owner.World.Instantiate(template, container);
                    go.GetComponent<DropObject>()?.RemovePhysics();
                }
                go.Transform.LocalPosition = Position(stacked.Count);
                go.Transform.LocalRotation = Quaternion.Identity;
                stacked.Add((item, go));
            }
        }
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            if (stacked.Exists(s => s.Go == child)) continue;
            // Hide and detach at once so the new stack stands alone; the old objects go at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            owner.World.Destroy(child);
        }
        // Children in stack order, as a stack made afresh has them.
        for (int k = 0; k < stacked.Count; k++)
            if (container.GetChild(k) != stacked[k].Go.Transform) stacked[k].Go.Transform.SetSiblingIndex(k);
    }

    /// <summary>Whether the container holds exactly the objects this stack put there, all still there.</summary>
    private bool IsAsMade(Transform container)
    {
        if (container.ChildCount != stacked.Count) return false;
        foreach (var (_, go) in stacked)
            if (!go.IsAlive || !go.ActiveSelf || go.Transform.Parent != container) return false;
        return true;
    }

    private GameObject? TakeStacked(DropInfo item)
    {
        int at = stackLeft.FindIndex(s => ReferenceEquals(s.Item, item));
        if (at < 0) return null;
        var go = stackLeft[at].Go;
        stackLeft.RemoveAt(at);
        return go;
    }
}
