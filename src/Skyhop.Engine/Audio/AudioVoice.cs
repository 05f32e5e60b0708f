namespace Skyhop.Engine;

/// <summary>
/// One sound playing: a clip started by an audio source, at a volume, maybe looping. The engine advances its
/// <see cref="Time"/> on unscaled time and ends it; the host's <see cref="IAudioOutput"/> makes it heard.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot) =>
        Begin(id, clip, source, volumeScale, loop, oneShot);

    // A one-shot voice of a source is used again once it has ended (nobody outside holds one): it starts afresh.
    internal void Begin(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        Id = id;
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Loop = loop;
        IsOneShot = oneShot;
        IsPlaying = true;
        Time = 0f;
        HostData = null;
        Fresh = true;
    }

    /// <summary>Unique for the runtime, in the order voices were started.</summary>
    public int Id { get; private set; }
    public AudioClip Clip { get; private set; } = null!;
    /// <summary>The source that started it (null for a voice started on the audio system directly).</summary>
    public AudioSource? Source { get; private set; }
    /// <summary>The volume to play at, 0 to 1: the source's volume times the one-shot scale, 0 when muted.</summary>
    public float Volume => Source is null ? VolumeScale : Source.Mute ? 0f : Source.Volume * VolumeScale;
    public float VolumeScale { get; private set; }
    public bool Loop { get; internal set; }
    /// <summary>Started by <see cref="AudioSource.PlayOneShot"/>.</summary>
    public bool IsOneShot { get; private set; }
    /// <summary>Seconds into the clip (wrapping when looping).</summary>
    public float Time { get; internal set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>Free for the host to hang its own handle on (a device sound, a stream).</summary>
    public object? HostData { get; set; }

    // Set on the frame the voice starts: its time begins counting from the next frame.
    internal bool Fresh = true;

    public override string ToString() => $"{Clip.Name} #{Id}";
}
