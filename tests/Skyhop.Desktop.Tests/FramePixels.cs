using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>The pixels of the presenter's next drawn frame, read back through its screenshot.</summary>
static class FramePixels
{
    /// <summary>Draws one frame with a screenshot into a temporary file and returns its pixels, row by row.</summary>
    public static unsafe Raylib_cs.Color[] Draw(Presenter presenter, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-{name}-{Environment.ProcessId}.png");
        try
        {
            presenter.ScreenshotPath = path;
            presenter.DrawFrame();
            Assert.True(presenter.ScreenshotWritten);
            var image = Raylib.LoadImage(path);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    var pixels = new Raylib_cs.Color[image.Width * image.Height];
                    for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
                    return pixels;
                }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }
}
