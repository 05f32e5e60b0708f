using static Skyhop.Game.Synth;

namespace Skyhop.Game;

/// <summary>The game's sound effects, synthesised on demand.</summary>
public static class SoundEffects
{
    /// <summary>A quick rising chirp.</summary>
    public static float[] Jump()
    {
        var s = Silence(0.22f);
        AddTone(s, 0, Wave.Square, 320f, 760f, 0.12f, 0.35f, decay: 0.08f, sustain: 0.4f, release: 0.06f);
        AddTone(s, 0, Wave.Sine, 640f, 1520f, 0.12f, 0.2f, release: 0.06f);
        SoftClip(s);
        return s;
    }

    /// <summary>A two-note bell: the pickup of a token.</summary>
    public static float[] Coin()
    {
        var s = Silence(0.4f);
        AddTone(s, 0, Wave.Square, NoteFrequency(83), NoteFrequency(83), 0.07f, 0.25f, decay: 0.05f, sustain: 0.5f, release: 0.03f);
        AddTone(s, (int)(0.07f * SampleRate), Wave.Square, NoteFrequency(88), NoteFrequency(88), 0.18f, 0.25f, decay: 0.15f, sustain: 0.3f, release: 0.12f);
        AddTone(s, (int)(0.07f * SampleRate), Wave.Sine, NoteFrequency(100), NoteFrequency(100), 0.18f, 0.12f, release: 0.12f);
        SoftClip(s);
        return s;
    }

    /// <summary>A falling wail with a noise burst: the end of a run.</summary>
    public static float[] Death()
    {
        var s = Silence(0.9f);
        AddTone(s, 0, Wave.Noise, 1f, 1f, 0.12f, 0.35f, decay: 0.1f, sustain: 0.2f, release: 0.08f, seed: 7);
        AddTone(s, 0, Wave.Square, 520f, 90f, 0.7f, 0.3f, decay: 0.3f, sustain: 0.6f, release: 0.15f);
        AddTone(s, 0, Wave.Triangle, 260f, 45f, 0.7f, 0.35f, release: 0.15f);
        SoftClip(s);
        return s;
    }

    /// <summary>A rising arpeggio and a held chord: the flag is reached.</summary>
    public static float[] Victory()
    {
        var s = Silence(1.6f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
            AddTone(s, (int)(i * 0.11f * SampleRate), Wave.Square, NoteFrequency(notes[i]), NoteFrequency(notes[i]), 0.1f, 0.22f, sustain: 0.6f, release: 0.05f);
        int chord = (int)(0.46f * SampleRate);
        foreach (var n in new[] { 72, 76, 79, 84 })
            AddTone(s, chord, Wave.Triangle, NoteFrequency(n), NoteFrequency(n), 0.7f, 0.16f, decay: 0.3f, sustain: 0.6f, release: 0.4f);
        AddTone(s, chord, Wave.Square, NoteFrequency(96), NoteFrequency(96), 0.5f, 0.08f, decay: 0.2f, sustain: 0.4f, release: 0.3f);
        SoftClip(s);
        return s;
    }

    /// <summary>A short soft click for buttons.</summary>
    public static float[] Button()
    {
        var s = Silence(0.09f);
        AddTone(s, 0, Wave.Sine, 1200f, 700f, 0.04f, 0.4f, attack: 0.002f, decay: 0.03f, sustain: 0.3f, release: 0.04f);
        AddTone(s, 0, Wave.Noise, 1f, 1f, 0.01f, 0.08f, attack: 0.001f, decay: 0.008f, sustain: 0.1f, release: 0.01f, seed: 3);
        return s;
    }

    /// <summary>A dry tick for the fortune wheel passing a segment.</summary>
    public static float[] Tick()
    {
        var s = Silence(0.05f);
        AddTone(s, 0, Wave.Square, 2400f, 1800f, 0.012f, 0.3f, attack: 0.001f, decay: 0.01f, sustain: 0.2f, release: 0.02f);
        return s;
    }

    /// <summary>A soft, low thud: a landing that scores.</summary>
    public static float[] Land()
    {
        var s = Silence(0.12f);
        AddTone(s, 0, Wave.Sine, 190f, 70f, 0.08f, 0.22f, attack: 0.002f, decay: 0.05f, sustain: 0.3f, release: 0.03f);
        AddTone(s, 0, Wave.Noise, 1f, 1f, 0.02f, 0.05f, attack: 0.001f, decay: 0.015f, sustain: 0.1f, release: 0.01f, seed: 13);
        return s;
    }

    // A rising pentatonic run: each step of a streak sounds one note higher.
    static readonly int[] StreakNotes = { 76, 79, 81, 84, 86, 88, 91, 93 };

    /// <summary>The number of streak steps that have a note of their own.</summary>
    public static int StreakSteps => StreakNotes.Length;

    /// <summary>A small bell for a step of the perfect streak; <paramref name="step"/> 1 is the lowest.</summary>
    public static float[] StreakStep(int step)
    {
        float hz = NoteFrequency(StreakNotes[Math.Clamp(step, 1, StreakNotes.Length) - 1]);
        var s = Silence(0.22f);
        AddTone(s, 0, Wave.Sine, hz, hz, 0.16f, 0.14f, attack: 0.002f, decay: 0.1f, sustain: 0.4f, release: 0.06f);
        AddTone(s, 0, Wave.Triangle, hz * 2, hz * 2, 0.08f, 0.05f, attack: 0.002f, decay: 0.05f, sustain: 0.3f, release: 0.04f);
        return s;
    }

    /// <summary>A springy boing: a trampoline or an enemy's head.</summary>
    public static float[] Trampoline()
    {
        var s = Silence(0.3f);
        AddTone(s, 0, Wave.Triangle, 190f, 520f, 0.22f, 0.2f, attack: 0.003f, decay: 0.12f, sustain: 0.5f, release: 0.06f);
        AddTone(s, 0, Wave.Sine, 380f, 1040f, 0.16f, 0.07f, attack: 0.003f, release: 0.05f);
        SoftClip(s);
        return s;
    }

    /// <summary>A dry crackle and a low rumble: a crumbling block comes apart.</summary>
    public static float[] Crumble()
    {
        var s = Silence(0.32f);
        float[] at = { 0f, 0.045f, 0.1f, 0.17f };
        for (int i = 0; i < at.Length; i++)
            AddTone(s, (int)(at[i] * SampleRate), Wave.Noise, 1f, 1f, 0.03f, 0.14f - 0.025f * i, attack: 0.001f, decay: 0.02f, sustain: 0.2f,
                release: 0.02f, seed: (uint)(21 + i));
        AddTone(s, 0, Wave.Triangle, 120f, 55f, 0.24f, 0.1f, attack: 0.004f, decay: 0.1f, sustain: 0.4f, release: 0.06f);
        SoftClip(s);
        return s;
    }
}
