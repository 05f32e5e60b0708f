using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// How many samples per pixel the window's drawing surface has, and whether they really smooth edges. A 4×
/// multisample request is only a hint: a virtual display or a software driver may give a surface with one sample,
/// or report four and still draw hard edges.
/// </summary>
public static unsafe class SurfaceSamples
{
    const int GlSamples = 0x80A9;
    static readonly string[] GlLibraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>Samples per pixel of the current OpenGL surface, or null when the driver cannot be asked.</summary>
    public static int? Query()
    {
        try
        {
            foreach (var name in GlLibraries)
            {
                if (!NativeLibrary.TryLoad(name, out var library)) continue;
                if (!NativeLibrary.TryGetExport(library, "glGetIntegerv", out var address)) continue;
                int samples = -1;
                ((delegate* unmanaged<int, int*, void>)address)(GlSamples, &samples);
                return samples >= 0 ? samples : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }

    /// <summary>
    /// Draws a slanted white triangle on black into the back buffer, reads it back and clears it again: true when
    /// its long edge shows pixels between black and white, that is, when the surface's samples smooth edges.
    /// Call once the window is open, before the first frame is shown.
    /// </summary>
    public static bool EdgesComeOutSmooth()
    {
        int size = Math.Min(ProbeSize, Math.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (size < 16) return true;
        Raylib.BeginDrawing();
        DrawProbe(size);
        int between = InBetweenPixels(size);
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        return between >= 4;
    }

    /// <summary>The side of the square the probe draws in, from the top-left corner.</summary>
    public const int ProbeSize = 64;

    /// <summary>Black, then a white triangle whose long edge runs slanted across the square.</summary>
    public static void DrawProbe(int size = ProbeSize)
    {
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTriangle(new Vector2(2, 2), new Vector2(3, size - 2), new Vector2(size - 2, size - 9), Color.White);
    }

    /// <summary>Pixels of the back buffer's top-left square that are neither near black nor near white.</summary>
    public static int InBetweenPixels(int size = ProbeSize)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        int between = 0;
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                int side = Math.Min(size, Math.Min(image.Width, image.Height));
                for (int y = 0; y < side; y++)
                    for (int x = 0; x < side; x++)
                    {
                        var c = pixels[y * image.Width + x];
                        if (c.R > 24 && c.R < 231) between++;
                    }
            }
            finally { Raylib.UnloadImageColors(pixels); }
        }
        finally { Raylib.UnloadImage(image); }
        return between;
    }
}
