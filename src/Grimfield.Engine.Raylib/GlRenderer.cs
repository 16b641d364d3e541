using System.Runtime.InteropServices;

namespace Grimfield.Engine.Raylib;

/// <summary>The OpenGL driver behind the window, asked directly (raylib only prints it).</summary>
internal static class GlRenderer
{
    /// <summary>The current context's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return null;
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
