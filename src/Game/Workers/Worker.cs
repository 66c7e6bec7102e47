using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// A helper of the shop. Until hired it waits in a row with the other workers; once hired through
/// <see cref="StartWork"/> it claims one ordered unit at a time, fetches the raw item from a producer,
/// takes it through the kitchen stations the recipe chain needs and hands the dish in at the counter,
/// or, when nobody waits for it any more, at the showcase or the trash can. It carries one item at a time.
/// </summary>
public sealed partial class Worker : Component, IStorable
{
    [Setting] private Animator? animator;
    [Setting] private Animator? noWorkerAnimator;
    [Setting] private ArrivalAgent? pathAgent;
    [Setting] private GameVaultManager? vaultManager;
    [Setting] private int workerIndex;
    [Setting] private float speed = 3.5f;
    [Setting] private float idleSpeed = 1.6f;
    [Setting] private float idleWalkDelayChangeDirection = 3f;

    [Inject] private LevelController? levelController;

    private const float FaceTime = 0.2f;

    private WorkerState currentState = WorkerState.NoWorker;
    private bool isHired;
    private float lastIdleChangeDirectionTime;
    private bool wasRunning, wasStacked;
    private Quaternion rowTurn;

    /// <summary>The worker's place among the waiting workers.</summary>
    public int WorkerIndex { get => workerIndex; internal set => workerIndex = value; }

    /// <summary>Its rank in the waiting row, handed out by the level; -1 before the level numbered it.</summary>
    public int NonWorkerPointIndex { get; private set; } = -1;

    public WorkerState CurrentState => currentState;

    /// <summary>True from <see cref="StartWork"/> on; a hired worker stays hired.</summary>
    public bool IsHired => isHired;

    /// <summary>Whether the worker stands at a station working, and in which pose.</summary>
    public bool IsWorking { get; private set; }
    public WorkAnimation WorkPose { get; private set; }

    public ArrivalAgent? PathAgent => pathAgent;
    public Animator? HiredAnimator => animator;
    public Animator? WaitingAnimator => noWorkerAnimator;

    protected override void Awake()
    {
        rowTurn = Transform.Rotation;
        if (pathAgent != null) pathAgent.OnTargetComplete += FaceAlongRow;
        // A paid zone may hire its worker during the level's own creation, before this step runs.
        if (!isHired)
        {
            if (pathAgent != null) pathAgent.MaxSpeed = speed;
            currentState = WorkerState.NoWorker;
            ShowLook();
            levelController?.AddNonWorker(this, workerIndex);
        }
        levelController?.AddWorker(this);
        animator?.SetFloat("Offset", World.Random.Range(0f, 1f));
        noWorkerAnimator?.SetFloat("Offset", World.Random.Range(0f, 1f));
    }

    protected override void OnDestroy()
    {
        if (levelController == null) return;
        if (!isHired) levelController.RemoveNonWorker(this);
        levelController.RemoveWorker(this);
        levelController.OnOrderReady -= OnNewOrder;
        levelController.OnChangeConvertors -= OnChangeConvertors;
        levelController.OnFreeConvertor -= WaitFreeConvertor;
    }

    protected override void FixedUpdate()
    {
        if (pathAgent == null) return;
        bool isRun = pathAgent.Speed > 0.01f;
        if (isRun != wasRunning)
        {
            wasRunning = isRun;
            animator?.SetBool("IsRun", isRun);
            noWorkerAnimator?.SetBool("IsRun", isRun);
        }
        bool isStack = Store.TotalCount > 0;
        if (isStack != wasStacked)
        {
            wasStacked = isStack;
            animator?.SetBool("IsStack", isStack);
        }
        if (isHired) StepAside();
        if (currentState == WorkerState.Idle && World.Time > lastIdleChangeDirectionTime + idleWalkDelayChangeDirection) Idle();
        // Waiting workers stand in a row and move up when one of them is hired.
        if (currentState == WorkerState.NoWorker && levelController != null
            && levelController.WorkersPoints.TryGetValue(NonWorkerPointIndex, out var spot))
            pathAgent.Destination = spot;
    }

    /// <summary>Hires the worker: it leaves the waiting row and starts looking for work. Hiring again changes nothing.</summary>
    public void StartWork()
    {
        if (isHired) return;
        isHired = true;
        ShowLook();
        levelController?.RemoveNonWorker(this);
        Idle();
        if (levelController != null) levelController.OnOrderReady += OnNewOrder;
        TryGetNewOrder();
        if (pathAgent != null) pathAgent.OnTargetComplete += FaceInput;
        if (levelController != null) levelController.OnChangeConvertors += OnChangeConvertors;
    }

    /// <summary>The level gives the waiting worker its rank in the row; the waiting look takes a new idle pose.</summary>
    public void SetNonWorkerPoint(int point)
    {
        NonWorkerPointIndex = point;
        noWorkerAnimator?.SetFloat("Idle", World.Random.Range(0, 3));
    }

    /// <summary>The station the worker cooks at switches its work pose on and off.</summary>
    public void SetWorkState(bool state, WorkAnimation workAnimation)
    {
        IsWorking = state;
        WorkPose = workAnimation;
        animator?.SetBool("IsWork", state);
        animator?.SetFloat("WorkIndex", (int)workAnimation);
    }

    /// <summary>A cheer of the hired look, for scene data to play.</summary>
    public void MakeCheere() => animator?.SetTrigger("StartCheer");

    /// <summary>No job: wander towards a random idle point for a while.</summary>
    private void Idle()
    {
        currentState = WorkerState.Idle;
        animator?.SetFloat("Idle", World.Random.Range(0, 3));
        currentInput = null;
        lastIdleChangeDirectionTime = World.Time;
        if (pathAgent == null) return;
        var point = levelController?.RandomIdlePoint;
        if (point != null)
        {
            var r = RandomInsideSphere();
            pathAgent.Destination = point.Position + new Vector3(r.X, 0f, r.Z);
        }
        pathAgent.MaxSpeed = idleSpeed;
    }

    private void WalkTo(Vector3 destination)
    {
        if (pathAgent == null) return;
        pathAgent.MaxSpeed = speed;
        pathAgent.Destination = destination;
    }

    /// <summary>Arrived where it hands over: it turns to face the receiver.</summary>
    private void FaceInput()
    {
        if (currentInput == null || !currentInput.IsAlive) return;
        var d = MathUtil.Flat(currentInput.Transform.Position - Transform.Position);
        if (d.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        Transform.DoRotate(new Vector3(0, yaw, 0), FaceTime);
    }

    /// <summary>A waiting worker that moved up the row turns the way the row faces again.</summary>
    private void FaceAlongRow()
    {
        if (currentState != WorkerState.NoWorker) return;
        var forward = Vector3.Transform(Vector3.UnitZ, rowTurn);
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        Transform.DoRotate(new Vector3(0, yaw, 0), FaceTime);
    }

    private void ShowLook()
    {
        animator?.GameObject.SetActive(isHired);
        noWorkerAnimator?.GameObject.SetActive(!isHired);
    }

    private Vector3 RandomInsideSphere()
    {
        var r = World.Random;
        while (true)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A rotation drawn evenly from all rotations.</summary>
    private Quaternion RandomRotation()
    {
        var r = World.Random;
        float u1 = r.Value, u2 = r.Range(0f, 2f * MathF.PI), u3 = r.Range(0f, 2f * MathF.PI);
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
