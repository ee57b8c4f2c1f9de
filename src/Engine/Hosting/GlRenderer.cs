using System.Runtime.InteropServices;

namespace RagBrawl.Engine.Hosting;

/// <summary>Reads which GL renderer the current context runs on, to tell a software rasteriser from a GPU.</summary>
public static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer string of the current GL context, or null when it cannot be read.</summary>
    public static unsafe string? CurrentName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
            var glGetString = (delegate* unmanaged<uint, IntPtr>)export;
            var text = glGetString(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        finally { NativeLibrary.Free(handle); }
    }

    /// <summary>True for the CPU rasterisers (Mesa's llvmpipe, softpipe and swrast, SwiftShader, Windows' fallback).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
    }
}
