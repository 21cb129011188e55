using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gubbo.Desktop.Window;

/// <summary>Clears colour, depth and stencil in one call. raylib clears colour and depth only; on the
/// combined depth-stencil buffer a window gets, a software renderer then has to keep the stencil bits
/// pixel by pixel instead of filling the buffer, which costs about as much as drawing the room.</summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    // raylib's loader keeps the entry for the current window's context here; it is reloaded with every
    // window, so it is read at each use.
    private static IntPtr* _slot;
    private static IntPtr _system;
    private static bool _looked;

    public static void Clear(Color color)
    {
        if (!_looked)
        {
            _looked = true;
            Find();
        }
        IntPtr fn = _slot != null ? *_slot : _system;
        if (fn == IntPtr.Zero)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ((delegate* unmanaged<uint, void>)fn)(ColorBit | DepthBit | StencilBit);
    }

    private static void Find()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glClear", out var slot))
        {
            _slot = (IntPtr*)slot;
            return;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var fn))
            _system = fn;
    }
}
