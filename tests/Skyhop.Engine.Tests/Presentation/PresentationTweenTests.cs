/*
 * Checks that colour and fade tweens on materials and labels take their start value, timing and
 * end from the object they act on. Each frame is 0.125 s and the eases are linear, so the expected
 * values follow from the number of frames.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class PresentationTweenTests
{
    readonly HeadlessHost host = new(frameTime: 0.125f);

    [Fact]
    public void MaterialTweensRecolourEveryRendererSharingItFromTheColourAtTheirStart()
    {
        var blocks = new Material("Blocks", Color.Black);
        var a = new GameObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = blocks);
        var b = new GameObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = blocks);

        blocks.TweenColor(new Color(1, 1, 1, 0), 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        host.Step();
        blocks.Color = new Color(0, 0, 1); // changed during the delay: the blend starts here
        // Six frames make 0.75 s, less the 0.25 s delay. Halfway from opaque blue to (1, 1, 1, 0)
        // is (0.5, 0.5, 1, 0.5).
        host.Step(5); // 0.5 s into the blend
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), a.SharedMaterial.Color);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);

        // The colour blend is still heading for alpha 0 when this starts, so ending at 1 shows
        // that the later fade decides the alpha.
        blocks.TweenFade(1f, 0.5f).SetEase(Ease.Linear);
        host.Step(6);
        Assert.Equal(1f, b.SharedMaterial.Color.A);
    }

    [Fact]
    public void LabelFadeKeepsItsColourAndStopsWithTheLabel()
    {
        var label = new GameObject("label").AddComponent<TextLabel3D>(l => l.Color = Color.Red);
        var fade = label.TweenFade(0f, 1f).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(0.5f, label.Alpha, 4);
        // A label keeps its fade in Alpha, apart from Color, whereas a material's fade changes the
        // alpha within its colour.
        Assert.Equal(Color.Red, label.Color);

        EngineObject.Destroy(label.GameObject);
        host.Step(2);
        // The fade had half a second left, so it ended because its label was destroyed and not
        // because it was done.
        Assert.False(fade.IsActive);

        var other = new GameObject("other").AddComponent<TextLabel3D>();
        other.TweenColor(Color.Black, 0.5f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(Color.Black, other.Color);
    }
}
