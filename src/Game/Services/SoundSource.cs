using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// Plays one clip with its own volume, pitch and loop flag through the platform's sound player.
/// Without a sound player (a silent run) it does nothing.
/// </summary>
public sealed class SoundSource : Component
{
    [Inject] private ISoundPlayer? player;

    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (player == null || Clip.Length == 0) return;
        player.Loop(Clip, Loop);
        player.Play(Clip, Volume, Pitch);
    }

    public void Stop()
    {
        if (player == null || Clip.Length == 0) return;
        player.Stop(Clip);
    }
}
