using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The player character: walks where the joystick points, relative to the camera, and interacts by
/// standing still in trigger zones. The carried store is in the second file of this class, the zone
/// bookkeeping and hand-overs in the third.
/// </summary>
public sealed partial class PlayerMoveController : Component, IStorable
{
    [Setting] private float moveSpeedOrigin = 5f;
    [Setting] private float rotateSpeed = 10f;
    [Setting] private Transform? tutorialPoint;

    [Inject] private LevelController? levelController;

    private float moveSpeed;
    private bool isShowedNextLevel;

    public LevelController? LevelController => levelController;
    public Transform? TutorialPoint => tutorialPoint;

    /// <summary>Walking allowed.</summary>
    public bool IsCanMove { get; set; } = true;

    /// <summary>The joystick was deflected in the last step in which walking was allowed.</summary>
    public bool IsMoving { get; private set; }

    public float MoveSpeed => moveSpeed;

    /// <summary>Whether the next level has been offered in this level.</summary>
    public bool IsShowedNextLevel => isShowedNextLevel;

    protected override void Awake()
    {
        moveSpeed = moveSpeedOrigin;
        RestoreStore();
        stackContainer?.GameObject.SetActive(isNeedStack ? true : stackContainer.GameObject.ActiveSelf);
        RebuildStack();
        RebuildHintPanel();
        Stop();
        IsCanMove = true;
    }

    protected override void Start() => CheckAndOpenNextLevel(SaveDataManager.Money);

    protected override void FixedUpdate()
    {
        if (!IsCanMove) return;
        var axis = ReadJoystick();
        if (axis.LengthSquared() < 1e-10f)
        {
            IsMoving = false;
            return;
        }
        IsMoving = true;
        // Seam: camera-relative walking with the ground ray cast comes with physics and the camera.
        _ = rotateSpeed;
    }

    protected override void Update() => UpdateZones(World.FrameDeltaTime);

    /// <summary>Releases the joystick and forbids walking until <see cref="StartMove"/>.</summary>
    public void Stop()
    {
        ReleaseJoystick();
        IsCanMove = false;
    }

    public void StartMove() => IsCanMove = true;

    /// <summary>Releases the joystick; walking stays allowed (a full screen opens or closes).</summary>
    public void FreezeMove() => ReleaseJoystick();

    /// <summary>The cooking pose at a station.</summary>
    public void SetWorkState(bool state, int workAnimation)
    {
        // Seam: the animator's "IsWork" and "WorkIndex" are set here once the animator exists.
        _ = state; _ = workAnimation;
    }

    public void ApplySpeedCoefficient(float coefficient) => moveSpeed = moveSpeedOrigin * coefficient;

    /// <summary>Offers the next level once, when the money and the level's conditions first allow it.</summary>
    public void CheckAndOpenNextLevel(int money)
    {
        if (isShowedNextLevel || levelController == null) return;
        if (money < levelController.NextLevelPrice) return;
        if (!levelController.IsAllRecipesOpen() || !levelController.IsCanOpenNextLevel()) return;
        isShowedNextLevel = true;
        // Seam: the next-level screen (ShowNextLevelScreen) opens here once the level HUD exists.
    }

    private Vector2 ReadJoystick()
    {
        var input = World.Input;
        return input.JoystickOverride ?? input.KeyboardAxis;
    }

    private void ReleaseJoystick()
    {
        // Seam: the on-screen joystick's release comes with the UI model.
    }
}
