using System.Runtime.InteropServices;

namespace Windlark.Engine.Raylib;

/// <summary>Which OpenGL renderer drew the window: a graphics card's, or software (Mesa's llvmpipe and the like).</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] s_softwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    /// <summary>The renderer's name from the current context, or null when the GL library cannot be asked.</summary>
    public static string? Query()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
        var getString = (delegate* unmanaged<uint, IntPtr>)export;
        var name = getString(GlRendererName);
        return name == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(name);
    }

    public static bool IsSoftware(string? renderer)
    {
        if (renderer is null) return false;
        foreach (var n in s_softwareNames)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
