/*
 * Checks that a delayed tween takes its start value when the delay ends, not when it is created,
 * by changing the fade and position during the delay and stepping fixed 0.1 s frames.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class UiTweenTests
{
    [Fact]
    public void FadeAndMoveStartFromTheValuesAtTheirStart()
    {
        FadeGroup group = null!;
        UiRect rect = null!;
        var host = new HeadlessHost(s => s.Register("T", _ =>
        {
            var canvas = UiBuilder.Canvas("canvas");
            group = canvas.GameObject.AddComponent<FadeGroup>();
            rect = UiBuilder.Panel(canvas, "panel").GetComponent<UiRect>()!;
        }), frameTime: 0.1f);
        host.LoadScene("T");

        group.TweenFade(0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        rect.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(2);
        // The values changed during the delay are where the tweens start from.
        group.Alpha = 0.5f;
        rect.AnchoredPosition = new Vector2(50, 0);
        host.Step(8); // 0.5 s into the tweens
        // Halfway from 0.5 to 0 is 0.25, and halfway from 50 to 100 is 75.
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(75f, rect.AnchoredPosition.X, 2);
        // 1.6 s in all passes the end at 1.5 s, so the targets are hit exactly.
        host.Step(6);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(100, 0), rect.AnchoredPosition);
    }
}
