using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// Keeps the ALSA library's own messages off the console on Linux. A machine without a sound card
/// (a build or CI machine) otherwise prints dozens of lines while the audio device is tried; Raylib's
/// single warning that it has no audio device still shows.
/// </summary>
public static unsafe partial class AlsaMessages
{
    /// <summary>Silences them; false where there is no ALSA library (other systems, no sound stack).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return SetErrorHandler(&Ignore) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // ALSA's handler is a C varargs function; one taking only the fixed arguments is called the same way.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
