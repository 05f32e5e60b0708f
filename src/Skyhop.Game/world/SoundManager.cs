using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Plays the game's sounds by key and its background music, and keeps the music and effects switches. The first
/// one made is kept for the whole app process; two audio sources play, one for effects and one for music.
/// </summary>
public class SoundManager : Component
{
    /// <summary>The kind of a clip; the names are also the preference keys of the two switches.</summary>
    public enum ClipType { SFX = 0, Music = 1 }

    /// <summary>One sound and the key it is played by (matched without regard to case).</summary>
    public class Audio
    {
        public string key = "";
        public AudioClip? clip;
        public ClipType type;

        public Audio() { }

        public Audio(string key, AudioClip clip, ClipType type)
        {
            this.key = key;
            this.clip = clip;
            this.type = type;
        }
    }

    public const float MusicVolume = 0.4f;
    public const float SfxVolume = 1f;

    public static SoundManager? instance;

    /// <summary>Plays effects; volume 1 when effects are on, 0 when off.</summary>
    public AudioSource? sfxSource;
    /// <summary>Plays music; volume 0.4 when music is on, 0 when off.</summary>
    public AudioSource? musicSource;
    /// <summary>Every sound, keyed. Left empty, the game's own sounds are used.</summary>
    public List<Audio> clips = new();
    List<Audio>? musicClips;
    bool isInit;

    /// <summary>The music pieces not yet played in the current shuffle.</summary>
    internal IReadOnlyList<Audio> MusicLeft => musicClips ?? (IReadOnlyList<Audio>)Array.Empty<Audio>();
    internal bool IsInit => isInit;

    static string MusicKey => nameof(ClipType.Music);
    static string SfxKey => nameof(ClipType.SFX);

    protected override void Awake()
    {
        if (instance is not null && !instance.IsDestroyed) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
        sfxSource ??= GameObject.AddComponent<AudioSource>();
        musicSource ??= GameObject.AddComponent<AudioSource>();
        if (clips.Count == 0) clips.AddRange(GameSounds.CreateAll());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the music and applies the stored switches; once per app process.</summary>
    public void Init()
    {
        if (isInit) return;
        playBackgroundMusic();
        if (musicSource is not null) musicSource.Volume = Prefs.GetInt(MusicKey) == 1 ? MusicVolume : 0;
        if (sfxSource is not null) sfxSource.Volume = Prefs.GetInt(SfxKey) == 1 ? SfxVolume : 0;
        isInit = true;
    }

    /// <summary>
    /// Starts the next music piece. The pieces are shuffled without repeats; once a single piece is left in the
    /// shuffle it loops for good.
    /// </summary>
    public void playBackgroundMusic()
    {
        if (musicClips is null || musicClips.Count == 0)
        {
            musicClips ??= new List<Audio>();
            foreach (var a in clips)
                if (a.type == ClipType.Music) musicClips.Add(a);
        }
        if (musicSource is null || musicClips.Count == 0)
        {
            if (musicClips.Count == 0) Log.Warning("No music to play.");
            return;
        }
        if (musicClips.Count == 1)
        {
            musicSource.Clip = musicClips[0].clip;
            musicSource.Loop = true;
            musicSource.Play();
            return;
        }
        int pick = GameRandom.Range(0, musicClips.Count);
        var piece = musicClips[pick];
        musicSource.Loop = false;
        musicSource.Clip = piece.clip;
        musicSource.Play();
        Invoke(nameof(playBackgroundMusic), piece.clip?.Length ?? 0);
        musicClips.RemoveAt(pick);
    }

    /// <summary>Plays one sound once; a key that is not listed plays nothing.</summary>
    public void playAudio(string key)
    {
        var audio = getClip(key);
        if (audio?.clip is null)
        {
            Log.Warning($"No sound with the key '{key}'.");
            return;
        }
        var source = audio.type == ClipType.Music ? musicSource : sfxSource;
        source?.PlayOneShot(audio.clip);
    }

    /// <summary>The first entry whose key matches, ignoring case; null when none does.</summary>
    public Audio? getClip(string key)
    {
        for (int i = 0; i < clips.Count; i++)
            if (string.Equals(clips[i].key, key, StringComparison.OrdinalIgnoreCase)) return clips[i];
        return null;
    }

    /// <summary>Flips the music or the effects switch: the stored value and the source's volume.</summary>
    public void switchAudioSettings(ClipType type)
    {
        if (type == ClipType.Music) Flip(MusicKey, musicSource, MusicVolume);
        else Flip(SfxKey, sfxSource, SfxVolume);
    }

    static void Flip(string key, AudioSource? source, float onVolume)
    {
        bool wasOn = Prefs.GetInt(key) == 1;
        if (source is not null) source.Volume = wasOn ? 0 : onVolume;
        Prefs.SetInt(key, wasOn ? 0 : 1);
    }
}
