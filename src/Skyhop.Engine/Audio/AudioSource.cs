namespace Skyhop.Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, maybe looping) and any number of one-shots laid
/// over it. Volume and mute apply to all of them at once; disabling the source stops them.
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice? main;
    List<AudioVoice> oneShots = new();
    float volume = 1f;
    bool loop;
    bool mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            value = Mathf.Clamp01(value);
            if (volume == value) return;
            volume = value;
            PushVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            PushVolume();
        }
    }

    /// <summary>The main clip starts over at its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null) main.Loop = value;
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip is playing.</summary>
    public bool IsPlaying => main is { IsPlaying: true };

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => main?.Time ?? 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, ending what the main clip was playing.</summary>
    public void Play()
    {
        if (!CanPlay() || Clip is null) return;
        if (main is not null) Runtime.Current.Audio.Stop(main);
        main = Runtime.Current.Audio.Start(Clip, this, 1f, loop, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever else plays, at the source's volume times a scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        oneShots.Add(Runtime.Current.Audio.Start(clip, this, MathF.Max(0f, volumeScale), loop: false, oneShot: true));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var audio = Runtime.Current.Audio;
        if (main is not null) audio.Stop(main);
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (i < oneShots.Count) audio.Stop(oneShots[i]);
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: a disabled audio source cannot play.");
        return false;
    }

    void PushVolume()
    {
        var audio = Runtime.Current.Audio;
        if (main is not null) audio.VolumeChanged(main);
        foreach (var v in oneShots) audio.VolumeChanged(v);
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == main) main = null;
        else oneShots.Remove(voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    // A copy starts silent: the voices belong to the original.
    protected internal override void OnCloned()
    {
        main = null;
        oneShots = new List<AudioVoice>();
    }
}
