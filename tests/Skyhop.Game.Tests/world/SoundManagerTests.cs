/*
 * Checks how SoundManager finds clips by key, rotates its music, applies the stored switches and
 * routes plays to its two sources, and checks the samples GameSounds creates. Make builds a
 * manager from short silent clips and steps one frame; Init then starts the music. Seeds and
 * stored switches are set before the manager is made, since the music order and the volumes depend
 * on them. Results are read from the manager's sources and from the host's audio, which counts
 * plays by name.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class SoundManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case inherits the host of
    /// another. At 0.05 s a frame, 20 frames make a second.
    /// </summary>
    readonly EffectsHost fx = new(frameTime: 0.05f);

    // 100 samples a second keeps lengths readable.
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    static SoundManager.Audio Sfx(string key) => new(key, Clip(key, 0.1f), SoundManager.ClipType.SFX);
    /// <summary>
    /// Half a second is 50 samples, or ten frames of the host, so a test can play through several
    /// pieces in a few seconds.
    /// </summary>
    static SoundManager.Audio Music(string key) => new(key, Clip(key, 0.5f), SoundManager.ClipType.Music);

    /// <summary>
    /// The clips keep the order of the arguments, which lets a test point at an entry by its index.
    /// </summary>
    SoundManager Make(params SoundManager.Audio[] clips)
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>(s => s.clips = clips.ToList());
        fx.Step();
        return manager;
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("Jump")]
    [InlineData("JUMP")]
    public void KeysAreFoundWhateverTheirCase(string key)
    {
        var manager = Make(Sfx("Coin"), Sfx("jump"), Sfx("JUMP"), Music("theme"));
        // Two entries match when case is ignored, and the first in the list wins: even "JUMP"
        // gives index 1, although index 2 is spelled exactly so.
        Assert.Same(manager.clips[1], manager.getClip(key));
        // The whole key has to match; a longer key that merely begins with a known one gives null.
        Assert.Null(manager.getClip("jumps"));
    }

    [Theory]
    [InlineData(GameSounds.Jump)]
    [InlineData(GameSounds.Coin)]
    [InlineData(GameSounds.Death)]
    [InlineData(GameSounds.Victory)]
    [InlineData(GameSounds.Button)]
    [InlineData(GameSounds.WheelTick)]
    [InlineData(GameSounds.Land)]
    [InlineData(GameSounds.Trampoline)]
    [InlineData(GameSounds.Crumble)]
    [InlineData("Streak1")]
    [InlineData("Streak8")]
    public void TheGameSoundsHoldEveryKeyTheGamePlays(string key)
    {
        var sounds = GameSounds.CreateAll();
        var entry = sounds.Find(a => string.Equals(a.key, key, StringComparison.OrdinalIgnoreCase));
        Assert.NotNull(entry);
        Assert.Equal(SoundManager.ClipType.SFX, entry.type);
        Assert.True(entry.clip!.Length > 0.02f, $"'{key}' is too short to hear");
        Assert.Contains(entry.clip.Samples, s => MathF.Abs(s) > 0.05f);
        Assert.All(entry.clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(sounds.Count(a => a.type == SoundManager.ClipType.Music && a.clip!.Length > 10) >= 3);
    }

    /// <summary>
    /// Unlike the lookup above, this one is case-sensitive, so the key must be spelled as in
    /// GameSounds; an unknown key ends in a null reference and fails the test.
    /// </summary>
    static float Peak(string key) => GameSounds.CreateAll().Find(a => a.key == key)!.clip!.Samples.Max(MathF.Abs);

    // Zero crossings per second of the first 0.1 s: twice the pitch of a clean tone.
    static float Crossings(string key)
    {
        var clip = GameSounds.CreateAll().Find(a => a.key == key)!.clip!;
        // The window is a tenth of a second, hence the factor of ten below. A clean 440 Hz tone
        // changes sign about 88 times in it and gives about 880. The factor presumes the clip
        // fills the window.
        int n = Math.Min(clip.Samples.Length, clip.SampleRate / 10), count = 0;
        for (int i = 1; i < n; i++)
            if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) count++;
        return count * 10f;
    }

    [Theory]
    [InlineData(GameSounds.Land)]
    [InlineData(GameSounds.Trampoline)]
    [InlineData(GameSounds.Crumble)]
    [InlineData("Streak1")]
    [InlineData("Streak8")]
    public void TheSmallSoundsOfPlayAreQuieterThanTheJump(string key) =>
        Assert.True(Peak(key) < Peak(GameSounds.Jump) * 0.8f, $"'{key}' peaks at {Peak(key)}, the jump at {Peak(GameSounds.Jump)}");

    [Fact]
    public void EachStreakStepSoundsHigherThanTheOneBefore()
    {
        // Starts at 2 because each step is compared with the one before it; the seven comparisons
        // cover all eight steps.
        for (int step = 2; step <= 8; step++)
            Assert.True(Crossings(GameSounds.StreakStep(step)) > Crossings(GameSounds.StreakStep(step - 1)), $"step {step} is not higher");
        // Steps past the eighth stay on the last sound.
        Assert.Equal("Streak8", GameSounds.StreakStep(12));
    }

    [Fact]
    public void AManagerMadeWithoutClipsPlaysTheGameSounds()
    {
        // With an empty clip list the manager falls back on the game's own sounds, so the key is
        // found there, again whatever its case.
        var manager = Make();
        manager.playAudio("COIN");
        Assert.Equal(1, fx.Host.Runtime.Audio.PlayCount(GameSounds.Coin));
    }

    [Fact]
    public void ASingleMusicPieceLoopsFromTheStart()
    {
        var manager = Make(Sfx("jump"), Music("theme"));
        manager.Init();
        Assert.Equal("theme", manager.musicSource!.Clip!.Name);
        Assert.True(manager.musicSource.Loop);
        Assert.True(manager.musicSource.IsPlaying);
        // Three seconds are six lengths of the piece. The play count stays at 1 because looping is
        // not a new play.
        fx.RunSeconds(3);
        Assert.Equal("theme", manager.musicSource.Clip!.Name);
        Assert.Equal(1, fx.Host.Runtime.Audio.PlayCount("theme"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ThreePiecesPlayTwoOnceEachThenTheThirdLoops(int seed)
    {
        // The shuffle draws from GameRandom, so the seed must be in place before the music starts.
        GameRandom.Seed(seed);
        var manager = Make(Music("a"), Sfx("jump"), Music("b"), Music("c"));
        manager.Init();
        var played = new List<(string name, bool loop)>();
        // 80 frames are 4 s. The first two pieces are over after about 1 s, which leaves the third
        // some 3 s to show that it loops and nothing follows it.
        for (int frame = 0; frame < 80; frame++)
        {
            var clip = manager.musicSource!.Clip!;
            // A piece is noted when its name first appears, together with the loop flag at that
            // moment; a looping piece adds no further entry.
            if (played.Count == 0 || played[^1].name != clip.Name) played.Add((clip.Name, manager.musicSource.Loop));
            fx.Step();
        }
        Assert.Equal(3, played.Count);
        Assert.Equal(new[] { "a", "b", "c" }, played.Select(p => p.name).Order());
        Assert.Equal(new[] { false, false, true }, played.Select(p => p.loop));
        // The last piece is not taken off the list when it starts, so one entry remains and it is
        // the one playing.
        Assert.Equal(played[^1].name, Assert.Single(manager.MusicLeft).key);
    }

    [Fact]
    public void TheShuffleOrderFollowsTheDraws()
    {
        var firsts = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            GameRandom.Seed(seed);
            // The first manager otherwise stays the instance, so it is cleared to let each seed
            // start with a manager of its own.
            SoundManager.instance = null;
            var manager = new GameObject("s" + seed).AddComponent<SoundManager>(s => s.clips = [Music("a"), Music("b"), Music("c")]);
            manager.playBackgroundMusic();
            firsts.Add(manager.musicSource!.Clip!.Name);
        }
        Assert.True(firsts.Count > 1, "every shuffle started with the same piece");
    }

    [Theory]
    [InlineData(SoundManager.ClipType.Music, "Music", 1, 0f, 0)]
    [InlineData(SoundManager.ClipType.Music, "Music", 0, 0.4f, 1)]
    [InlineData(SoundManager.ClipType.Music, "Music", null, 0.4f, 1)]
    [InlineData(SoundManager.ClipType.SFX, "SFX", 1, 0f, 0)]
    [InlineData(SoundManager.ClipType.SFX, "SFX", 0, 1f, 1)]
    [InlineData(SoundManager.ClipType.SFX, "SFX", null, 1f, 1)]
    public void ASwitchFlipsItsStoredValueAndItsVolume(SoundManager.ClipType type, string key, int? stored, float volume, int storedAfter)
    {
        // A null row stores nothing and expects the same as a stored 0: a missing value counts as
        // off, and the first switch turns it on.
        if (stored is { } v) Prefs.SetInt(key, v);
        var manager = Make(Sfx("jump"), Music("theme"));
        var source = type == SoundManager.ClipType.Music ? manager.musicSource! : manager.sfxSource!;

        manager.switchAudioSettings(type);
        Assert.Equal(storedAfter, Prefs.GetInt(key));
        Assert.Equal(volume, source.Volume, 3);

        // Switching again returns to the other state. For music stored as 1 the value goes 1, 0, 1
        // and the volume ends at 0.4, the full level for music; effects return to 1.
        manager.switchAudioSettings(type);
        Assert.Equal(1 - storedAfter, Prefs.GetInt(key));
        Assert.Equal(storedAfter == 1 ? 0f : (type == SoundManager.ClipType.Music ? 0.4f : 1f), source.Volume, 3);
    }

    [Theory]
    [InlineData(1, 1, 0.4f, 1f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 0.4f, 0f)]
    public void InitAppliesTheStoredSwitchesOnce(int music, int sfx, float musicVolume, float sfxVolume)
    {
        Prefs.SetInt("Music", music);
        Prefs.SetInt("SFX", sfx);
        var manager = Make(Sfx("jump"), Music("a"), Music("b"));
        manager.Init();
        Assert.Equal(musicVolume, manager.musicSource!.Volume, 3);
        Assert.Equal(sfxVolume, manager.sfxSource!.Volume, 3);

        var first = manager.musicSource.Clip;
        // With two pieces, the first Init starts one and leaves one. A second Init that drew again
        // would change the clip, so both the clip and the remaining count are checked.
        manager.Init();
        Assert.Same(first, manager.musicSource.Clip);
        Assert.Single(manager.MusicLeft);
    }

    [Fact]
    public void EffectsPlayOnTheirSourceAndMusicKeysOnTheMusicSource()
    {
        Prefs.SetInt("Music", 1);
        Prefs.SetInt("SFX", 0);
        var manager = Make(Sfx("jump"), Music("theme"));
        manager.Init();
        manager.playAudio("Jump");
        manager.playAudio("THEME");
        manager.playAudio("missing");
        var audio = fx.Host.Runtime.Audio;
        Assert.Equal(1, audio.PlayCount("jump"));
        // One play comes from Init and one from the "THEME" key; with the single jump that makes
        // three, so the missing key added none.
        Assert.Equal(2, audio.PlayCount("theme"));
        Assert.Equal(3, audio.TotalPlays);
        // Switching effects off silences them but does not stop them: the jump is still played and
        // counted, at volume 0.
        foreach (var voice in audio.Voices)
            Assert.Equal(voice.Clip.Name == "jump" ? 0f : 0.4f, voice.Volume, 3);
    }

    [Fact]
    public void TheFirstManagerStaysTheInstanceAcrossALaterOne()
    {
        var first = Make(Sfx("jump"), Music("theme"));
        var second = Make(Sfx("Coin"), Music("other"));
        Assert.Same(first, SoundManager.instance);
        Assert.NotSame(first, second);
    }
}
