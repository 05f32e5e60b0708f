using static Skyhop.Game.Synth;

namespace Skyhop.Game;

/// <summary>
/// A small step sequencer: a lead, a bass and drums written as note strings, rendered to samples.
/// In a pattern each character is one sixteenth step: a digit or letter picks a scale degree
/// (see <see cref="DegreeOf"/>), '-' holds the previous note, '.' rests.
/// </summary>
public sealed class ChipTune
{
    public required float Tempo { get; init; }
    /// <summary>MIDI note of the scale's first degree.</summary>
    public required int Root { get; init; }
    /// <summary>Semitone offsets of the scale's degrees.</summary>
    public int[] Scale { get; init; } = { 0, 2, 4, 5, 7, 9, 11 };
    public required string[] Lead { get; init; }
    public required string[] Bass { get; init; }
    /// <summary>Drum steps: 'k' kick, 's' snare, 'h' hat, '.' nothing.</summary>
    public required string[] Drums { get; init; }
    public int Repeats { get; init; } = 2;

    float StepSeconds => 60f / Tempo / 4f;

    /// <summary>Renders the whole piece.</summary>
    public float[] Render()
    {
        int stepsPerPass = 0;
        foreach (var bar in Lead) stepsPerPass += bar.Length;
        var samples = Silence(stepsPerPass * StepSeconds * Repeats + 0.5f);
        for (int pass = 0; pass < Repeats; pass++)
        {
            int offset = pass * stepsPerPass;
            Voice(samples, Lead, offset, 12, Wave.Square, 0.16f, 0.7f);
            Voice(samples, Bass, offset, -12, Wave.Triangle, 0.3f, 0.9f);
            DrumTrack(samples, offset);
        }
        SoftClip(samples);
        return samples;
    }

    /// <summary>Maps '1'..'9' to scale degrees 0..8 of the octave above the root and 'a'..'g' to the octave below.</summary>
    public int DegreeOf(char c, int transpose)
    {
        int degree = c is >= '1' and <= '9' ? c - '1' : c is >= 'a' and <= 'g' ? c - 'a' - 7 : 0;
        int octave = (int)Math.Floor(degree / (double)Scale.Length);
        int index = degree - octave * Scale.Length;
        return Root + transpose + octave * 12 + Scale[index];
    }

    void Voice(float[] into, string[] bars, int stepOffset, int transpose, Wave wave, float gain, float sustain)
    {
        int step = stepOffset;
        foreach (var bar in bars)
            for (int i = 0; i < bar.Length; i++, step++)
            {
                char c = bar[i];
                if (c is '-' or '.') continue;
                int length = 1;
                while (i + length < bar.Length && bar[i + length] == '-') length++;
                float hz = NoteFrequency(DegreeOf(c, transpose));
                AddTone(into, (int)(step * StepSeconds * SampleRate), wave, hz, hz, length * StepSeconds * 0.92f, gain,
                    attack: 0.004f, decay: 0.06f, sustain: sustain, release: 0.04f);
            }
    }

    void DrumTrack(float[] into, int stepOffset)
    {
        int step = stepOffset;
        foreach (var bar in Drums)
            foreach (var c in bar)
            {
                int at = (int)(step++ * StepSeconds * SampleRate);
                switch (c)
                {
                    case 'k': AddTone(into, at, Wave.Sine, 150f, 40f, 0.09f, 0.6f, attack: 0.001f, decay: 0.08f, sustain: 0.1f, release: 0.05f); break;
                    case 's': AddTone(into, at, Wave.Noise, 1f, 1f, 0.06f, 0.25f, attack: 0.001f, decay: 0.05f, sustain: 0.2f, release: 0.06f, seed: (uint)(at + 11)); break;
                    case 'h': AddTone(into, at, Wave.Noise, 1f, 1f, 0.015f, 0.08f, attack: 0.001f, decay: 0.01f, sustain: 0.1f, release: 0.015f, seed: (uint)(at + 5)); break;
                }
            }
    }
}
