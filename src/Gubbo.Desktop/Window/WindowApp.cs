using System.Diagnostics;
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gubbo.Desktop;

/// <summary>The windowed game loop.</summary>
public static class WindowApp
{
    public static string Title => KeyHints.WindowTitle;
    public const string FontFile = "fonts/wqy-microhei.ttf";
    /// <summary>The same picture the desktop entry and the Windows executable carry.</summary>
    public const string IconFile = "icon/gubbo-256.png";

    /// <summary>Runs <paramref name="host"/> (its first scene already loaded) in a window until closed
    /// or until the requested frames are done; returns the exit code.</summary>
    public static int Run(GameHost host, CliOptions options, LoopHooks? hooks = null)
    {
        using var window = GameWindow.Open(host, options);
        if (window == null) return 1;
        if (hooks?.Pad != null) window.Input.Pad.Device = hooks.Pad;
        return window.Loop(hooks);
    }
}
