using Skyhop.Engine;

namespace Skyhop.Game;

// The settings buttons and the level's colours.
public partial class GameManager
{
    /// <summary>Flips music (1) or sound effects (0) and shows the new state.</summary>
    public void switchAudioSettings(int value)
    {
        SoundManager.instance?.switchAudioSettings((SoundManager.ClipType)value);
        SetMusicSprites();
    }

    /// <summary>Shows the stored music and effects switches; a missing key reads as off.</summary>
    public void SetMusicSprites()
    {
        if (musicButton is not null) musicButton.Sprite = Prefs.GetInt(nameof(SoundManager.ClipType.Music)) == 1 ? musicOnImage : musicOffImage;
        if (sfxButton is not null) sfxButton.Sprite = Prefs.GetInt(nameof(SoundManager.ClipType.SFX)) == 1 ? sfxOnImage : sfxOffImage;
    }

    public void SwitchVibrationOnOff()
    {
        bool on = HapticManager.SwitchVibrationOnOff();
        Prefs.SetInt("Vibration", on ? 1 : 0);
        SetVibrationSprite();
    }

    void SetVibrationSprite()
    {
        if (vibrationButton is not null) vibrationButton.Sprite = HapticManager.isVibrationOn ? vibrationOnImage : vibrationOffImage;
    }

    /// <summary>Opens or closes the settings group.</summary>
    public void OnSettingButtonClick()
    {
        isSettingGroupOpen = !isSettingGroupOpen;
        settingGroupAnimator?.SetBool("IsClose", isSettingGroupOpen);
    }

    /// <summary>The level's palette: levels 1 to 9 use palettes 1 to 9, every tenth level palette 0.</summary>
    public void SetSessionColorPalette()
    {
        if (palettes.Length == 0) return;
        var p = palettes[level % 10];
        BackgroundSwitcher.SetColors(p.minGradient, p.maxGradient);
        if (blockMaterial is not null) Paint(blockMaterial, p.Blocks);
        if (backgroundBlockMaterial is not null) Paint(backgroundBlockMaterial, p.BackgroundBlocks);
    }

    // The faces turned to the camera get no direct light; a little glow of their own colour keeps them bright.
    static void Paint(Material material, Color color)
    {
        material.Color = color;
        material.Emission = new Color(color.R * BlockGlow, color.G * BlockGlow, color.B * BlockGlow, 1);
    }

    const float BlockGlow = 0.2f;

    /// <summary>The model roulette: every 0.1 s, 51 times, another of the character's models shows.</summary>
    public void chooseRandomPlayer() => StartRoutine(ModelRoulette());

    System.Collections.IEnumerator ModelRoulette()
    {
        var models = Character.Transform;
        var wait = new WaitForSeconds(0.1f);
        var previous = player?.Transform;
        for (int i = 0; i < 51; i++)
        {
            yield return wait;
            if (models.ChildCount < 2) yield break;
            Transform pick;
            do pick = models.GetChild(GameRandom.Range(0, models.ChildCount));
            while (pick == previous);
            player?.SetActive(false);
            pick.SetAsFirstSibling();
            pick.GameObject.SetActive(true);
            player = pick.GameObject;
            previous = pick;
        }
    }
}
