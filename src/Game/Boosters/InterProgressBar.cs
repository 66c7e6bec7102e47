using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The HUD's countdown to the next booster popup: a fill and a number of whole seconds. The first second
/// comes off the moment it starts or resumes; hidden, it pauses with its seconds kept.
/// </summary>
public sealed class InterProgressBar : Component
{
    [Setting] private Image? fillImage;
    [Setting] private Text? text;
    [Setting] private float cooldown;

    private SequenceHandle? countdown;
    private float time;

    /// <summary>Raised when a countdown reaches its end.</summary>
    public event Action? Finished;

    /// <summary>Seconds left of the countdown.</summary>
    public float Time => time;
    public float Cooldown => cooldown;
    // Kept apart from the handle: hiding the bar stops its sequences before it hears that it was hidden.
    public bool IsRunning => countdown != null;

    /// <summary>Starts or resumes the countdown; false when the bar is hidden or already counting.</summary>
    public bool TryStartTimer()
    {
        if (!GameObject.ActiveInHierarchy || IsRunning) return false;
        // A bar whose ads screen has not given it a length yet has nothing to count: starting would
        // open the popup the moment the level begins.
        if (time <= 0 && cooldown <= 0) return false;
        if (time <= 0) time = cooldown;
        countdown = StartSequence(Countdown());
        return true;
    }

    /// <summary>Stops the countdown, keeping the seconds left.</summary>
    public void StopTimer()
    {
        countdown?.Stop();
        countdown = null;
    }

    /// <summary>Starts again from the full cooldown.</summary>
    public void ResetTimer()
    {
        StopTimer();
        time = cooldown;
        TryStartTimer();
    }

    public void SetCooldown(float newCooldown) => cooldown = Math.Max(0, newCooldown);

    private IEnumerator Countdown()
    {
        if (fillImage != null) fillImage.FillAmount = 1;
        while (time > 0)
        {
            time -= 1;
            if (text != null) text.Content = MathF.Round(time, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            if (fillImage != null) fillImage.FillAmount = cooldown > 0 ? time / cooldown : 0;
            yield return Wait.Seconds(1);
        }
        countdown = null;
        time = 0;
        Finished?.Invoke();
    }

    protected override void OnDisable()
    {
        // Hidden while it waits out its last second: that second counts as over.
        bool lastSecond = IsRunning && time == 0;
        StopTimer();
        if (lastSecond) Finished?.Invoke();
    }
}
