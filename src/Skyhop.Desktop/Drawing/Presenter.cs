using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>Draws a frame of the engine's world and UI into the window, and writes screenshots.</summary>
public sealed class Presenter : IDisposable
{
    readonly Runtime runtime;
    readonly GameFont font;

    public Presenter(Runtime runtime)
    {
        this.runtime = runtime;
        font = GameFont.Load();
    }

    /// <summary>When set, the frame drawn next is also written to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.DrawTextEx(font.Font, "Skyhop × 3 €", new System.Numerics.Vector2(20, 20), 48, 0, Raylib_cs.Color.White);
        if (ScreenshotPath is not null) WriteScreenshot(ScreenshotPath);
        Raylib.EndDrawing();
    }

    static void WriteScreenshot(string path)
    {
        // What is batched so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) HostLog.Warning($"could not write the screenshot '{path}'.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose() => font.Dispose();
}
