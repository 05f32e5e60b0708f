/*
 * Checks sound playback without a sound card. ClipCursor is read straight into buffers to pin down
 * wrapping, trailing silence and the finished state, and RaylibAudio is plugged into a headless
 * host to show that playing, updating and stopping do nothing harmful when no device is open.
 */
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class AudioTests
{
    static readonly float[] Samples = [1, 2, 3, 4, 5];

    /// <summary>
    /// With start 3 and looping, six samples read 4 5, wrap, then 1 2 3 4. A looping start of 5,
    /// equal to the clip's length, begins again at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4, "1 2 3 4")]
    [InlineData(false, 0, 8, "1 2 3 4 5 0 0 0")]
    [InlineData(true, 0, 12, "1 2 3 4 5 1 2 3 4 5 1 2")]
    [InlineData(true, 3, 6, "4 5 1 2 3 4")]
    [InlineData(false, 3, 4, "4 5 0 0")]
    [InlineData(true, 5, 3, "1 2 3")]
    public void A_stream_reads_on_from_its_start_wrapping_when_looping_and_silent_after_the_end(bool loop, int start, int length, string expected)
    {
        var buffer = new float[length];
        new ClipCursor(Samples, loop, start).Read(buffer);
        Assert.Equal(expected, string.Join(' ', buffer));
    }

    [Fact]
    public void A_clip_that_does_not_loop_is_finished_once_read_to_its_end_and_a_looping_one_never()
    {
        var once = new ClipCursor(Samples, loop: false);
        var looping = new ClipCursor(Samples, loop: true);
        var buffer = new float[3];
        once.Read(buffer);
        looping.Read(buffer);
        Assert.False(once.Finished);
        // The first read took 3 of the 5 samples; this one asks for 3 more and so passes the end.
        once.Read(buffer);
        looping.Read(buffer);
        Assert.True(once.Finished);
        Assert.False(looping.Finished);
    }

    [Fact]
    public void Without_an_audio_device_music_and_sounds_are_silent_and_nothing_fails()
    {
        var host = new HeadlessHost();
        using var audio = new RaylibAudio();
        Assert.False(RaylibAudio.DeviceReady);
        host.Runtime.Audio.Output = audio;
        var clip = new AudioClip("beep", new float[4410], 44100);
        var music = new GameObject("Music").AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("tune", new float[44100 * 6], 44100);
            s.Loop = true;
        });

        music.Play();
        music.PlayOneShot(clip);
        host.Step(3);
        audio.Update();
        music.Volume = 0.5f;
        music.Stop();
        host.Step();

        // HostData is where a voice would carry something from the output; it stays null when
        // there is no device.
        Assert.All(host.Runtime.Audio.Voices.ToArray(), v => Assert.Null(v.HostData));
    }
}
