using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Shows a runtime in the window: each frame the world, then the UI over it, and screenshots on
/// request; it also gives the engine the real font's measure and the audio device.
/// </summary>
public sealed class Presenter : IDisposable
{
    readonly Runtime runtime;
    readonly GameFont font;
    readonly SpriteTextures sprites = new();
    readonly TextPainter painter;
    readonly UiDrawer ui;
    readonly RaylibAudio audio = new();
    // The world's drawers (its shaders, meshes and edge filter) are built when the world first has something to
    // show, or on the second frame: a first frame with nothing but the UI (the loading screen) comes without them.
    SceneDrawer? scene;
    EdgeSmoothing? smoothing;
    bool framesShown;

    /// <param name="profile">The render profile to use; null picks it by the GL renderer (a software rasteriser gets the light one).</param>
    public Presenter(Runtime runtime, RenderProfile? profile = null)
    {
        this.runtime = runtime;
        Renderer = GlRenderer.Name();
        Profile = RenderProfiles.Choose(profile, Renderer);
        font = GameFont.Load();
        painter = new TextPainter(font, sprites);
        ui = new UiDrawer(painter, font, sprites);
        TextMeasure.Measurer = UiDrawer.Measurer(font);
        TextMeasure.LineSpacing = TextLayout.LineHeightPerEm;
        runtime.Audio.Output = audio;
    }

    /// <summary>Whether the world goes through the edge filter (the surface has no multisampling).</summary>
    public bool SmoothsEdges
    {
        get
        {
            PrepareWorld();
            return smoothing is not null;
        }
    }

    /// <summary>When set, the frame drawn next is also written to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>True once a screenshot has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public SceneDrawer Scene
    {
        get
        {
            PrepareWorld();
            return scene!;
        }
    }

    /// <summary>Builds the world's drawers now, if they are not built yet.</summary>
    public void PrepareWorld()
    {
        if (scene is not null) return;
        scene = new SceneDrawer(painter, font, RenderProfiles.ShadowMapSize(Profile));
        // The window asked for 4× multisampling; where the surface did not get it, or its samples do not smooth
        // edges (a virtual display with a software driver), the world goes through an edge filter instead. The
        // light profile always draws the world into a smaller texture, which the filter's pass scales up.
        float scale = RenderProfiles.WorldScale(Profile);
        int? samples = SurfaceSamples.Query();
        if (scale < 1f || samples is null or < 2 || !SurfaceSamples.EdgesComeOutSmooth())
        {
            smoothing = new EdgeSmoothing(scale);
            if (!smoothing.IsReady)
            {
                smoothing.Dispose();
                smoothing = null;
            }
        }
        Log.Debug($"renderer {Renderer ?? "unknown"}, {Profile.ToString().ToLowerInvariant()} render profile; drawing surface: "
            + $"{(samples is int n ? n + " samples a pixel" : "samples unknown")}, edge filter {(smoothing is null ? "off" : "on")}"
            + (smoothing is { Scale: < 1f } ? $", world at {smoothing.Scale:0.##} of the window's side" : ""));
    }

    /// <summary>The GL renderer's name as the driver gave it, or null.</summary>
    public string? Renderer { get; }

    /// <summary>The render profile in use.</summary>
    public RenderProfile Profile { get; }

    public void DrawFrame()
    {
        DrawStages.BeginFrame();
        audio.Update();
        DrawStages.Mark("audio");
        var presentation = runtime.Presentation;
        bool worldEmpty = presentation.MainCamera is null && presentation.SkyGradients.Length == 0;
        if (!worldEmpty || framesShown) PrepareWorld();
        Raylib.BeginDrawing();
        if (scene is null)
        {
            // What the world's drawer shows with no camera and no sky (the edge filter leaves one colour as it is).
            Raylib.ClearBackground(Colors.ToRaylib(SceneDrawer.NoCameraColor));
        }
        else
        {
            scene.DrawShadows(runtime);
            DrawStages.Mark("shadows");
            if (smoothing is not null)
            {
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                smoothing.BeginWorld(width, height);
                DrawStages.Mark("edge filter");
                var (worldWidth, worldHeight) = smoothing.TextureSize(width, height);
                scene.Draw(runtime, worldWidth, worldHeight);
                smoothing.EndWorld();
                DrawStages.Mark("edge filter");
            }
            else scene.Draw(runtime);
        }
        ui.Draw(runtime);
        if (ScreenshotPath is not null) ScreenshotWritten |= WriteScreenshot(ScreenshotPath);
        Raylib.EndDrawing();
        DrawStages.Mark("present");
        framesShown = true;
    }

    static bool WriteScreenshot(string path)
    {
        // What is batched so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            HostLog.Warning($"could not write the screenshot '{path}'.");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        runtime.Audio.Output = SilentAudioOutput.Instance;
        TextMeasure.Measurer = null!;
        audio.Dispose();
        scene?.Dispose();
        smoothing?.Dispose();
        sprites.Dispose();
        font.Dispose();
    }
}
