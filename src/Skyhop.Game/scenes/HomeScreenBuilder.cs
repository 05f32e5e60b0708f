using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The home screen: title, level, the Play button, the settings group and the account corner.</summary>
public static class HomeScreenBuilder
{
    public static GameObject Build(Canvas canvas, GameManager manager)
    {
        var home = UiBuilder.Group(canvas, "HomeScreen");

        // Title and tagline hang from the top, level and Play stand on the bottom: both fit a landscape screen too.
        // In portrait the title sits lower, clear of the buttons in the top-left corner; in landscape it moves up.
        var titleGroup = UiBuilder.Node(home, "TitleGroup").Stretch();
        // On a nearly square screen it rises a little, so the tagline clears the level line above Play.
        titleGroup.GameObject.AddComponent<LandscapeShift>(s =>
        {
            s.offset = new Vector2(0, 130);
            s.squareOffset = new Vector2(0, 50);
        });
        // The title clears the gear and the chest above it; on a nearly square screen it is smaller, between them and the tagline.
        var titleBox = UiBuilder.Node(titleGroup, "TitleBox").Place(UiAnchor.Top, new Vector2(0, -310), new Vector2(1000, 240));
        titleBox.GameObject.AddComponent<LandscapeShift>(s =>
        {
            s.squareOffset = new Vector2(0, -48);
            s.squareScale = 0.78f;
        });
        UiParts.ShadowedLabel(titleBox, "Title", "SKYHOP", SceneStyle.TitleSize, Color.White, new Vector2(1000, 240), UiAnchor.Center, Vector2.Zero);
        // The tagline sits on a dark pill: cream text alone is lost on the light skies. It ends left of the wheel's column.
        UiParts.Pill(titleGroup, "TaglinePill", UiAnchor.Top, new Vector2(0, -550), new Vector2(660, 76));
        UiBuilder.Label(titleGroup, "Tagline", "Hold to jump. Hold again in the air.", SceneStyle.SmallTextSize, SceneStyle.Cream, TextAlign.Center,
            new Vector2(1000, 60), UiAnchor.Top, new Vector2(0, -550));

        // In landscape the level and Play move right, clear of the character on the start block.
        var playGroup = UiBuilder.Node(home, "PlayGroup").Stretch();
        playGroup.GameObject.AddComponent<LandscapeShift>(s => s.offset = new Vector2(380, 0));
        // "LEVEL 1" stands as one line centred over Play.
        var levelRow = UiBuilder.Node(playGroup, "LevelRow").Place(UiAnchor.Bottom, new Vector2(0, 400), new Vector2(620, 90));
        var caption = UiBuilder.Label(levelRow, "LevelCaption", "LEVEL", SceneStyle.TextSize, SceneStyle.Cream, TextAlign.Right,
            new Vector2(300, 80), UiAnchor.Center, new Vector2(-160, -1));
        manager.levelText = UiParts.ShadowedLabel(levelRow, "LevelText", "1", SceneStyle.BigTextSize + 8, Color.White, new Vector2(300, 90),
            UiAnchor.Center, new Vector2(160, 1), TextAlign.Left);
        levelRow.GameObject.AddComponent<CentredPair>(p =>
        {
            p.caption = caption;
            p.value = manager.levelText;
        });

        var play = UiParts.BigButton(playGroup, "Play", "PLAY", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom, new Vector2(0, 200),
            new Vector2(540, 190), 100);
        play.OnClick += manager.OnPlayGameTap;
        home.GameObject.AddComponent<PlayKeyShortcut>(k => k.playButton = play);

        SpinPanelBuilder.HomeButton(home);
        BuildSettings(home, manager);
        BuildAccount(home, manager);
        return home.GameObject;
    }

    // A gear that opens a column of three switches below it.
    static void BuildSettings(UiRect home, GameManager manager)
    {
        var corner = UiBuilder.Node(home, "SettingsCorner").Place(UiAnchor.TopLeft, new Vector2(36, -190), new Vector2(120, 520));
        var group = UiBuilder.Node(corner, "SettingsGroup").Stretch();
        var music = UiParts.IconButton(group, "Music", GameSprites.MusicOn, SceneStyle.Violet, UiAnchor.Top, new Vector2(0, -130), 110);
        music.OnClick += () => manager.switchAudioSettings((int)SoundManager.ClipType.Music);
        var sfx = UiParts.IconButton(group, "Sfx", GameSprites.SfxOn, SceneStyle.Violet, UiAnchor.Top, new Vector2(0, -255), 110);
        sfx.OnClick += () => manager.switchAudioSettings((int)SoundManager.ClipType.SFX);
        var vibration = UiParts.IconButton(group, "Vibration", GameSprites.VibrationOn, SceneStyle.Violet, UiAnchor.Top, new Vector2(0, -380), 110);
        vibration.OnClick += manager.SwitchVibrationOnOff;

        var gear = UiParts.IconButton(corner, "Settings", GameSprites.Settings, SceneStyle.Violet, UiAnchor.Top, Vector2.Zero, 120);
        gear.OnClick += manager.OnSettingButtonClick;

        // The switches change the icon on their disc, not the disc: each keeps the round backing of the other home buttons.
        manager.musicButton = IconOf(music);
        manager.sfxButton = IconOf(sfx);
        manager.vibrationButton = IconOf(vibration);
        manager.musicOnImage = GameSprites.MusicOn;
        manager.musicOffImage = GameSprites.MusicOff;
        manager.sfxOnImage = GameSprites.SfxOn;
        manager.sfxOffImage = GameSprites.SfxOff;
        manager.vibrationOnImage = GameSprites.VibrationOn;
        manager.vibrationOffImage = GameSprites.VibrationOff;

        // The group starts closed; the manager's "IsClose" switch opens and closes it.
        var animator = group.GameObject.AddComponent<Animator>();
        animator.SetBool("IsClose", true);
        manager.settingGroupAnimator = animator;
        group.GameObject.AddComponent<SettingsGroupMotion>(m => m.switches = [music.Rect, sfx.Rect, vibration.Rect]);
    }

    static Image? IconOf(Button button) => button.Transform.Find("Icon")?.GameObject.GetComponent<Image>();

    // Sign-in opens the login panel; sign-out clears the stored login and goes back through the loading scene.
    static void BuildAccount(UiRect home, GameManager manager)
    {
        var login = UiParts.BigButton(home, "Login", "SIGN IN", SceneStyle.Violet, SceneStyle.Ink, UiAnchor.BottomLeft, new Vector2(36, 60),
            new Vector2(300, 110), SceneStyle.SmallTextSize);
        login.OnClick += () => manager.panelLogin?.Open();
        manager.loginBtn = login.GameObject;

        var logout = UiParts.BigButton(home, "Logout", "SIGN OUT", SceneStyle.Coral, SceneStyle.Ink, UiAnchor.BottomLeft, new Vector2(36, 60),
            new Vector2(300, 110), SceneStyle.SmallTextSize);
        logout.OnClick += () => manager.panelLogin?.OnClickLogout();
        logout.GameObject.SetActive(false);
        manager.logoutBtn = logout.GameObject;

        var name = UiParts.Pill(home, "PlayerName", UiAnchor.BottomRight, new Vector2(-36, 60), new Vector2(360, 110));
        manager.nameTxt = UiBuilder.Label(name, "NameText", "Guest", SceneStyle.SmallTextSize, Color.White);
        name.GameObject.SetActive(false);
        manager.gameNamePanel = name.GameObject;
    }
}
