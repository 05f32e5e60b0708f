using Raylib_cs;
using Skyhop.Game;

namespace Skyhop.Desktop;

/// <summary>Writes the application icon as PNG files for a release's desktop entry.</summary>
public static unsafe class IconExport
{
    /// <summary>The sizes a desktop's icon theme is given.</summary>
    public static readonly int[] Sizes = [256, 512];

    /// <summary>Writes skyhop-SIZE.png for every size into <paramref name="folder"/> and answers the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            var path = Path.Combine(folder, $"skyhop-{size}.png");
            var pixels = AppIcon.Paint(size);
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path)) throw new IOException($"--write-icons: could not write '{path}'.");
            }
            written.Add(path);
        }
        return written;
    }
}
