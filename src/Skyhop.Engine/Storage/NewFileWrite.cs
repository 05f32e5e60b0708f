namespace Skyhop.Engine;

/// <summary>
/// Creates <paramref name="path"/> (it must not exist yet), writes <paramref name="content"/> as its whole content and
/// flushes it to the disk. Throws <see cref="DirectoryNotFoundException"/> when the folder is missing,
/// <see cref="UnauthorizedAccessException"/> when access is denied, and <see cref="IOException"/> (its HResult the
/// system's error number) otherwise.
/// </summary>
public delegate void NewFileWrite(string path, ReadOnlySpan<byte> content);
