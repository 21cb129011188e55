using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The settings a desktop player expects, as stored: the options panel shows and writes them,
/// the window and its input read them.</summary>
public static class DesktopOptions
{
    /// <summary>Percent of the mouse's motion that turns the view.</summary>
    public static readonly IntSetting MouseSensitivity = new("mouseSensitivity", 25, 300, 100, 5);
    public static readonly IntSetting InvertLook = new("invertLook", 0, 1, 0, 1);
    public static readonly IntSetting FieldOfView = new("fieldOfView", 60, 100, 70, 1);
    public static readonly IntSetting Fullscreen = new("fullscreen", 0, 1, 0, 1);
    public static readonly IntSetting MasterVolume = new("masterVolume", 0, 100, 100, 5);
    public static readonly IntSetting PauseOnFocusLoss = new("pauseOnFocusLoss", 0, 1, 1, 1);
    /// <summary>Percent of the full look speed that the right stick, tilted all the way, turns the view.</summary>
    public static readonly IntSetting PadLookSpeed = new("padLookSpeed", 25, 300, 100, 5);
    public static readonly IntSetting PadInvertLook = new("padInvertLook", 0, 1, 0, 1);
}
