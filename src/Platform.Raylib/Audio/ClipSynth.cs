/*
 * Mixes the parts of a definition into one float buffer and converts the sum to 16-bit samples.
 * Render sizes the buffer from the definition's duration, lets AddPart add one layer after
 * another, then applies the clip's volume. AddPart takes a waveform from Oscillator or filtered
 * noise and shapes it with Envelope. One random generator passes through the parts in order, so
 * the same definition and seed repeat the same noise.
 */
namespace SnackStack.Platform.Raylib;

/// <summary>Turns a sound definition into 16-bit mono PCM samples.</summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    public static short[] Render(SoundDefinition def, int seed = 7)
    {
        // Rounded up so the last part's tail fits, and at least one sample: 0.5 s gives 22050.
        int total = Math.Max(1, (int)MathF.Ceiling(def.Duration * SampleRate));
        var mix = new float[total];
        var random = new Random(seed);
        foreach (var part in def.Parts) AddPart(mix, part, random);

        var pcm = new short[total];
        for (int i = 0; i < total; i++)
        {
            // A soft clip keeps loud layered parts from cracking.
            float v = MathF.Tanh(mix[i] * def.Volume);
            // Tanh stays within -1 to 1, so the cast cannot overflow.
            pcm[i] = (short)(v * short.MaxValue);
        }
        return pcm;
    }

    private static void AddPart(float[] mix, SoundPart part, Random random)
    {
        int start = (int)(part.Start * SampleRate);
        // Trimmed to the buffer, since rounding could otherwise run past its end.
        int count = Math.Min((int)(part.Seconds * SampleRate), mix.Length - start);
        if (count <= 0) return;
        double phase = 0;
        float lowPassed = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)count;
            // Sweeps glide exponentially, as the ear hears pitch.
            float freq = part.From * MathF.Pow(part.To / part.From, t);
            float sample;
            if (part.Wave == Waveform.Noise)
            {
                float white = (float)(random.NextDouble() * 2 - 1);
                float a = 1f - MathF.Exp(-2f * MathF.PI * freq / SampleRate);
                lowPassed += a * (white - lowPassed);
                sample = lowPassed * 1.5f;
            }
            else
            {
                // Summing steps keeps the wave continuous while the frequency changes; wrapping
                // holds phase in the 0 to 1 that Oscillator expects.
                phase += freq / SampleRate;
                phase -= Math.Floor(phase);
                sample = Oscillator(part.Wave, (float)phase, part.Duty);
            }
            mix[start + i] += sample * part.Volume * Envelope(i / (float)SampleRate, part);
        }
    }

    private static float Oscillator(Waveform wave, float phase, float duty) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Square => phase < duty ? 0.6f : -0.6f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => (2f * phase - 1f) * 0.7f,
        _ => 0f,
    };

    /// <summary>Linear attack, hold, then an exponential-looking release to the part's end.</summary>
    private static float Envelope(float t, SoundPart part)
    {
        float attack = MathF.Min(part.Attack, part.Seconds);
        if (attack > 0 && t < attack) return t / attack;
        // The release gets only what the attack leaves: 0.1 s with attack 0.08 and release 0.05
        // releases over 0.02.
        float release = MathF.Min(part.Release, part.Seconds - attack);
        float untilEnd = part.Seconds - t;
        if (release > 0 && untilEnd < release)
        {
            float r = MathF.Max(0, untilEnd / release);
            // Squared, so halfway through the release the level is 0.25.
            return r * r;
        }
        return 1f;
    }
}
