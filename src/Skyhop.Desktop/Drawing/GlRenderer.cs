using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>The name of the current OpenGL renderer, as the driver reports it (for example "llvmpipe (LLVM 19.1.7, 256 bits)").</summary>
public static unsafe class GlRenderer
{
    const int GlRendererName = 0x1F01;
    static readonly string[] GlLibraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The renderer's name, or null when there is no current context or the driver cannot be asked.</summary>
    public static string? Name()
    {
        try
        {
            foreach (var library in GlLibraries)
            {
                if (!NativeLibrary.TryLoad(library, out var handle)) continue;
                if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) continue;
                var text = ((delegate* unmanaged<int, byte*>)address)(GlRendererName);
                return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
        }
        return null;
    }
}
