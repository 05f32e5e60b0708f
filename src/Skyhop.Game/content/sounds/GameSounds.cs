using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The game's sound list: every effect and music piece, synthesised once per app process and shared by every
/// sound manager.
/// </summary>
public static class GameSounds
{
    public const string Jump = "jump";
    public const string Coin = "Coin";
    public const string Death = "death";
    public const string Victory = "Victory";
    public const string Button = "Button";
    /// <summary>The fortune wheel passing a segment.</summary>
    public const string WheelTick = "Tick";
    /// <summary>A landing that scores.</summary>
    public const string Land = "Land";
    /// <summary>A trampoline or an enemy's head launches the character.</summary>
    public const string Trampoline = "Trampoline";
    /// <summary>A crumbling block comes apart.</summary>
    public const string Crumble = "Crumble";

    /// <summary>The key of the note of streak step <paramref name="step"/> (1 to 8; others give the nearest).</summary>
    public static string StreakStep(int step) => StreakKeys[Math.Clamp(step, 1, StreakKeys.Length) - 1];

    static readonly string[] StreakKeys = CreateStreakKeys();

    static string[] CreateStreakKeys()
    {
        var keys = new string[SoundEffects.StreakSteps];
        for (int i = 0; i < keys.Length; i++) keys[i] = "Streak" + (i + 1);
        return keys;
    }

    static readonly Lazy<AudioClip[]> Effects = new(() =>
    [
        Clip(Jump, SoundEffects.Jump()),
        Clip(Coin, SoundEffects.Coin()),
        Clip(Death, SoundEffects.Death()),
        Clip(Victory, SoundEffects.Victory()),
        Clip(Button, SoundEffects.Button()),
        Clip(WheelTick, SoundEffects.Tick()),
        Clip(Land, SoundEffects.Land()),
        Clip(Trampoline, SoundEffects.Trampoline()),
        Clip(Crumble, SoundEffects.Crumble()),
        .. StreakClips(),
    ]);

    static IEnumerable<AudioClip> StreakClips()
    {
        for (int step = 1; step <= SoundEffects.StreakSteps; step++) yield return Clip(StreakStep(step), SoundEffects.StreakStep(step));
    }

    static readonly Lazy<AudioClip[]> Music = new(() =>
    [
        Clip("SunnyHop", MusicPieces.SunnyHop.Render()),
        Clip("CloudRun", MusicPieces.CloudRun.Render()),
        Clip("SkyDrift", MusicPieces.SkyDrift.Render()),
    ]);

    /// <summary>Synthesises every clip now (the work is pure arithmetic, so another thread may do it while the window opens).</summary>
    public static void Prepare()
    {
        _ = Effects.Value;
        _ = Music.Value;
    }

    /// <summary>A fresh list of entries over the shared clips: the effects first, then the music pieces.</summary>
    public static List<SoundManager.Audio> CreateAll()
    {
        var list = new List<SoundManager.Audio>();
        foreach (var c in Effects.Value) list.Add(new SoundManager.Audio(c.Name, c, SoundManager.ClipType.SFX));
        foreach (var c in Music.Value) list.Add(new SoundManager.Audio(c.Name, c, SoundManager.ClipType.Music));
        return list;
    }

    static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);
}
