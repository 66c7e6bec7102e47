using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>One look a customer can have: its figure and the animator that moves it.</summary>
public sealed class CustomerSkin
{
    public GameObject? skin;
    public Animator? animator;
}
