using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The one-line message that slides in from the top, stays a given time and slides out.</summary>
public class Toast : Component
{
    public const float HiddenY = 150;

    public static Toast? Instance;

    public UiRect? toast;
    public Label? textToast;
    Routine? showing;
    Tween? slide;

    // The newest toast is the one on screen: the game scene's takes over from the loading scene's, which
    // goes with its scene a moment later (keeping the first one left every later toast on a destroyed object).
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a message for <paramref name="time"/> seconds of real time; a newer message replaces it at once.</summary>
    public void ShowToast(string info, float time)
    {
        if (toast is null || textToast is null) return;
        StopRoutine(showing);
        slide?.Kill();
        toast.AnchoredPosition = new Vector2(toast.AnchoredPosition.X, HiddenY);
        textToast.Text = info;
        toast.Transform.Parent?.GameObject.GetComponent<ToastPlacer>()?.Place();
        showing = StartRoutine(Show(toast, time));
    }

    IEnumerator Show(UiRect box, float time)
    {
        slide = Slide(box, 0, 0.2f).SetEase(Ease.OutBack);
        yield return new WaitForSecondsRealtime(time);
        slide = Slide(box, HiddenY, 0.25f).SetEase(Ease.OutCubic);
    }

    static Tween Slide(UiRect box, float toY, float duration) =>
        Tweens.Float(box, box.AnchoredPosition.Y, toY, duration, y => box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, y)).SetUnscaled();
}
