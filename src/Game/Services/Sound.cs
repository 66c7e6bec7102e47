namespace SnackStack.Game;

/// <summary>One entry of the sound list. Entries that share a <see cref="Name"/> are variants of one sound.</summary>
public sealed class Sound
{
    /// <summary>What callers ask for ("cook_tap").</summary>
    public string Name = "";

    /// <summary>The clip to play: the name of a definition in content/audio.</summary>
    public string Clip = "";

    public float Volume = 1f;
    public float Pitch = 1f;

    /// <summary>Whether it repeats until stopped.</summary>
    public bool Loop;

    /// <summary>The source that plays this entry, made when the sound player is created.</summary>
    public SoundSource? Source { get; internal set; }
}
