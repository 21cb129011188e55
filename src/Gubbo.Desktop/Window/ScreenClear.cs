using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gubbo.Desktop.Window;

/// <summary>Clears colour, depth and stencil in one call. raylib clears colour and depth only; on the
/// combined depth-stencil buffer a window gets, a software renderer then has to keep the stencil bits
/// pixel by pixel instead of filling the buffer, which costs about as much as drawing the room.</summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static void Clear(Color color)
    {
        if (!_looked)
        {
            _looked = true;
            _clear = Find();
        }
        if (_clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBit | DepthBit | StencilBit);
    }

    // raylib's loader holds the entry for the window's context; the system's GL library is the fallback.
    private static delegate* unmanaged<uint, void> Find()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glClear", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            return (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var fn))
            return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
