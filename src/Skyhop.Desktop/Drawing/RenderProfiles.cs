namespace Skyhop.Desktop;

/// <summary>
/// Picks the render profile: by the GL renderer's name unless asked for one, and what each profile sets.
/// </summary>
public static class RenderProfiles
{
    /// <summary>Renderer names (as the GL driver reports them) of rasterisers that run on the processor.</summary>
    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software", "swrast", "gdi generic", "basic render driver"];

    /// <summary>The world texture's side against the window's, per profile.</summary>
    public static float WorldScale(RenderProfile profile) => profile == RenderProfile.Light ? 0.5f : 1f;

    /// <summary>The light's depth map side in texels, per profile.</summary>
    public static int ShadowMapSize(RenderProfile profile) => profile == RenderProfile.Light ? 512 : 1024;

    /// <summary>
    /// The profile for a renderer: light for a software rasteriser, full for anything else, including a renderer
    /// whose name could not be read.
    /// </summary>
    public static RenderProfile ForRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return RenderProfile.Full;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return RenderProfile.Light;
        return RenderProfile.Full;
    }

    /// <summary>The profile asked for when one was, else the renderer's.</summary>
    public static RenderProfile Choose(RenderProfile? asked, string? renderer) => asked ?? ForRenderer(renderer);

    /// <summary>
    /// Reads a profile's name as the --render switch and the SKYHOP_RENDER setting give it: "full", "light", or
    /// "auto" (null: picked by the renderer). False for anything else.
    /// </summary>
    public static bool TryParse(string? text, out RenderProfile? profile)
    {
        profile = null;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": return true;
            case "full": profile = RenderProfile.Full; return true;
            case "light": profile = RenderProfile.Light; return true;
            default: return false;
        }
    }
}
