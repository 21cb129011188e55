using System.Runtime.InteropServices;

namespace Gubbo.Desktop;

/// <summary>An X connection of our own, held while raylib opens its window. raylib cannot survive a
/// display that refuses it (it goes on drawing without a context and crashes), and an X server that
/// has just lost its last client resets and refuses connections for a moment: so connect first,
/// waiting out such a moment, and keep the server from resetting until raylib is connected too.</summary>
internal sealed unsafe class XDisplayProbe : IDisposable
{
    private static readonly TimeSpan[] Waits = [.. Enumerable.Range(0, 6).Select(i => TimeSpan.FromMilliseconds(50 << Math.Min(i, 4)))];
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _display;

    private XDisplayProbe(IntPtr display, delegate* unmanaged<IntPtr, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>Connects to $DISPLAY, trying again for a few seconds; null with the reason when it cannot.</summary>
    public static XDisplayProbe? Connect(string display, out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            why = "libX11.so.6 is not installed";
            return null;
        }
        var openFn = (delegate* unmanaged<IntPtr, IntPtr>)open;
        for (int attempt = 0; ; attempt++)
        {
            var d = openFn(IntPtr.Zero);
            if (d != IntPtr.Zero) return new XDisplayProbe(d, (delegate* unmanaged<IntPtr, int>)close);
            if (attempt == Waits.Length)
            {
                why = $"display {display} refused the connection ({attempt + 1} tries)";
                return null;
            }
            Thread.Sleep(Waits[attempt]);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _close(_display);
        _display = IntPtr.Zero;
    }
}
