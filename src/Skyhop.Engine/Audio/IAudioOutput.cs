namespace Skyhop.Engine;

/// <summary>What the host's audio device does with voices: start one, stop one, follow a volume change.</summary>
public interface IAudioOutput
{
    /// <summary>A voice begins at <see cref="AudioVoice.Time"/>; keep it going while <see cref="AudioVoice.Loop"/> holds.</summary>
    void Play(AudioVoice voice);
    /// <summary>A voice was stopped or came to its end: silence it and let go of it.</summary>
    void Stop(AudioVoice voice);
    /// <summary><see cref="AudioVoice.Volume"/> changed.</summary>
    void SetVolume(AudioVoice voice);
}

/// <summary>The output of headless runs: hears nothing, does nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    public void Play(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetVolume(AudioVoice voice) { }
}
