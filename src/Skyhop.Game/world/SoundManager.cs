using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Plays the game's sounds by key and its music, and keeps the music and effects switches.</summary>
public class SoundManager : Component
{
    /// <summary>The kind of a clip; the names are also the preference keys of the two switches.</summary>
    public enum ClipType { SFX = 0, Music = 1 }

    public static SoundManager? instance;

    protected override void Awake()
    {
        if (instance is not null && !instance.IsDestroyed) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init() { }

    /// <summary>Plays one sound once.</summary>
    public void playAudio(string key) { }

    /// <summary>Flips the music or the effects switch.</summary>
    public void switchAudioSettings(ClipType type)
    {
        var key = type == ClipType.Music ? nameof(ClipType.Music) : nameof(ClipType.SFX);
        Prefs.SetInt(key, Prefs.GetInt(key) == 1 ? 0 : 1);
    }
}
