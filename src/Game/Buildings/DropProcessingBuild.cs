using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A producer: makes one <see cref="Output"/> every <c>baseProcessingDelay</c> seconds while it has room
/// (and, if it needs an input, enough inputs), lays the items out on a visible grid and hands them to
/// carriers standing at its output spot. Its stack sizes are saved after every completed cycle.
/// </summary>
public sealed class DropProcessingBuild : TutorialCallback
{
    private const string ArcParameter = "_Arc2";
    private const float ConsumeFlyTime = 0.2f;

    [Setting] private string id = "";
    [Setting] private DropInfo? input;
    [Setting] private DropInfo output = null!;
    [Setting] private int baseCapacity = 10;
    [Setting] private float baseProcessingDelay = 2f;
    [Setting] private int inputModifier = 1;
    [Setting] private Transform outputGridContainer = null!;
    [Setting] private Transform outputDropContainer = null!;
    [Setting] private float outputYOffset = 0.3f;
    [Setting] private Transform? inputGridContainer;
    [Setting] private Transform? inputDropContainer;
    [Setting] private float inputYOffset = 0.3f;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private Transform? createDropTransform;
    [Setting] private BuildAnimation? buildAnimation;
    [Setting] private Renderer? progressBarRenderer;
    [Setting] private DropProcessingBuildInput? inputTrigger;

    [Inject] private SaveDataManager? saveData;

    private readonly List<DropObject> dropObjects = new();
    private readonly List<DropObject> inputDropObjects = new();
    private Transform[] outputGridPoints = [];
    private Transform[] inputGridPoints = [];
    private float lastTimeProcessing;
    private bool isProcessing;

    /// <summary>Carriers standing at the output spot, in order of arrival; one may appear more than once.</summary>
    public List<IStorable> StayStores { get; } = new();

    /// <summary>Raised after each item produced.</summary>
    public event Action? OnChangeStore;

    /// <summary>False until the building has started.</summary>
    public bool IsReady { get; private set; }

    public string ID => id;
    public DropInfo Output => output;
    public DropInfo? InputDrop => input;
    public int OutputCount => dropObjects.Count;
    public int InputCount => inputDropObjects.Count;
    public Transform OutputGrid => outputDropContainer;
    public int BaseCapacity => baseCapacity;
    public float BaseProcessingDelay => baseProcessingDelay;
    public int InputModifier => inputModifier;

    /// <summary>Whether the work animation is on (the building can work now).</summary>
    public bool IsProcessing => isProcessing;

    /// <summary>The input item and how many more of it fit; none for a building that needs nothing.</summary>
    public DropCount? Input => input == null ? null : new DropCount { Drop = input, Count = baseCapacity - inputDropObjects.Count };

    public override bool IsPreComplete => dropObjects.Count > 0 || inputDropObjects.Count > 0;

    /// <summary>The ready items, oldest first; the last is the top of the stack.</summary>
    public IReadOnlyList<DropObject> DropObjects => dropObjects;
    public IReadOnlyList<DropObject> InputDropObjects => inputDropObjects;

    protected override void Awake()
    {
        StayStores.Clear();
        lastTimeProcessing = 0;
        outputGridPoints = ChildrenOf(outputGridContainer);
        if (inputGridContainer != null) inputGridPoints = ChildrenOf(inputGridContainer);
        RestoreSaved();
    }

    protected override void Start() => IsReady = true;

    protected override void Update()
    {
        if (!CanWork())
        {
            // Blocked: the clock keeps running, so a long wait pays off with an item as soon as there is room.
            if (isProcessing)
            {
                isProcessing = false;
                ChangeAnimatorsState(false);
            }
            return;
        }

        float now = World.Time;
        if (progressBarRenderer != null)
        {
            float done = (now - lastTimeProcessing) / baseProcessingDelay;
            progressBarRenderer.Material.SetInt(ArcParameter, 360 - (int)MathF.Round(done * 360f, MidpointRounding.ToEven));
        }
        if (!isProcessing)
        {
            isProcessing = true;
            ChangeAnimatorsState(true);
        }
        if (now > lastTimeProcessing + baseProcessingDelay) CompleteCycle(now);
    }

    private bool CanWork() =>
        dropObjects.Count < baseCapacity && (input == null || inputDropObjects.Count >= inputModifier);

    private void CompleteCycle(float now)
    {
        if (input != null)
            for (int i = 0; i < inputModifier && inputDropObjects.Count > 0; i++) ConsumeTopInput();
        AddToOutputStack();
        OnChangeStore?.Invoke();
        foreach (var store in StayStores)
        {
            if (store.NeedDropCount(output) <= 0) continue;
            TakeOutput(store);
            break;
        }
        SaveStacks();
        lastTimeProcessing = now;
    }

    private void ConsumeTopInput()
    {
        var top = inputDropObjects[^1];
        inputDropObjects.RemoveAt(inputDropObjects.Count - 1);
        if (!top.IsAlive) return;
        var target = (createDropTransform ?? GameObject.Transform).Position;
        top.Transform.DoKill();
        top.Transform.DoMove(target, ConsumeFlyTime).OnComplete(() => World.Destroy(top.GameObject));
    }

    /// <summary>Hands the top ready items to <paramref name="storable"/>; answers how many it asked for.</summary>
    public int TakeOutput(IStorable storable)
    {
        int need = storable.NeedDropCount(output);
        int give = Math.Min(need, dropObjects.Count);
        if (give <= 0) return need;
        int from = dropObjects.Count - give;
        for (int i = from; i < dropObjects.Count; i++)
        {
            var item = dropObjects[i];
            item.UnFreeze();
            item.SetTarget(storable, 1, false, inputTrigger);
        }
        dropObjects.RemoveRange(from, give);
        return need;
    }

    /// <summary>Held inputs arrive; an idle building starts its period from now.</summary>
    public void AddInput(int count)
    {
        if (!isProcessing) lastTimeProcessing = World.Time;
        for (int i = 0; i < count; i++) AddToInputStack();
        CallTutorialCallback();
    }

    public void AddToOutputStack() =>
        Stack(output, outputDropContainer, outputGridPoints, dropObjects, outputYOffset,
            (createDropTransform ?? GameObject.Transform).Position);

    public void AddToInputStack()
    {
        if (input == null || inputGridContainer == null) return;
        Stack(input, inputDropContainer ?? inputGridContainer, inputGridPoints, inputDropObjects, inputYOffset,
            inputGridContainer.Position);
    }

    public void ChangeAnimatorsState(bool state)
    {
        if (buildAnimation == null) return;
        if (state) buildAnimation.ToggleOnAnimations();
        else buildAnimation.ToggleOffAnimations();
    }

    /// <summary>Where item number <paramref name="index"/> of a stack rests: grid point index mod L, index div L layers up.</summary>
    public static Vector3 StackPosition(IReadOnlyList<Transform> gridPoints, int index, float yOffset)
    {
        int l = gridPoints.Count;
        return gridPoints[index % l].Position + Vector3.UnitY * (yOffset * (index / l));
    }

    private void Stack(DropInfo drop, Transform container, Transform[] grid, List<DropObject> list, float yOffset, Vector3 start)
    {
        var template = vaultManager?.GetDropByInfo(drop);
        if (template == null || grid.Length == 0) return;
        var created = World.Instantiate(template, container);
        // A template that is not an item object stays where it came out and does not count.
        if (created.GetComponent<DropObject>() is not { } item) return;
        var point = grid[list.Count % grid.Length];
        item.Transform.SetPositionAndRotation(start, point.Rotation);
        var rest = StackPosition(grid, list.Count, yOffset);
        list.Add(item);
        item.Freeze(start, rest);
    }

    private void RestoreSaved()
    {
        if (saveData == null) return;
        foreach (var record in saveData.LastProcessingDrop)
        {
            if (record.Id != id) continue;
            // The saved numbers come back as they were, even beyond capacity.
            for (int i = 0; i < record.Input; i++) AddToInputStack();
            for (int i = 0; i < record.Output; i++) AddToOutputStack();
            return;
        }
    }

    private void SaveStacks()
    {
        if (saveData == null) return;
        var records = saveData.LastProcessingDrop;
        records.RemoveAll(r => r.Id == id);
        records.Add(new LastProcessing { Id = id, Input = inputDropObjects.Count, Output = dropObjects.Count });
        saveData.LastProcessingDrop = records;
    }

    private static Transform[] ChildrenOf(Transform? container)
    {
        if (container == null) return [];
        var points = new Transform[container.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = container.GetChild(i);
        return points;
    }
}
