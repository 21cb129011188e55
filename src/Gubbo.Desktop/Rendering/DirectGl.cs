using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>The two GL calls raylib does not give us in the form we need, called through the entries its
/// loader found for the current context.</summary>
internal static unsafe class DirectGl
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    // raylib's loader keeps each entry for the current window's context in a slot; the slots are
    // reloaded with every window, so they are read at each use.
    private static IntPtr* _clearSlot, _flushSlot;
    private static IntPtr _clear, _flush;
    private static bool _looked;

    /// <summary>Clears colour, depth and stencil in one call. raylib clears colour and depth only; on the
    /// combined depth-stencil buffer a window gets, a software renderer then has to keep the stencil bits
    /// pixel by pixel instead of filling the buffer, which costs about as much as drawing the room.</summary>
    public static void Clear(Color color)
    {
        var fn = Entry(ref _clearSlot, ref _clear);
        if (fn == IntPtr.Zero)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ((delegate* unmanaged<uint, void>)fn)(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Hands what was drawn so far to the renderer without waiting for it: a software renderer
    /// starts rasterising it on its own threads while this thread goes on with the frame.</summary>
    public static void Flush()
    {
        var fn = Entry(ref _flushSlot, ref _flush);
        if (fn != IntPtr.Zero) ((delegate* unmanaged<void>)fn)();
    }

    private static IntPtr Entry(ref IntPtr* slot, ref IntPtr system)
    {
        if (!_looked)
        {
            _looked = true;
            Find("Clear", out _clearSlot, out _clear);
            Find("Flush", out _flushSlot, out _flush);
        }
        return slot != null ? *slot : system;
    }

    private static void Find(string name, out IntPtr* slot, out IntPtr system)
    {
        slot = null;
        system = IntPtr.Zero;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_gl" + name, out var s))
        {
            slot = (IntPtr*)s;
            return;
        }
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, "gl" + name, out var fn))
            system = fn;
    }
}
