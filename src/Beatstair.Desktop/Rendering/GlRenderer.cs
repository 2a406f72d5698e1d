using System.Runtime.InteropServices;

namespace Beatstair.Desktop.Rendering;

/// <summary>The current GL context's renderer string, read straight from the system's GL library (the
/// binding does not expose it). None when the library or the call is not there.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    public static string? Read()
    {
        if (!TryLoadGl(out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glGetString", out var address)) return null;
        var glGetString = (delegate* unmanaged<uint, byte*>)address;
        byte* text = glGetString(GlRendererName);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    private static bool TryLoadGl(out nint library)
    {
        if (OperatingSystem.IsWindows()) return NativeLibrary.TryLoad("opengl32.dll", out library);
        if (OperatingSystem.IsMacOS()) return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out library);
        return NativeLibrary.TryLoad("libGL.so.1", out library) || NativeLibrary.TryLoad("libGL.so", out library);
    }
}
