using System.Runtime.InteropServices;

namespace Grimfield.Engine.Raylib;

/// <summary>The OpenGL driver behind the window, asked directly (raylib only prints it).</summary>
internal static class GlRenderer
{
    private static nint _flush = -1;

    /// <summary>
    /// Hands what was drawn so far to the driver now. A software renderer then shades it on its own threads while
    /// this one goes on sending the rest of the frame, instead of doing all the shading after the last draw.
    /// </summary>
    public static unsafe void Flush()
    {
        if (_flush == -1) _flush = Export("glFlush");
        if (_flush != 0) ((delegate* unmanaged<void>)_flush)();
    }

    private static string Library => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>An entry point of the GL library; the library stays loaded for the process. Zero when it is missing.</summary>
    private static nint Export(string name) =>
        NativeLibrary.TryLoad(Library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var address) ? address : 0;

    /// <summary>The current context's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        if (!NativeLibrary.TryLoad(Library, out var gl)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out var address)) return null;
            const uint GlRendererName = 0x1F01;
            var text = ((delegate* unmanaged<uint, byte*>)address)(GlRendererName);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
