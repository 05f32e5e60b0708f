/*
 * Watches the animator's "IsClose" switch each frame and, when it changes, tweens every switch
 * between its open place and the folded one at zero. Awake records the open places, so the
 * switches must be assigned and laid out before it runs.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The settings group's open and close animation, driven by the "IsClose" switch of its animator:
/// closed, the switches sit folded into the gear; open, they pop out one below the other.
/// </summary>
public class SettingsGroupMotion : Component
{
    const float Duration = 0.22f;

    public UiRect[] switches = [];
    Animator? animator;
    Vector2[] openPositions = [];
    /// <summary>
    /// Null until the first state is shown, which is applied at once without animation.
    /// </summary>
    bool? shownClosed;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        openPositions = new Vector2[switches.Length];
        for (int i = 0; i < switches.Length; i++) openPositions[i] = switches[i].AnchoredPosition;
    }

    protected override void Update()
    {
        if (animator is null) return;
        bool closed = animator.GetBool("IsClose");
        if (shownClosed == closed) return;
        bool first = shownClosed is null;
        shownClosed = closed;
        // Each switch starts 0.04 s after the one before, so the third waits 0.08 s and ends at
        // 0.30 s.
        for (int i = 0; i < switches.Length; i++) Move(switches[i], openPositions[i], closed, first ? 0 : i * 0.04f, first);
    }

    static void Move(UiRect rect, Vector2 open, bool closed, float delay, bool instant)
    {
        var from = rect.AnchoredPosition;
        var to = closed ? Vector2.Zero : open;
        float fromScale = rect.LocalScale.X, toScale = closed ? 0 : 1;
        // Stops a running move so that two don't write the same rect; the new one starts from the
        // place and scale just read.
        Tweens.Kill(rect);
        if (instant)
        {
            rect.AnchoredPosition = to;
            rect.LocalScale = new Vector3(toScale);
            rect.GameObject.SetActive(!closed);
            return;
        }
        // Active while moving even when closing; it is hidden only on completion.
        rect.GameObject.SetActive(true);
        Tweens.Float(rect, 0, 1, Duration, t =>
            {
                rect.AnchoredPosition = Vector2.Lerp(from, to, t);
                rect.LocalScale = new Vector3(fromScale + (toScale - fromScale) * t);
            })
            .SetEase(closed ? Ease.InBack : Ease.OutBack)
            .SetDelay(delay)
            .SetUnscaled()
            .OnComplete(() => rect.GameObject.SetActive(!closed));
    }
}
