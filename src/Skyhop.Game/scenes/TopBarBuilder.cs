using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The bar along the top that both the home screen and the run show: hearts with the refill countdown, the best score, the tokens.</summary>
public static class TopBarBuilder
{
    /// <summary>The layer of the buttons under the bar, and in it the place of the hearts box (the add-hearts plus hangs from it).</summary>
    public const string TopBarButtons = "TopBarButtons", HeartsSlot = "HeartsSlot";

    public static void Build(Canvas canvas, GameManager manager)
    {
        var bar = UiBuilder.Group(canvas, "TopBar");

        // Hearts: the box two levels above the count is the one that punches when hearts change.
        var hearts = UiParts.Pill(bar, "Hearts", UiAnchor.TopLeft, new Vector2(36, -40), new Vector2(360, 116));
        var content = UiBuilder.Group(hearts, "HeartsContent");
        UiBuilder.Image(content, "HeartIcon", Color.White, new Vector2(96), UiAnchor.Left, new Vector2(18, 2), sprite: GameSprites.Heart);
        manager.heartText = UiBuilder.Label(content, "HeartText", "10", SceneStyle.BigTextSize, Color.White, TextAlign.Left,
            new Vector2(105, 90), UiAnchor.Left, new Vector2(120, 6));
        manager.cooldownText = UiBuilder.Label(content, "Cooldown", "MAX", SceneStyle.SmallTextSize, SceneStyle.Sunny, TextAlign.Left,
            new Vector2(120, 60), UiAnchor.Left, new Vector2(228, 2));
        manager.heartPanel = hearts.GameObject;

        var best = UiParts.Pill(bar, "Best", UiAnchor.Top, new Vector2(0, -40), new Vector2(260, 116));
        UiBuilder.Label(best, "BestCaption", "BEST SCORE", SceneStyle.SmallTextSize - 8, SceneStyle.Sunny, TextAlign.Center,
            new Vector2(240, 50), UiAnchor.Top, new Vector2(0, -10));
        manager.highScoreText = UiBuilder.Label(best, "BestText", "0", SceneStyle.TextSize, Color.White, TextAlign.Center,
            new Vector2(240, 66), UiAnchor.Bottom, new Vector2(0, 10));

        // Tokens: the count has the rest of the pill after the icon; a count of millions shrinks its font to stay inside.
        var coins = UiParts.Pill(bar, "Coins", UiAnchor.TopRight, new Vector2(-36, -40), new Vector2(340, 116));
        UiBuilder.Label(coins, "CoinIcon", "<sprite=\"coin2\" index=0>", 84, Color.White, TextAlign.Center,
            new Vector2(100, 100), UiAnchor.Left, new Vector2(14, 0));
        manager.coinsText = UiBuilder.Label(coins, "CoinsText", "0", SceneStyle.BigTextSize, Color.White, TextAlign.Left,
            new Vector2(196, 90), UiAnchor.Left, new Vector2(120, 6));
        manager.coinsText.GameObject.AddComponent<FitTextWidth>();

        // The buttons that hang under the bar are drawn under every popup, while the bar itself stays above the
        // popups' dimmer: they get a layer of their own, built before the popups.
        var under = UiBuilder.Group(canvas, TopBarButtons);
        UiBuilder.Node(under, HeartsSlot).Place(UiAnchor.TopLeft, new Vector2(36, -40), new Vector2(360, 116));

        var detail = UiParts.IconButton(under, "CoinDetail", GameSprites.PurpleToken, SceneStyle.Violet, UiAnchor.TopRight, new Vector2(-36, -170), 90);
        detail.OnClick += manager.OpenPopupCoinDetail;
        manager.buttonCoinDetail = detail.GameObject;
    }
}
