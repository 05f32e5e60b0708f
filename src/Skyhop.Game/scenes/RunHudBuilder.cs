using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>What a run shows over the world: the score, the level progress with its two level numbers, the home button and the countdown.</summary>
public static class RunHudBuilder
{
    public static GameObject Build(Canvas canvas, GameManager manager)
    {
        var hud = UiBuilder.Group(canvas, "RunHud");

        manager.scoreText = UiParts.ShadowedLabel(hud, "Score", "0", SceneStyle.ScoreSize, Color.White, new Vector2(800, 170), UiAnchor.Top, new Vector2(0, -190));

        var progress = UiBuilder.Node(hud, "Progress").Place(UiAnchor.Top, new Vector2(0, -380), new Vector2(640, 84));
        // The bar's keeper sits outside the hidden display so it wakes with the scene: the manager writes the
        // level numbers and the level's length into it before the run's display first shows.
        var slider = UiBuilder.Node(canvas, "LevelProgress").GameObject.AddComponent<ProgressSlider>();
        var track = UiBuilder.Slider(progress, "ProgressBar", new Vector2(460, 30), track: SceneStyle.PillDark, fill: SceneStyle.ProgressFill,
            inset: 5, cornerRadius: 15);
        track.Interactable = false;
        track.GetComponent<Image>()!.RaycastTarget = false;
        slider.progressSlider = track;
        slider.currentLevelText = LevelBadge(progress, "CurrentLevel", UiAnchor.Left, SceneStyle.ProgressFill);
        slider.nextLevelText = LevelBadge(progress, "NextLevel", UiAnchor.Right, SceneStyle.Cream);
        manager.flagText = UiBuilder.Label(progress, "FlagText", $"<sprite=\"{GameSprites.Flag}\" index=0>", 56, Color.White, TextAlign.Center,
            new Vector2(70, 70), UiAnchor.Right, new Vector2(-7, 74));
        manager.flagText.GameObject.SetActive(false);

        var homeButton = UiParts.IconButton(hud, "Home", GameSprites.Home, SceneStyle.Violet, UiAnchor.TopLeft, new Vector2(36, -190), 120);
        homeButton.OnClick += manager.OnHomeTap;
        manager.homeButton = homeButton.GameObject;

        manager.countDownText = UiParts.ShadowedLabel(hud, "CountDown", "3", 320, Color.White, new Vector2(500, 400), UiAnchor.Center, new Vector2(0, 120));
        manager.countDownText.GameObject.SetActive(false);

        BuildLevelBanner(canvas);

        hud.GameObject.SetActive(false);
        return hud.GameObject;
    }

    // Just under the level bar and above the character's head in every orientation; outside the run's display so it also shows while that is hidden.
    static void BuildLevelBanner(Canvas canvas)
    {
        var node = UiBuilder.Node(canvas, "LevelBanner").Place(UiAnchor.Top, new Vector2(0, -480), new Vector2(900, 170));
        var banner = node.GameObject.AddComponent<LevelBanner>();
        banner.fade = UiBuilder.Fade(node, 0);
        banner.fade.BlocksRaycasts = false;
        banner.title = UiParts.ShadowedLabel(node, "LevelBannerTitle", "", SceneStyle.BigTextSize - 6, Color.White, new Vector2(900, 100), UiAnchor.Top, new Vector2(0, 0));
        banner.detail = UiParts.ShadowedLabel(node, "LevelBannerDetail", "", SceneStyle.SmallTextSize + 4, SceneStyle.Sunny, new Vector2(900, 64), UiAnchor.Top, new Vector2(0, -100));
    }

    static Label LevelBadge(UiRect parent, string name, Vector2 anchor, Color disc)
    {
        var badge = UiBuilder.Image(parent, name + "Badge", disc, new Vector2(84), anchor, Vector2.Zero, cornerRadius: 42);
        return UiBuilder.Label(badge, name, "1", 46, SceneStyle.Ink);
    }
}
