using System.Collections;
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The scripted tutorial of a level: its steps run one after another, each waiting for its start
/// condition, showing its hint, pointing the arrow at the thing to do and ending on its end condition
/// or on its level object's report. The number of completed steps is saved, so a restart resumes at
/// the step reached; a scrolling line runs from the player to the arrow while the arrow is up.
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>Lets every object of the level settle before the first step looks at them.</summary>
    private const float StartDelay = 0.1f;

    [Setting] private TutorialStep[] steps = [];
    [Setting] private LineRenderer? lineRenderer;
    [Setting] private Transform? lineEndPoint;
    [Setting] private PlayerMoveController? player;

    [Inject] private SaveDataManager saveData = null!;

    private enum Handler { None, Fast, Complete }

    private int currentStepIndex;
    private SequenceHandle? currentArrowShowTimer;
    private Handler callbackHandler;
    // Counts the steps begun. A report can finish a step and begin the next from inside a call made for
    // the first; whatever that call had still to do then belongs to a step that is over.
    private int stepRun;

    public IReadOnlyList<TutorialStep> Steps => steps;

    public int CurrentStepIndex => currentStepIndex;

    /// <summary>The step being waited for or shown, or none once the tutorial is over or stopped.</summary>
    public TutorialStep? CurrentStep => IsRunning ? steps[currentStepIndex] : null;

    /// <summary>A step has begun and is neither completed nor stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The current step's hint is up (its start condition, if any, was met).</summary>
    public bool IsStepShown { get; private set; }

    /// <summary>Where the arrow points, while it is shown.</summary>
    public Transform? Arrow => lineEndPoint;

    public bool IsArrowShown => lineEndPoint != null && lineEndPoint.GameObject.ActiveSelf;

    protected override void Awake()
    {
        currentStepIndex = Save.LastTutorialStep;
        HideArrow();
        foreach (var step in steps) step.ActiveObject?.SetActive(false);
        if (lineRenderer != null) lineRenderer.Enabled = false;
    }

    protected override void Start() => StartSequence(StartAfterDelay());

    private IEnumerator StartAfterDelay()
    {
        yield return Wait.Seconds(StartDelay);
        // A saved count at the last step starts nothing, just like one past the end.
        if (steps.Length > 0 && currentStepIndex + 1 < steps.Length) StartStepAfterCondition();
    }

    /// <summary>Begins the step at the current index: waits for its start condition, or shows it at once.</summary>
    public void StartStepAfterCondition()
    {
        Log("StartStepAfterCondition " + currentStepIndex);
        if (currentStepIndex < 0 || currentStepIndex >= steps.Length) return;
        var step = steps[currentStepIndex];
        int run = ++stepRun;
        IsRunning = true;
        IsStepShown = false;
        callbackHandler = Handler.None;

        if (step.StartCondition == null) StartCurrentStep();
        else
        {
            HideArrow();
            step.StartCondition.OnReady += StartCurrentStep;
            step.StartCondition.Track(RequireArrow(), RequirePlayer());
        }
        if (run != stepRun) return;

        var callback = step.Callback;
        if (callback == null) return;
        Log("CallBack " + callback.Name);
        Log("CallBack is pre complete" + callback.IsPreComplete);
        if (callback.IsPreComplete)
        {
            CompleteStep(callback);
            return;
        }
        if (callbackHandler == Handler.Complete) return;
        callback.OnCompleteAction += FastCompleteStep;
        callbackHandler = Handler.Fast;
    }

    /// <summary>Shows the current step and starts tracking how it ends.</summary>
    public void StartCurrentStep()
    {
        Log("StartCurrentStep " + currentStepIndex);
        var step = steps[currentStepIndex];
        int run = stepRun;
        if (step.StartCondition != null)
        {
            step.StartCondition.OnReady -= StartCurrentStep;
            if (step.Callback != null)
            {
                step.Callback.OnCompleteAction -= FastCompleteStep;
                step.Callback.OnCompleteAction += CompleteStep;
                callbackHandler = Handler.Complete;
            }
        }
        IsStepShown = true;
        step.ActiveObject?.SetActive(true);

        if (step.EndCondition != null)
        {
            step.EndCondition.OnComplete += CompleteStepWithStatus;
            step.EndCondition.Track(RequireArrow(), RequirePlayer());
            if (run != stepRun) return; // it reported from inside its tracking
            StartArrowTimerIfShown(step);
        }

        if (step.Callback != null)
        {
            if (!step.Callback.IsPreComplete) AddArrowToCallback(step.Callback);
            StartArrowTimerIfShown(step);
        }

        if (step.Callback == null && step.EndCondition == null) CompleteStep(null);
    }

    /// <summary>Finishes a step whose level object reported before the step was shown.</summary>
    public void FastCompleteStep(TutorialCallback? tutorialCallback)
    {
        Log("FastCompleteStep " + currentStepIndex);
        var step = steps[currentStepIndex];
        if (step.StartCondition != null) step.StartCondition.OnReady -= StartCurrentStep;
        if (step.Callback != null) step.Callback.OnCompleteAction -= FastCompleteStep;
        callbackHandler = Handler.None;
        CompleteStep(tutorialCallback);
    }

    /// <summary>Finishes the current step, counts it, reports it and begins the next one.</summary>
    public void CompleteStep(TutorialCallback? tutorialCallback)
    {
        Log("CompleteStep " + currentStepIndex);
        var step = steps[currentStepIndex];
        StopCurrentStep();
        if (!string.IsNullOrEmpty(step.StepName)) AnalyticsController.TutorialStartTrack(World, step.StepName);
        Save.LastTutorialStep = Save.LastTutorialStep + 1;
        if (currentStepIndex + 1 < steps.Length)
        {
            currentStepIndex += 1;
            StartStepAfterCondition();
        }
        else Log("Tutorial complete");
    }

    /// <summary>The end condition reported: success goes on, failure may roll the tutorial back.</summary>
    public void CompleteStepWithStatus(bool isSuccess)
    {
        Log("CompleteStepWithStatus " + currentStepIndex + " is success " + (isSuccess ? "True" : "False"));
        var step = steps[currentStepIndex];
        if (step.FailRollbackCount == 0 || isSuccess)
        {
            CompleteStep(step.Callback);
            return;
        }
        StopCurrentStep();
        if (currentStepIndex <= 0) return; // the first step cannot go back: the tutorial waits for the next load
        // Never further back than the first step, whatever the data asks.
        int back = Math.Min(step.FailRollbackCount, currentStepIndex);
        Save.LastTutorialStep = Math.Max(0, Save.LastTutorialStep - back);
        currentStepIndex -= back;
        StartStepAfterCondition();
    }

    /// <summary>Undoes everything the current step set up; its conditions stop themselves when they report.</summary>
    public void StopCurrentStep()
    {
        Log("StopCurrentStep " + currentStepIndex);
        var step = steps[currentStepIndex];
        StopArrowTimer();
        HideArrow();
        if (step.EndCondition != null) step.EndCondition.OnComplete -= CompleteStepWithStatus;
        step.ActiveObject?.SetActive(false);
        if (step.Callback != null)
        {
            step.Callback.OnCompleteAction -= CompleteStep;
            step.Callback.OnCompleteAction -= FastCompleteStep;
        }
        callbackHandler = Handler.None;
        if (step.StartCondition != null) step.StartCondition.OnReady -= StartCurrentStep;
        IsRunning = false;
        IsStepShown = false;
        stepRun++;
    }

    /// <summary>Puts the arrow on the object's tutorial place and shows it.</summary>
    public void AddArrowToCallback(TutorialCallback callback)
    {
        var arrow = RequireArrow();
        arrow.Position = (callback.TutorialPlace ?? callback.Transform).Position;
        arrow.GameObject.SetActive(true);
    }

    /// <summary>Hides the arrow after <paramref name="delay"/> seconds.</summary>
    public IEnumerator TutorialArrowShowTimer(float delay)
    {
        yield return Wait.Seconds(delay);
        HideArrow();
        currentArrowShowTimer = null;
    }

    protected override void LateUpdate()
    {
        if (lineRenderer == null) return;
        var from = player?.TutorialPoint;
        if (!IsArrowShown || from == null)
        {
            lineRenderer.Enabled = false;
            return;
        }
        lineRenderer.Enabled = true;
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, from.Position);
        lineRenderer.SetPosition(1, lineEndPoint!.Position);
        // The dashes run towards the arrow at one texture unit a second.
        lineRenderer.TextureOffset = new Vector2(lineRenderer.TextureOffset.X - World.FrameDeltaTime, lineRenderer.TextureOffset.Y);
    }

    private void StartArrowTimerIfShown(TutorialStep step)
    {
        if (!IsArrowShown || step.TutorialArrowShowTimer <= 0) return;
        StopArrowTimer();
        currentArrowShowTimer = StartSequence(TutorialArrowShowTimer(step.TutorialArrowShowTimer));
    }

    private void StopArrowTimer()
    {
        currentArrowShowTimer?.Stop();
        currentArrowShowTimer = null;
    }

    private void HideArrow() => lineEndPoint?.GameObject.SetActive(false);

    private Transform RequireArrow() =>
        lineEndPoint ?? throw new InvalidOperationException($"TutorialController on '{Name}' has no lineEndPoint (the arrow marker)");

    private PlayerMoveController RequirePlayer() =>
        player ?? throw new InvalidOperationException($"TutorialController on '{Name}' has no player");

    private void Log(string line) => World.Log.Info(line);

    private SaveDataManager Save => saveData;
}
