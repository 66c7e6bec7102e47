using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The cover's animation player: plays a <see cref="CoverClip"/> on the cover's group, and one clip by
/// itself when the scene starts (a level fades its cover away once it is awake).
/// </summary>
public sealed class CoverAnimation : Component
{
    [Setting] private CanvasGroup group = null!;
    [Setting] private CoverClip? playOnStart;

    protected override void Start()
    {
        if (playOnStart != null) Play(playOnStart);
    }

    public void Play(CoverClip? clip)
    {
        if (clip == null) return;
        World.Tweens.Kill(group);
        group.BlocksRaycasts = true;
        group.DoFade(clip.ToAlpha, clip.Duration)
            .SetDelay(clip.Delay)
            .SetEase(clip.Ease)
            // A cleared cover lets taps through to the level below it.
            .OnComplete(() => group.BlocksRaycasts = clip.ToAlpha > 0f);
    }
}
