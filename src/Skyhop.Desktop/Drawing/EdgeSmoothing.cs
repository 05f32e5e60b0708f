using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// Smooths jagged edges of the world when the window has no multisampled surface: the world is drawn into a
/// texture the window's size, then copied to the screen through a fast approximate anti-aliasing filter (one
/// pass: five unfiltered reads a pixel, two filtered ones more on an edge). The UI is drawn afterwards, straight
/// to the screen, so text stays crisp. With a <see cref="Scale"/> below one the world's texture is smaller than the
/// window: the filter then runs at that size into a second texture, which is scaled up to the screen.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        // The world texture's pixel at a whole-pixel offset from this one (the five reads that decide whether a
        // pixel lies on an edge fall on pixel centres, so they need no filtering).
        vec3 at(ivec2 p, ivec2 size) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            vec3 centre = at(p, size);
            float lnw = dot(at(p + ivec2(-1, -1), size), toLuma);
            float lne = dot(at(p + ivec2(1, -1), size), toLuma);
            float lsw = dot(at(p + ivec2(-1, 1), size), toLuma);
            float lse = dot(at(p + ivec2(1, 1), size), toLuma);
            float lm = dot(centre, toLuma);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas, most of the picture, keep their pixel.
            if (lmax - lmin < max(0.04, lmax * 0.1)) { finalColor = vec4(centre, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            // Two reads along the edge, blended.
            vec3 along = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            finalColor = vec4(along, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int texelLocation;
    RenderTexture2D target, filtered;
    int width, height, screenWidth, screenHeight;

    /// <param name="scale">The world texture's side against the window's, from a tenth up to one.</param>
    public EdgeSmoothing(float scale = 1f)
    {
        Scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLocation = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>True when the filter compiled; without it the world is drawn straight to the screen.</summary>
    public bool IsReady => Raylib.IsShaderValid(shader);

    /// <summary>The world texture's side against the window's (1: pixel for pixel).</summary>
    public float Scale { get; }

    /// <summary>The world texture's size for a window of the given size.</summary>
    public (int Width, int Height) TextureSize(int screenWidth, int screenHeight) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * Scale)), Math.Max(1, (int)MathF.Round(screenHeight * Scale)));

    /// <summary>Starts drawing the world into the texture (made again when the window's size changed).</summary>
    public void BeginWorld(int screenWidth, int screenHeight)
    {
        if (screenWidth != this.screenWidth || screenHeight != this.screenHeight || !Raylib.IsRenderTextureValid(target))
        {
            UnloadTargets();
            this.screenWidth = screenWidth;
            this.screenHeight = screenHeight;
            (width, height) = TextureSize(screenWidth, screenHeight);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            if (width != screenWidth || height != screenHeight)
            {
                filtered = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(filtered.Texture, TextureFilter.Bilinear);
            }
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the world's drawing and puts it on the screen through the filter.</summary>
    public void EndWorld()
    {
        Raylib.EndTextureMode();
        bool scaled = Raylib.IsRenderTextureValid(filtered);
        // The filter at the world texture's own size: a texel for a pixel, straight to the screen or into the
        // texture that is scaled up (filtering there costs a share of the pixels, and the scaling blends it further).
        if (scaled) Raylib.BeginTextureMode(filtered);
        Raylib.SetShaderValue(shader, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        // Every pixel is replaced: blending would only read the screen back for nothing.
        Rlgl.DisableColorBlend();
        // A render texture is stored bottom up: its source rectangle is turned over.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        if (scaled)
        {
            Raylib.EndTextureMode();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(filtered.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
    }

    void UnloadTargets()
    {
        if (Raylib.IsRenderTextureValid(target)) Raylib.UnloadRenderTexture(target);
        if (Raylib.IsRenderTextureValid(filtered)) Raylib.UnloadRenderTexture(filtered);
        target = filtered = default;
    }

    public void Dispose()
    {
        UnloadTargets();
        Raylib.UnloadShader(shader);
    }
}
