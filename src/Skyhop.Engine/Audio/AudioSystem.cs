using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// The sounds that are playing, for the host's audio device (<see cref="Output"/>) to make heard. Voices advance on
/// unscaled time after the frame's after-frame calls; one that reaches its end without looping stops.
/// Plays are counted per clip name, so tests can tell what was heard.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioVoice> voices = new();
    readonly Dictionary<string, int> plays = new();
    IAudioOutput output = SilentAudioOutput.Instance;
    int nextId;

    internal AudioSystem(Runtime runtime) { }

    /// <summary>The device voices go to; setting one starts the voices already playing on it.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            output = value ?? SilentAudioOutput.Instance;
            foreach (var v in voices) output.Play(v);
        }
    }

    /// <summary>The voices playing now, oldest first.</summary>
    public ReadOnlySpan<AudioVoice> Voices => CollectionsMarshal.AsSpan(voices);

    /// <summary>Times a clip of this name was started (plays and one-shots, heard or muted).</summary>
    public int PlayCount(string clipName) => plays.TryGetValue(clipName, out int n) ? n : 0;

    /// <summary>Voices started since the runtime began (or the counts were reset).</summary>
    public int TotalPlays { get; private set; }

    public void ResetCounts()
    {
        plays.Clear();
        TotalPlays = 0;
    }

    /// <summary>Plays a clip once, outside any source.</summary>
    public AudioVoice PlayClip(AudioClip clip, float volume = 1f) => Start(clip, null, Mathf.Clamp01(volume), loop: false, oneShot: true);

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Stop(voices[i]);
    }

    internal AudioVoice Start(AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        AudioVoice voice;
        if (oneShot && source is not null && ended.Count > 0)
        {
            voice = ended.Pop();
            voice.Begin(++nextId, clip, source, volumeScale, loop, oneShot);
        }
        else voice = new AudioVoice(++nextId, clip, source, volumeScale, loop, oneShot);
        voices.Add(voice);
        plays[clip.Name] = PlayCount(clip.Name) + 1;
        TotalPlays++;
        output.Play(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (!voice.IsPlaying) return;
        voice.IsPlaying = false;
        voices.Remove(voice);
        voice.Source?.VoiceEnded(voice);
        output.Stop(voice);
        // A source's one-shot is handed to no one, so once it ends it can serve the next one-shot.
        if (voice.IsOneShot && voice.Source is not null) ended.Push(voice);
    }

    readonly Stack<AudioVoice> ended = new();

    internal void VolumeChanged(AudioVoice voice)
    {
        if (voice.IsPlaying) output.SetVolume(voice);
    }

    internal void Update(float unscaledDelta)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            if (v.Fresh) { v.Fresh = false; continue; }
            float length = v.Clip.Length;
            v.Time += unscaledDelta;
            if (v.Time < length) continue;
            if (v.Loop && length > 0f) v.Time %= length;
            else Stop(v);
        }
    }
}
