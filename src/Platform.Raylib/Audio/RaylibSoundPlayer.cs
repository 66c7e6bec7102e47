/*
 * Loads sound definitions, turns them into device sounds and plays them by name. LoadDefinitions
 * reads and checks the JSON files; Create opens the device if asked and registers a clip for each
 * definition. Play picks a voice and remembers its settings, which Update uses to restart looping
 * clips, so Update has to run each frame. Without a device the clips have no voices, and the same
 * calls only keep their state.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Plays the clips synthesised from content/audio. Each clip has a few voices so that quick repeats
/// (coins raining into the player) overlap instead of cutting each other off. With no sound device the
/// game runs silent; the clips are still read so that bad sound data is caught the same way.
/// </summary>
public sealed unsafe class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the clips whose Looping is set; Loop keeps the two in step.
    /// </summary>
    private readonly List<Clip> looping = new();
    private bool deviceOpen;

    private sealed class Clip(string name)
    {
        public readonly string Name = name;
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        /// <summary>
        /// Zero means silent: no device was open when the clip was added, or the player is
        /// disposed.
        /// </summary>
        public int VoiceCount;
        /// <summary>
        /// Where the next search for a free voice starts, one past the voice used last.
        /// </summary>
        public int NextVoice;
        public float Volume = 1f, Pitch = 1f;
        public bool Looping;
        public bool Active; // played and not stopped: a looping clip keeps going
    }

    private RaylibSoundPlayer() { }

    public bool IsSilent => !deviceOpen;
    public IEnumerable<string> ClipNames => clips.Keys;

    /// <summary>A player of the clips of definitions already read (<see cref="LoadDefinitions"/>).</summary>
    public static RaylibSoundPlayer Create(IReadOnlyList<SoundDefinition> defs, ILog log, bool openDevice)
    {
        var player = new RaylibSoundPlayer();
        if (openDevice)
        {
            player.deviceOpen = QuietAudioStart.OpenDevice();
        }
        if (!player.deviceOpen) log.Info("audio: no sound device, the game runs silent");
        // Runs after the device is opened, because Add only makes voices when deviceOpen is set.
        foreach (var def in defs) player.Add(def);
        return player;
    }

    /// <summary>
    /// Gives null with an error at the first bad file, but an empty list and no error when the
    /// folder does not exist.
    /// </summary>
    public static List<SoundDefinition>? LoadDefinitions(string audioDir, out ContentError? error)
    {
        error = null;
        var defs = new List<SoundDefinition>();
        if (!Directory.Exists(audioDir)) return defs;
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Sorted, so with several bad files the same one is reported each time.
        foreach (var file in Directory.EnumerateFiles(audioDir, "*.json").Order(StringComparer.Ordinal))
        {
            string shown = Path.Combine("audio", Path.GetFileName(file));
            string json;
            try { json = File.ReadAllText(file); }
            catch (IOException e) { error = new ContentError(shown, "$", $"cannot be read: {e.Message}"); return null; }
            var def = SoundDefinition.Parse(json, shown, out error);
            if (def == null) return null;
            // Names key the clips, so two files may not share one; case counts, and "Coin" and
            // "coin" are different sounds.
            if (!names.Add(def.Name)) { error = new ContentError(shown, "$.name", $"a second sound named '{def.Name}'"); return null; }
            defs.Add(def);
        }
        return defs;
    }

    private void Add(SoundDefinition def)
    {
        var clip = new Clip(def.Name);
        clips[def.Name] = clip;
        if (!deviceOpen) return;
        var pcm = ClipSynth.Render(def);
        // The array is pinned because Raylib reads it through a raw pointer; it copies the
        // samples, so the pin can end after the load.
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = ClipSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            clip.Voices[0] = LoadSoundFromWave(wave);
        }
        clip.VoiceCount = 1;
        // An alias shares the samples of voice 0 but has its own playback, volume and pitch, so
        // four voices cost one copy of the data.
        for (int i = 1; i < VoicesPerClip; i++) clip.Voices[clip.VoiceCount++] = LoadSoundAlias(clip.Voices[0]);
    }

    /// <summary>
    /// True means the name is known, not that anything is heard; a silent player answers true as
    /// well.
    /// </summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!clips.TryGetValue(name, out var clip)) return false;
        // Kept as given, before clamping, for Update to repeat.
        clip.Volume = volume;
        clip.Pitch = pitch;
        clip.Active = true;
        if (clip.VoiceCount == 0) return true;
        // Prefer a free voice; when all are busy the oldest one starts over.
        int pick = clip.NextVoice;
        for (int i = 0; i < clip.VoiceCount; i++)
        {
            // With NextVoice 2, voices 2 and 3 busy and 0 free, this tries 2, 3, 0, picks 0 and
            // leaves NextVoice at 1.
            int v = (clip.NextVoice + i) % clip.VoiceCount;
            if (!IsSoundPlaying(clip.Voices[v])) { pick = v; break; }
        }
        clip.NextVoice = (pick + 1) % clip.VoiceCount;
        var sound = clip.Voices[pick];
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(sound);
        return true;
    }

    public void Stop(string name)
    {
        if (!clips.TryGetValue(name, out var clip)) return;
        // Keeps Update from restarting the clip. Looping stays set, so a later Play loops again.
        clip.Active = false;
        for (int i = 0; i < clip.VoiceCount; i++) StopSound(clip.Voices[i]);
    }

    /// <summary>
    /// Only marks the clip; sound starts with Play. Returning when nothing changes keeps a clip
    /// from entering the list twice.
    /// </summary>
    public void Loop(string name, bool on)
    {
        if (!clips.TryGetValue(name, out var clip) || clip.Looping == on) return;
        clip.Looping = on;
        if (on) looping.Add(clip); else looping.Remove(clip);
    }

    /// <summary>Once a frame: restarts looping clips that came to their end.</summary>
    public void Update()
    {
        foreach (var clip in looping)
        {
            if (clip.VoiceCount == 0 || !clip.Active) continue;
            bool any = false;
            for (int i = 0; i < clip.VoiceCount && !any; i++) any = IsSoundPlaying(clip.Voices[i]);
            // Restarts only once no voice is sounding, so overlapping plays of a looping clip die
            // down to one.
            if (!any) Play(clip.Name, clip.Volume, clip.Pitch);
        }
    }

    public void Dispose()
    {
        if (!deviceOpen) return;
        foreach (var clip in clips.Values)
        {
            // Aliases go before voice 0, whose samples they share, and all sounds before the
            // device closes.
            for (int i = clip.VoiceCount - 1; i >= 1; i--) UnloadSoundAlias(clip.Voices[i]);
            if (clip.VoiceCount > 0) UnloadSound(clip.Voices[0]);
            clip.VoiceCount = 0;
        }
        CloseAudioDevice();
        deviceOpen = false;
    }
}
