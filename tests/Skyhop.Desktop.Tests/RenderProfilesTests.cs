/*
 * Checks which render profile comes out of a renderer string, an explicit request or a typed name.
 * Each theory is its own table of inputs and results, with no state shared between them: the first
 * gives the renderer string alone, the second puts a request in front of it, and the third reads a
 * name into a profile.
 */
namespace Skyhop.Desktop.Tests;

public class RenderProfilesTests
{
    /// <summary>
    /// The software renderer's name may sit deep inside a longer string, as in the ANGLE row.
    /// Mentioning LLVM is not enough: the Radeon row names LLVM 15.0.6 and still expects Full.
    /// Null, empty and blank strings fall to Full as well.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderProfile.Light)]
    [InlineData("softpipe", RenderProfile.Light)]
    [InlineData("Google SwiftShader", RenderProfile.Light)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", RenderProfile.Light)]
    [InlineData("Apple Software Renderer", RenderProfile.Light)]
    [InlineData("Software Rasterizer", RenderProfile.Light)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", RenderProfile.Light)]
    [InlineData("GDI Generic", RenderProfile.Light)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderProfile.Full)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderProfile.Full)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", RenderProfile.Full)]
    [InlineData("Apple M1", RenderProfile.Full)]
    [InlineData("virgl (Mesa Intel(R) Xe Graphics)", RenderProfile.Full)]
    [InlineData("", RenderProfile.Full)]
    [InlineData("   ", RenderProfile.Full)]
    [InlineData(null, RenderProfile.Full)]
    public void A_software_rasteriser_gets_the_light_profile_and_anything_else_the_full_one(string? renderer, RenderProfile expected) =>
        Assert.Equal(expected, RenderProfiles.ForRenderer(renderer));

    /// <summary>
    /// A null request is what lets the renderer decide.
    /// </summary>
    [Theory]
    [InlineData(RenderProfile.Full, "llvmpipe (LLVM 15.0.6, 256 bits)", RenderProfile.Full)]
    [InlineData(RenderProfile.Light, "NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderProfile.Light)]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", RenderProfile.Light)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderProfile.Full)]
    public void A_profile_asked_for_wins_over_the_renderers(RenderProfile? asked, string renderer, RenderProfile expected) =>
        Assert.Equal(expected, RenderProfiles.Choose(asked, renderer));

    /// <summary>
    /// Null comes out in two cases that only the bool tells apart: "auto" gives true with null,
    /// "lite" gives false with null. Case and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("full", true, RenderProfile.Full)]
    [InlineData(" Light ", true, RenderProfile.Light)]
    [InlineData("auto", true, null)]
    [InlineData("AUTO", true, null)]
    [InlineData("", false, null)]
    [InlineData("fast", false, null)]
    [InlineData("lite", false, null)]
    [InlineData(null, false, null)]
    public void Profile_names_are_read_and_anything_else_is_refused(string? text, bool readable, RenderProfile? profile)
    {
        Assert.Equal(readable, RenderProfiles.TryParse(text, out var read));
        Assert.Equal(profile, read);
    }
}
