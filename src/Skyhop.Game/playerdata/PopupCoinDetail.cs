using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The token details: lifetime and weekly purple tokens, weekly yellow tokens and the weekly leaderboard points.</summary>
public class PopupCoinDetail : Component
{
    public const string GLIMMER_EARNING_TEXT = "{0} GLM <sprite=\"coin2\" index=0>";
    public const string YELLOW_EARNING_TEXT = "{0} Points <sprite=\"gold2_no_logo\" index=0>";
    const float FadeTime = 0.15f;

    public FadeGroup? canvasGroup;
    public bool isOn;
    /// <summary>The popup's rectangle, narrowed in landscape.</summary>
    public UiRect? rect;
    public Label? lifeTimeGlimmerEarningsTxt;
    public Label? glimmerEarningsTxt;
    public Label? yellowTokenEarningsTxt;
    public Label? totalLeaderboardPointsTxt;

    public void Open()
    {
        if (isOn) return;
        isOn = true;
        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenFade(1f, FadeTime).SetEase(Ease.OutCubic).SetUnscaled();
        }
        InitData();
    }

    public void Close()
    {
        if (!isOn) return;
        isOn = false;
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(0f, FadeTime).SetEase(Ease.OutCubic).SetUnscaled().OnComplete(() => GameObject.SetActive(false));
    }

    public void UIReset()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    public void InitData()
    {
        var data = GameData.Instance;
        Set(lifeTimeGlimmerEarningsTxt, GLIMMER_EARNING_TEXT, data.Coin);
        Set(glimmerEarningsTxt, GLIMMER_EARNING_TEXT, data.PurpleTokenInWeek);
        Set(yellowTokenEarningsTxt, YELLOW_EARNING_TEXT, data.YellowToken);
        Set(totalLeaderboardPointsTxt, YELLOW_EARNING_TEXT, data.PurpleTokenInWeek + data.YellowToken);
    }

    static void Set(Label? label, string format, int value)
    {
        if (label is not null) label.Text = string.Format(format, value);
    }

    /// <summary>1 portrait: full width; 0 landscape: 400 in from each side.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (rect is null) return;
        float inset = curOrientation == 1 ? 0f : 400f;
        rect.OffsetMin = new(inset, rect.OffsetMin.Y);
        rect.OffsetMax = new(-inset, rect.OffsetMax.Y);
    }
}
