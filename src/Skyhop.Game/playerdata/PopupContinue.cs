using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The popup after a death while hearts are left: it counts up the level reached and shows the best
/// level; Continue replays the level for a heart, No Thanks starts a new run for a heart, Home ends the run.
/// </summary>
public class PopupContinue : Component
{
    const float FadeTime = 0.15f;
    const float CountUpTime = 0.5f;
    const float NoThanksDelay = 1f;
    const float NoThanksGrowTime = 0.25f;
    static readonly WaitForSeconds NoThanksWait = new(NoThanksDelay);
    static readonly Vector3 LandedPunch = new(0.25f, 0.25f, 0f);

    public Label? textScore;
    public Label? textBest;
    /// <summary>The popup's group, faded in to show.</summary>
    public FadeGroup? canvasGroup;
    public GameObject? btnNoThanks;
    public GameObject? popupBg;
    public UiRect? poupBgRect;
    public UiRect? btnNoThanksRect;

    Routine? countUp;
    // No Thanks grows to the size of the current orientation.
    float noThanksScale = 1f;
    // A choice that ends the popup was taken: later taps wait for the reload instead of spending again.
    bool choiceTaken;

    protected static GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("The game scene has no manager.");

    protected override void Awake() => UIReset();

    public virtual void Open()
    {
        var manager = Manager;
        manager.paused = true;
        var data = GameData.Instance;
        if (data.HighScore < manager.level) data.HighScore = manager.level;
        if (textBest is not null) textBest.Text = data.HighScore.ToString();
        if (textScore is not null) textScore.Text = "0";
        choiceTaken = false;
        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenFade(1f, FadeTime).SetEase(Ease.OutCubic);
        }
        StopRoutine(countUp);
        countUp = StartRoutine(CountUp(manager.level));
    }

    // The level reached counts up from 0, then No Thanks grows in.
    IEnumerator CountUp(int level)
    {
        float elapsed = 0f;
        int shown = 0;
        while (elapsed < CountUpTime)
        {
            int counter = (int)(level * (elapsed / CountUpTime));
            if (counter != shown || elapsed == 0f) ShowScore(shown = counter);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        ShowScore(level);
        // The number lands with a little bounce.
        if (textScore is not null)
        {
            textScore.Transform.LocalScale = Vector3.One;
            textScore.Transform.TweenPunchScale(LandedPunch, 0.3f, 8, 1);
        }
        yield return NoThanksWait;
        btnNoThanks?.Transform.TweenScale(noThanksScale, NoThanksGrowTime).SetEase(Ease.OutCubic);
    }

    void ShowScore(int value)
    {
        if (textScore is not null) textScore.Text = Utility.ChangeThousandsSeparator(value);
    }

    /// <summary>Hides the popup after a short wait in which it stays fully visible.</summary>
    public virtual void Close()
    {
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        Tweens.Float(canvasGroup ?? (object)this, 0f, 1f, FadeTime, _ => { }).SetEase(Ease.OutCubic)
            .OnComplete(() => GameObject.SetActive(false));
    }

    public void UIReset()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (btnNoThanks is not null) btnNoThanks.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>One heart to replay the same level at once; nothing without hearts.</summary>
    public void Click_Continue()
    {
        if (choiceTaken || GameData.Instance.Heart <= 0) return;
        choiceTaken = true;
        var manager = Manager;
        HeartPanels.Track(TrackingEventID.USE_HEART, [manager.level, 1]);
        LivesSystem.instance?.RemoveLife();
        GameManager.IsPlayImmediately = true;
        manager.RestartLevel();
        Close();
    }

    /// <summary>Ends the run and goes back to the home screen.</summary>
    public void Click_Home()
    {
        if (choiceTaken) return;
        choiceTaken = true;
        Manager.lose(CharacterPosition, false);
    }

    /// <summary>One heart for a new run from level 1 at once; without hearts the add-hearts panel opens.</summary>
    public void Click_NoThanks()
    {
        if (choiceTaken) return;
        if (GameData.Instance.Heart <= 0)
        {
            Manager.ShowNoMoreHeartToPlay();
            return;
        }
        choiceTaken = true;
        LivesSystem.instance?.RemoveLife();
        Manager.lose(CharacterPosition, true);
    }

    /// <summary>1 portrait: full size; 0 landscape: smaller and raised, No Thanks closer below; in both it stays clear of the banner.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        bool portrait = curOrientation == 1;
        noThanksScale = portrait ? 1f : 0.8f;
        var scale = new Vector3(noThanksScale);
        if (popupBg is not null) popupBg.Transform.LocalScale = scale;
        if (btnNoThanks is not null && btnNoThanks.Transform.LocalScale != Vector3.Zero) btnNoThanks.Transform.LocalScale = scale;
        if (poupBgRect is not null) poupBgRect.OffsetMin = new Vector2(poupBgRect.OffsetMin.X, portrait ? 0f : 210f);
        if (btnNoThanksRect is not null) btnNoThanksRect.AnchoredPosition = new Vector2(btnNoThanksRect.AnchoredPosition.X, portrait ? -66f : -18f);
    }

    static Vector3 CharacterPosition => Player.instance?.Transform.Position ?? Vector3.Zero;
}
