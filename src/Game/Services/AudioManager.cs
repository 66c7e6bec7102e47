using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The level's sound player: plays sounds by name from the list in scene data, picking one variant at
/// random when several entries share a name, and starts the start sound when the level starts.
/// A switched-off sound never starts; stopping works whatever the switch says.
/// </summary>
public sealed partial class AudioManager : Component
{
    [Setting] private Sound[] sounds = [];
    [Setting] private string playOnStart = "";

    [Inject] private SaveDataManager? saveData;

    public string PlayOnStart => playOnStart;

    internal IReadOnlyList<Sound> Sounds => sounds;

    private bool IsSoundOn => saveData?.IsAudio ?? true;

    protected override void Awake()
    {
        foreach (var sound in sounds)
        {
            var source = GameObject.AddComponent<SoundSource>();
            source.Clip = sound.Clip;
            source.Volume = sound.Volume;
            source.Pitch = sound.Pitch;
            source.Loop = sound.Loop;
            sound.Source = source;
        }
    }

    protected override void Start()
    {
        if (IsSoundOn) Play(playOnStart);
    }

    /// <summary>Plays one sound of that name, a variant chosen at random.</summary>
    public void Play(string name)
    {
        if (!IsSoundOn) return;
        int variants = 0;
        foreach (var s in sounds)
            if (s.Name == name) variants++;
        if (variants == 0) return;
        int pick = World.Random.Range(0, variants);
        foreach (var s in sounds)
        {
            if (s.Name != name) continue;
            if (pick-- == 0)
            {
                s.Source?.Play();
                return;
            }
        }
    }

    /// <summary>Stops every sound of that name, also when sound is switched off.</summary>
    public void Stop(string name)
    {
        foreach (var s in sounds)
            if (s.Name == name) s.Source?.Stop();
    }
}
