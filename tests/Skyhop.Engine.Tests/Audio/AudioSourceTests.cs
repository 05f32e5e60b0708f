/*
 * Checks how an audio source starts, mixes, times and stops its sounds, without a sound device.
 * The constructor puts a RecordingOutput into the headless host's audio system, and the tests
 * compare the text lines it collects, the live voices and the play counts. They move time with
 * host.Step, at 0.125 s a frame. A sound does not advance in the first frame after it starts, so n
 * steps give (n - 1) * 0.125 s of playback.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Audio;

public class AudioSourceTests
{
    readonly HeadlessHost host = new(frameTime: 0.125f);
    readonly RecordingOutput output = new();
    readonly AudioSource source;

    // 100 samples a second keeps clip lengths readable: 50 samples = 0.5 s.
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    static readonly AudioClip Music = Clip("music", 1f);
    static readonly AudioClip Jump = Clip("jump", 0.25f);

    AudioSystem Audio => host.Runtime.Audio;

    public AudioSourceTests()
    {
        // The output goes in before the source exists, so no call can miss the list.
        Audio.Output = output;
        source = new GameObject("sfx").AddComponent<AudioSource>(s => s.Clip = Music);
    }

    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public void Play(AudioVoice voice) => Calls.Add($"play {voice.Clip.Name} {voice.Volume:0.##}");
        public void Stop(AudioVoice voice) => Calls.Add($"stop {voice.Clip.Name}");
        public void SetVolume(AudioVoice voice) => Calls.Add($"volume {voice.Clip.Name} {voice.Volume:0.##}");
    }

    [Fact]
    public void PlayAndStopGoThroughTheOutputAndAreCounted()
    {
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Audio.Voices.Length);
        source.Play(); // starts over: the old voice ends
        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.Voices.Length);
        Assert.Equal(new[] { "play music 1", "stop music", "play music 1", "stop music" }, output.Calls);
        // Both starts count, the restart included, though there was one voice at a time.
        Assert.Equal(2, Audio.PlayCount("music"));
        Assert.Equal(0, Audio.PlayCount("jump"));
    }

    [Fact]
    public void OneShotsLayOverTheMainClipAndEndOnTheirOwn()
    {
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Jump);
        // The one-shot's scale multiplies the source's volume: 0.5 * 0.5 = 0.25.
        source.PlayOneShot(Jump, 0.5f);
        Assert.Equal(3, Audio.Voices.Length);
        Assert.Equal(2, Audio.PlayCount("jump"));
        Assert.Equal(new[] { "play music 0.5", "play jump 0.5", "play jump 0.25" }, output.Calls);

        // Three steps are 2 * 0.125 = 0.25 s of playback, just the jump's length, while the music
        // has 0.75 s left.
        host.Step(3); // the jumps are 0.25 s long
        Assert.Equal(1, Audio.Voices.Length);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Jump);
        source.Stop(); // ends the one-shots too
        Assert.Equal(0, Audio.Voices.Length);
    }

    [Fact]
    public void A_one_shot_after_an_ended_one_starts_afresh_with_its_own_clip_volume_and_time()
    {
        var other = new GameObject("other").AddComponent<AudioSource>();
        source.PlayOneShot(Jump, 0.5f);
        var first = Audio.Voices[0];
        // The number is copied now, so the later comparison holds even if the same voice object is
        // handed out again.
        int firstId = first.Id;
        host.Step(4); // the jump has ended
        Assert.False(first.IsPlaying);

        other.Volume = 0.8f;
        other.PlayOneShot(Music);
        var second = Audio.Voices[0];
        Assert.True(second.Id > firstId);
        Assert.Same(Music, second.Clip);
        Assert.Same(other, second.Source);
        Assert.Equal(0.8f, second.Volume, 3);
        Assert.Equal(0f, second.Time);
        Assert.True(second.IsPlaying);
        Assert.Null(second.HostData);
        host.Step(2);
        Assert.True(second.Time > 0f && second.Time < Music.Length);
        // The first source's one-shots are all gone; stopping it leaves the other's voice alone.
        source.Stop();
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void PlaybackTimeAdvancesOnUnscaledTimeUntilTheClipEnds()
    {
        // With scaled time standing still, the progress below must come from unscaled time.
        Time.TimeScale = 0f;
        source.Play();
        host.Step(3); // the first frame is the one it started in
        Assert.Equal(0.25f, source.Time, 4);
        host.Step(5);
        Assert.True(source.IsPlaying); // 0.875 of 1 s
        // The ninth step brings 8 * 0.125 = 1 s, the clip's full length.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal("stop music", output.Calls[^1]);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        source.Loop = true;
        source.Play();
        // (11 - 1) * 0.125 = 1.25 s, so the position wraps to 0.25 s; the wrap is no new play in
        // the count.
        host.Step(11); // 1.25 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        Assert.Equal(1, Audio.PlayCount("music"));

        // Turning the loop off affects the voice already playing: seven more steps reach 1.125 s,
        // past the end.
        source.Loop = false;
        host.Step(7);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndMuteReachThePlayingVoices()
    {
        source.Play();
        source.Volume = 0.4f;
        source.Mute = true;
        source.PlayOneShot(Jump); // muted sounds still play, silently, and count
        source.Mute = false;

        // Each change reaches the voices live at that moment: the first two volume lines concern
        // the music alone, the unmute both.
        Assert.Equal(new[]
        {
            "play music 1", "volume music 0.4", "volume music 0", "play jump 0", "volume music 0.4", "volume jump 0.4",
        }, output.Calls);
        Assert.Equal(1, Audio.PlayCount("jump"));
    }

    [Fact]
    public void DisablingTheSourceStopsItAndADisabledSourceDoesNotPlay()
    {
        var logged = new List<string>();
        // The sink is shared by the whole process, so it is put back even when an assertion fails.
        var sink = Log.Sink;
        Log.Sink = (_, line) => logged.Add(line);
        try
        {
            source.Play();
            source.PlayOneShot(Jump);
            source.GameObject.SetActive(false);
            Assert.Equal(0, Audio.Voices.Length);

            source.Play();
            source.PlayOneShot(Jump);
            Assert.Equal(0, Audio.Voices.Length);
            Assert.Equal(1, Audio.PlayCount("music"));
            // One line for each of the two refused plays; the deactivation itself logs nothing.
            Assert.Equal(2, logged.Count);
        }
        finally { Log.Sink = sink; }
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheSourceIsEnabled()
    {
        // The callback sets both fields before the source is enabled, so the first play happens
        // inside AddComponent.
        var music = new GameObject("music").AddComponent<AudioSource>(s => { s.Clip = Music; s.PlayOnAwake = true; });
        Assert.True(music.IsPlaying);
        music.Enabled = false;
        music.Enabled = true;
        Assert.Equal(2, Audio.PlayCount("music"));
    }
}
