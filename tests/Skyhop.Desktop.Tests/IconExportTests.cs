/*
 * Exports the icons to a temporary folder and reads signature, width and height back from each
 * file's bytes, then paints the icon in memory to check its transparency.
 */
using System.Buffers.Binary;

namespace Skyhop.Desktop.Tests;

public sealed class IconExportTests
{
    [Fact]
    public void The_icons_are_square_pngs_of_the_theme_sizes_with_see_through_corners()
    {
        // The random part of the name keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = IconExport.Write(folder);
            Assert.Equal(IconExport.Sizes.Length, files.Count);
            foreach (int size in IconExport.Sizes)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, $"skyhop-{size}.png"));
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
                // IHDR follows the 8-byte signature and the chunk's length and type.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
                // The width fills bytes 16 to 19, so the height starts at 20.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            }
            var pixels = Game.AppIcon.Paint(64);
            Assert.Equal(0, pixels[3]);                       // top-left corner: outside the rounded tile
            // Four bytes a pixel, alpha last: row 32, column 32 gives byte 8323.
            Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]); // centre: painted
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
