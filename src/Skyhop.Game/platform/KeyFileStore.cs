/*
 * Hands out a 32-byte random key: a file of the right length is read back as it is, otherwise a
 * new key is written beside it and moved into place.
 */
using System.Security.Cryptography;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The key in a file of its own in the config folder, readable and writable only by the user (0600);
/// the fall-back where no desktop key store answers.
/// </summary>
public sealed class KeyFileStore(string path) : ITokenKeyStore
{
    public const string FileName = "token.key";
    const int KeyLength = 32;

    public string FilePath { get; } = path;

    public byte[]? GetOrCreateKey()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                var bytes = File.ReadAllBytes(FilePath);
                // Length is the only check: a file of 31 bytes, say, falls through and is
                // replaced.
                if (bytes.Length == KeyLength) return bytes;
                Log.Error($"The token key '{FilePath}' is damaged; a new one is made (the stored sign-in is lost).");
            }
            var key = RandomNumberGenerator.GetBytes(KeyLength);
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = FilePath + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                // Flushed before the move, so the final name does not come to hold a half-written
                // key.
                stream.Flush(flushToDisk: true);
            }
            // UnixCreateMode acts only when the file is created; a leftover temp file would keep
            // its old mode.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, FilePath, overwrite: true);
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unsaved key is not handed out, as the next call would make a different one.
            Log.Error($"The token key '{FilePath}' cannot be kept: {e.Message}");
            return null;
        }
    }
}
