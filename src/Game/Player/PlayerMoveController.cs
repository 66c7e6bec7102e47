using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The player character: walks where the joystick points, relative to the camera, refusing steps off
/// the walkable ground, and interacts by standing still in trigger zones. What it carries, the zones it
/// stands in, its hand-overs and its hint panel are parts of their own (the second file of this class
/// makes them from the scene data and passes the calls of other code on to them).
/// </summary>
public sealed partial class PlayerMoveController : Component, IStorable
{
    private const float GroundRayLength = 1000f;
    private const string DeathTag = "Death";

    [Setting] private float moveSpeedOrigin = 5f;
    [Setting] private float rotateSpeed = 10f;
    [Setting] private float bodyRadius = 0.35f;
    [Setting] private Rigidbody? rigidbody;
    [Setting] private Animator? animator;
    [Setting] private Joystick? joystick;
    [Setting] private Transform? tutorialPoint;

    [Inject] private LevelController? levelController;
    [Inject(Optional = true)] private LevelUIController? levelUIController;

    private float moveSpeed;
    private bool isShowedNextLevel;

    public LevelController? LevelController => levelController;
    public LevelUIController? LevelUIController => levelUIController;
    public Transform? TutorialPoint => tutorialPoint;

    /// <summary>Walking allowed.</summary>
    public bool IsCanMove { get; set; } = true;

    /// <summary>The joystick was deflected in the last step in which walking was allowed.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Current walking speed: the base speed times the booster's factor.</summary>
    public float MoveSpeed => moveSpeed;

    /// <summary>Whether the next level has been offered in this level.</summary>
    public bool IsShowedNextLevel => isShowedNextLevel;

    protected override void Awake()
    {
        moveSpeed = moveSpeedOrigin;
        Carried.Restore();
        Stack.Show();
        Stack.Rebuild(Store);
        Hints.Rebuild();
        // Items carried over from a save are hinted before the stations register; each station that
        // registers (at start, or bought later) may add a hint for what the player already carries.
        if (levelController != null) levelController.OnChangeConvertors += Hints.Rebuild;
        Stop();
        IsCanMove = true;
    }

    protected override void OnDestroy()
    {
        if (levelController != null) levelController.OnChangeConvertors -= Hints.Rebuild;
    }

    protected override void Start() => CheckAndOpenNextLevel(Save.Money);

    protected override void FixedUpdate()
    {
        if (isNeedStack) animator?.SetBool("IsStack", Store.TotalCount > 0);
        if (!IsCanMove) return;

        var axis = ReadJoystick();
        var input = new Vector3(axis.X, 0, axis.Y);
        if (input.LengthSquared() < 1e-10f)
        {
            if (rigidbody != null) rigidbody.Velocity = Vector3.Zero;
            IsMoving = false;
            animator?.SetBool("IsRun", false);
            return;
        }
        IsMoving = true;
        var d = input.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(input);
        var camera = Camera.Main(World);
        var w = camera == null ? d : Vector3.Transform(d, camera.Transform.Rotation);
        var flat = new Vector3(w.X, 0, w.Z);
        if (flat.LengthSquared() < 1e-10f) return; // a camera looking straight along the stick gives no way to go
        var f = Vector3.Normalize(flat);
        var target = World.Physics.ResolveCharacterMove(Transform, f * moveSpeed * World.FixedDeltaTime, bodyRadius);

        // Never onto ground that is missing or forbidden.
        if (!World.Physics.Raycast(target, new Vector3(w.X, -1, w.Z), GroundRayLength, out var ground) || ground.CompareTag(DeathTag))
            return;

        if (rigidbody != null) rigidbody.MovePosition(target);
        else Transform.Position = target;
        var look = MathUtil.LookRotation(f, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathUtil.Clamp01(World.DeltaTime * rotateSpeed));
        animator?.SetBool("IsRun", true);
        vaultManager?.PlayerMove();
    }

    protected override void Update() => Zones.Update(World.FrameDeltaTime);

    /// <summary>Releases the joystick and forbids walking until <see cref="StartMove"/>.</summary>
    public void Stop()
    {
        ReleaseJoystick();
        IsCanMove = false;
        animator?.SetBool("IsRun", false);
    }

    public void StartMove() => IsCanMove = true;

    /// <summary>Releases the joystick; walking stays allowed (a full screen opens or closes).</summary>
    public void FreezeMove()
    {
        ReleaseJoystick();
        animator?.SetBool("IsRun", false);
    }

    /// <summary>The cooking pose at a station.</summary>
    public void SetWorkState(bool state, WorkAnimation workAnimation) => SetWorkState(state, (int)workAnimation);

    /// <summary>The cooking pose by its "WorkIndex" number.</summary>
    public void SetWorkState(bool state, int workAnimation)
    {
        animator?.SetBool("IsWork", state);
        animator?.SetFloat("WorkIndex", workAnimation);
    }

    public void ApplySpeedCoefficient(float coefficient) => moveSpeed = moveSpeedOrigin * coefficient;

    /// <summary>Offers the next level once, when the money and the level's conditions first allow it.</summary>
    public void CheckAndOpenNextLevel(int money)
    {
        if (isShowedNextLevel || levelController == null) return;
        if (money < levelController.NextLevelPrice) return;
        if (!levelController.IsAllRecipesOpen() || !levelController.IsCanOpenNextLevel()) return;
        isShowedNextLevel = true;
        levelUIController?.ShowNextLevelScreen();
    }

    /// <summary>The scene's joystick, else the HUD's, else the first one the interface knows.</summary>
    private Joystick? Stick => joystick ??= levelUIController?.Joystick ?? FirstJoystick();

    private Joystick? FirstJoystick()
    {
        var sticks = World.Ui().Joysticks;
        return sticks.Count > 0 ? sticks[0] : null;
    }

    private Vector2 ReadJoystick()
    {
        var stick = Stick;
        if (stick != null && stick.IsActiveAndEnabled) return stick.Direction;
        // A level without an on-screen joystick still walks with a forced axis or the keys.
        var input = World.Input;
        return input.JoystickOverride ?? input.KeyboardAxis;
    }

    private void ReleaseJoystick() => Stick?.Release();
}
