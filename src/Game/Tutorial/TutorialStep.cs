using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One step of a tutorial: what it waits for, what it shows and what ends it (scene data).</summary>
public sealed class TutorialStep
{
    /// <summary>Ends the step with success or failure; none: the callback or nothing ends it.</summary>
    public TutorialEndCondition? EndCondition { get; set; }

    /// <summary>The level object whose report ends the step; the arrow points at its place.</summary>
    public TutorialCallback? Callback { get; set; }

    /// <summary>The hint shown while the step runs.</summary>
    public GameObject? ActiveObject { get; set; }

    /// <summary>The step is shown only once this reports ready.</summary>
    public TutorialStartCondition? StartCondition { get; set; }

    /// <summary>Sent to analytics when the step is completed; empty sends nothing.</summary>
    public string StepName { get; set; } = "";

    /// <summary>Steps to go back when the end condition fails; 0 counts a failure as done.</summary>
    public int FailRollbackCount { get; set; }

    /// <summary>Above 0: the arrow hides that many seconds after it was shown.</summary>
    public float TutorialArrowShowTimer { get; set; }
}
