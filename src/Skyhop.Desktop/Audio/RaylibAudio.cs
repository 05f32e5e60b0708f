using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Makes the engine's voices heard on Raylib's audio device. Short clips become sounds (one per
/// clip, and an alias per voice so the same clip can overlap itself); looping or long clips, and
/// voices that start part-way, play as streams fed every frame. Without an audio device every call
/// does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Frames in each of a stream's two buffers.</summary>
    const int StreamBufferFrames = 4096;
    /// <summary>Clips longer than this many seconds are streamed rather than held as sounds.</summary>
    const float StreamLongerThan = 4f;

    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<StreamVoice> streams = new();
    readonly List<SoundVoice> playingSounds = new();
    // Handles of sounds that have stopped, used again for the next ones: a jump's sound makes no garbage.
    readonly Stack<SoundVoice> freeSoundVoices = new();
    readonly float[] chunk = new float[StreamBufferFrames];

    sealed class SoundVoice
    {
        public Sound Alias;
    }

    sealed class StreamVoice(AudioVoice voice, AudioStream stream, ClipCursor cursor)
    {
        public AudioVoice Voice { get; } = voice;
        public AudioStream Stream { get; } = stream;
        public ClipCursor Cursor { get; } = cursor;
    }

    public static bool DeviceReady => Raylib.IsAudioDeviceReady();

    public void Play(AudioVoice voice)
    {
        if (!DeviceReady || voice.Clip.Samples.Length == 0) return;
        if (voice.Loop || voice.Clip.Length > StreamLongerThan || voice.Time > 0.01f) StartStream(voice);
        else StartSound(voice);
    }

    public void Stop(AudioVoice voice)
    {
        switch (voice.HostData)
        {
            case SoundVoice sound:
                Raylib.StopSound(sound.Alias);
                Raylib.UnloadSoundAlias(sound.Alias);
                playingSounds.Remove(sound);
                sound.Alias = default;
                freeSoundVoices.Push(sound);
                break;
            case StreamVoice stream:
                Raylib.StopAudioStream(stream.Stream);
                Raylib.UnloadAudioStream(stream.Stream);
                streams.Remove(stream);
                break;
        }
        voice.HostData = null;
    }

    public void SetVolume(AudioVoice voice)
    {
        switch (voice.HostData)
        {
            case SoundVoice sound: Raylib.SetSoundVolume(sound.Alias, voice.Volume); break;
            case StreamVoice stream: Raylib.SetAudioStreamVolume(stream.Stream, voice.Volume); break;
        }
    }

    /// <summary>Refills the streams' buffers that have been played; call once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            s.Cursor.Loop = s.Voice.Loop;
            while (Raylib.IsAudioStreamProcessed(s.Stream)) Feed(s);
        }
    }

    void StartSound(AudioVoice voice)
    {
        if (!sounds.TryGetValue(voice.Clip, out var sound))
        {
            sound = LoadSound(voice.Clip);
            sounds[voice.Clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.PlaySound(alias);
        var playing = freeSoundVoices.Count > 0 ? freeSoundVoices.Pop() : new SoundVoice();
        playing.Alias = alias;
        playingSounds.Add(playing);
        voice.HostData = playing;
    }

    void StartStream(AudioVoice voice)
    {
        var clip = voice.Clip;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        int start = (int)(voice.Time * clip.SampleRate);
        var playing = new StreamVoice(voice, stream, new ClipCursor(clip.Samples, voice.Loop, start));
        // Both buffers are filled before the stream starts, so it does not begin with a gap.
        Feed(playing);
        Feed(playing);
        Raylib.SetAudioStreamVolume(stream, voice.Volume);
        Raylib.PlayAudioStream(stream);
        streams.Add(playing);
        voice.HostData = playing;
    }

    void Feed(StreamVoice s)
    {
        s.Cursor.Read(chunk);
        fixed (float* data = chunk) Raylib.UpdateAudioStream(s.Stream, data, chunk.Length);
    }

    static Sound LoadSound(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        foreach (var s in streams)
        {
            Raylib.StopAudioStream(s.Stream);
            Raylib.UnloadAudioStream(s.Stream);
            s.Voice.HostData = null;
        }
        streams.Clear();
        // Aliases go before the sounds they borrow from.
        foreach (var s in playingSounds)
        {
            Raylib.StopSound(s.Alias);
            Raylib.UnloadSoundAlias(s.Alias);
        }
        playingSounds.Clear();
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
