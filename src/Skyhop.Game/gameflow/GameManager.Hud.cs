using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

// The heads-up display: streak counter and effect, hearts, tokens.
public partial class GameManager
{
    const float StreakFontStep = 30;
    const float StreakFontSize = 300;
    static readonly Vector3 HeartPunch = new(0.2f, 0.2f, 0.2f);
    static readonly Quaternion FloatingTextRotation = Rotation.Euler(0, -90, 0);

    /// <summary>Colours and grows the streak effect: size 1 at step 1, half a unit more for every further step.</summary>
    public void setStreakColor(int color)
    {
        if (streakPartifleSystem is null || color >= streakPartifleSystemColors.Length) return;
        streakPartifleSystem.StartColor = streakPartifleSystemColors[color];
        streakPartifleSystem.StartSize = color == 1 ? 1.0f : streakPartifleSystem.StartSize + 0.5f;
    }

    /// <summary>Shows the counter "x" + streak, growing it from nothing to full size.</summary>
    public void showStreakNumber(int currentStreak)
    {
        if (streakText is null) return;
        streakPartifleSystem?.GameObject.SetActive(true);
        streakText.FontSize = 0;
        streakText.Text = StreakLabel(currentStreak);
        MoveStreakText(StreakMotion.Grow, streakText);
        streakText.GameObject.SetActive(true);
    }

    // "x2", "x3", ...: made once per streak length, so a streak jump builds no new text.
    static readonly List<string> streakLabels = new();

    static string StreakLabel(int streak)
    {
        if (streak < 0 || streak > 999) return "x" + streak;
        while (streakLabels.Count <= streak) streakLabels.Add("x" + streakLabels.Count);
        return streakLabels[streak];
    }

    /// <summary>Shrinks the counter away; its effect hides with it.</summary>
    public void hideStreakNumber()
    {
        if (streakText is null) return;
        MoveStreakText(StreakMotion.Shrink, streakText);
    }

    enum StreakMotion { None, Grow, Shrink }

    StreakMotion streakMotion;
    TextLabel3D? streakMoving;

    // The counter grows or shrinks by one step at the end of every frame, from the end of this one; a new motion
    // replaces the one going on. One routine of the scene does it, so a streak jump starts none of its own.
    void MoveStreakText(StreakMotion motion, TextLabel3D text)
    {
        streakMotion = motion;
        streakMoving = text;
        if (streakTextRoutine is null || streakTextRoutine.IsDone) streakTextRoutine = StartRoutine(StreakTextSteps());
    }

    IEnumerator StreakTextSteps()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var text = streakMoving;
            if (text is null || text.IsDestroyed) continue;
            if (streakMotion == StreakMotion.Grow)
            {
                text.FontSize += StreakFontStep;
                if (text.FontSize < StreakFontSize) continue;
                text.FontSize = StreakFontSize;
                streakMotion = StreakMotion.None;
            }
            else if (streakMotion == StreakMotion.Shrink)
            {
                text.FontSize -= StreakFontStep;
                if (text.FontSize > 0) continue;
                text.FontSize = 0;
                text.GameObject.SetActive(false);
                streakPartifleSystem?.GameObject.SetActive(false);
                streakMotion = StreakMotion.None;
            }
        }
    }

    /// <summary>Credits one token picked up at <paramref name="coinPos"/>.</summary>
    public void getCoin(Vector3 coinPos, TokenType type)
    {
        var user = _saveGameManager.User;
        if (user is not null) user.Memo = "Token from play";
        if (Prefs.GetInt("KEY_USER_REVIEW") == 0)
            Prefs.SetInt("KEY_COUNT_TOKEN_TO_REVIEW", Prefs.GetInt("KEY_COUNT_TOKEN_TO_REVIEW") + 1);

        var data = GameData.Instance;
        string label;
        if (type == TokenType.PURPLE)
        {
            data.Coin += 1;
            data.PurpleTokenInWeek += 1;
            label = "+1 Glimmer <sprite=\"coin2\" index=0>";
        }
        else
        {
            data.YellowToken += 1;
            label = "+1 Point <sprite=\"gold2_no_logo\" index=0>";
        }
        TextMeshSpawner.instance?.spawnText(label, coinPos + new Vector3(0, 3.25f, 0), FloatingTextRotation, 0.5f, 3.0f);
        GameData.TokenInGame += 1;
        SoundManager.instance?.playAudio("Coin");
        if (user is not null) user.LevelGetToken = level;
        Pool.Spawn(Constants.POOL_EFFECT_GET_COIN, coinPos, Quaternion.Identity);
    }

    public void addCoin() => GameData.Instance.Coin += 1;

    /// <summary>Shows the hearts and gives their box a little punch.</summary>
    public void SetHeart()
    {
        if (heartText is null) return;
        heartText.Text = Utility.ChangeThousandsSeparator(GameData.Instance.Heart);
        var box = heartText.Transform.Parent?.Parent;
        if (box is null) return;
        box.TweenPunchScale(HeartPunch, 0.3f, 10, 1).OnComplete(() => box.LocalScale = Vector3.One);
    }

    public void OnLivesCountdownUpdated(TimeSpan timeSpan, int lives)
    {
        // Once a second through a run while a heart is refilling: written into the labels, no strings made.
        if (cooldownText is not null) HeartPanels.ShowCountdown(cooldownText, timeSpan);
        if (heartText is not null) heartText.SetText(lives);
    }

    public void OnLivesCountdownFinished(int lives)
    {
        if (cooldownText is not null) cooldownText.Text = "MAX";
        if (heartText is not null) heartText.Text = lives.ToString();
    }

    /// <summary>Shows the purple-token total.</summary>
    public void updateCoinText(int coins)
    {
        // The same text as Utility.ChangeThousandsSeparator, written into the label's own buffer.
        coinsText?.SetText(coins, "n0");
    }
}
