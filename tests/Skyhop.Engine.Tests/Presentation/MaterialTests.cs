/*
 * Checks when renderers share a material and when one gets its own. Assigning or reading
 * SharedMaterial keeps the sharing, while reading Material swaps in a private copy for that
 * renderer alone. The last test covers which renderers the presentation lists for drawing.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class MaterialTests
{
    public MaterialTests() => _ = new HeadlessHost();

    static MeshRenderer Renderer(string name, Material shared) =>
        new GameObject(name).AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

    [Fact]
    public void RecolouringASharedMaterialRecoloursEveryRendererUsingIt()
    {
        var blocks = new Material("Blocks", Color.White);
        var a = Renderer("a", blocks);
        var b = Renderer("b", blocks);

        blocks.Color = Color.Red;

        Assert.Equal(Color.Red, a.SharedMaterial.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
    }

    [Fact]
    public void MaterialAccessorGivesOneRendererAPrivateCopy()
    {
        // Unlit and Emission are given values so that the test can tell a full copy from one that
        // carries over only the colour.
        var blocks = new Material("Blocks", Color.White) { Unlit = true, Emission = Color.Blue };
        var a = Renderer("a", blocks);
        var b = Renderer("b", blocks);

        var own = a.Material;
        own.Color = Color.Green;
        // The shared material is changed after the copy was made, so the copy must not follow it,
        // while b still does.
        blocks.Color = Color.Red;

        Assert.NotSame(blocks, own);
        Assert.Same(own, a.Material); // copied once, not on every access
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Green, a.SharedMaterial.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        Assert.True(own.Unlit);
        Assert.Equal(Color.Blue, own.Emission);
    }

    [Fact]
    public void ACopyOfARendererSharesItsMaterialUntilItAsksForItsOwn()
    {
        var template = GameObject.CreateTemplate("token");
        // No material is assigned, so the renderers start with the default one, which the checks
        // below expect to be white.
        var renderer = template.AddComponent<MeshRenderer>();
        var first = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;

        Assert.Same(renderer.SharedMaterial, first.SharedMaterial);
        // Reading Material here splits off the first copy. If it changed the shared material
        // instead, the template and the second copy would turn yellow too.
        first.Material.Color = Color.Yellow;

        Assert.Equal(Color.White, renderer.SharedMaterial.Color);
        Assert.Equal(Color.White, second.SharedMaterial.Color);
    }

    [Fact]
    public void OnlyEnabledRenderersAreListedForDrawing()
    {
        var r = Renderer("a", new Material());
        var presentation = Runtime.Current.Presentation;
        Assert.Contains(r, presentation.Renderers.ToArray());
        r.Enabled = false;
        Assert.DoesNotContain(r, presentation.Renderers.ToArray());
        // The renderer is enabled again first, so that its absence below can come only from the
        // inactive object.
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.DoesNotContain(r, presentation.Renderers.ToArray());
    }
}
