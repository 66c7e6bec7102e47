using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One animation of a loading cover: its group fades from where it stands to an opacity.</summary>
public sealed class CoverClip : DataAsset
{
    [Setting] private float delay;
    [Setting] private float duration = 0.4f;
    [Setting] private float toAlpha = 1f;
    [Setting] private Ease ease = Ease.OutQuad;

    public float Delay => delay;
    public float Duration => duration;
    public float ToAlpha => toAlpha;
    public Ease Ease => ease;
}
