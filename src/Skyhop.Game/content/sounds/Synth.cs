namespace Skyhop.Game;

/// <summary>Oscillators and envelopes for the game's sounds, all made in code as mono float samples.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>One sample of a waveform at a phase measured in cycles.</summary>
    public static float Oscillator(Wave wave, double phase, ref uint noiseState)
    {
        double p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return (float)Math.Sin(p * 2 * Math.PI);
            case Wave.Square: return p < 0.5 ? 0.6f : -0.6f;
            case Wave.Triangle: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            case Wave.Saw: return (float)(2 * p - 1) * 0.6f;
            default:
                noiseState ^= noiseState << 13;
                noiseState ^= noiseState >> 17;
                noiseState ^= noiseState << 5;
                return (noiseState / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>Attack-decay-sustain-release gain at time t of a note held for <paramref name="held"/> seconds.</summary>
    public static float Envelope(float t, float held, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        if (t < attack + decay) return 1f - (1f - sustain) * ((t - attack) / decay);
        if (t < held) return sustain;
        float r = t - held;
        return r >= release ? 0f : sustain * (1f - r / release);
    }

    /// <summary>
    /// A tone whose pitch slides from one frequency to another, shaped by an envelope; added into
    /// <paramref name="into"/> from a start sample.
    /// </summary>
    public static void AddTone(float[] into, int start, Wave wave, float fromHz, float toHz, float seconds, float gain,
        float attack = 0.005f, float decay = 0.05f, float sustain = 0.7f, float release = 0.05f, uint seed = 1)
    {
        int length = (int)((seconds + release) * SampleRate);
        double phase = 0;
        uint noise = seed;
        for (int i = 0; i < length && start + i < into.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = Math.Min(1f, t / seconds);
            float hz = fromHz * MathF.Pow(toHz / fromHz, k);
            phase += hz / SampleRate;
            if (start + i >= 0)
                into[start + i] += Oscillator(wave, phase, ref noise) * Envelope(t, seconds, attack, decay, sustain, release) * gain;
        }
    }

    /// <summary>Keeps samples inside [-1, 1] with a soft knee so loud chords do not crack.</summary>
    public static void SoftClip(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = MathF.Tanh(samples[i] * 1.1f);
    }

    public static float[] Silence(float seconds) => new float[(int)(seconds * SampleRate)];
}
