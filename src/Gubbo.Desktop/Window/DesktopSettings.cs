/*
 * Holds the desktop options as plain values, which keep their defaults until Read copies them from
 * the settings store.
 */
using Gubbo.Platform;

namespace Gubbo.Desktop.Window;

/// <summary>Desktop options kept in the settings store (the settings screens write them).</summary>
internal sealed class DesktopSettings
{
    public float MouseSensitivity { get; private set; } = 1f;
    public bool InvertLook { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool PauseOnFocusLoss { get; private set; } = true;

    public void Read(SettingsStore store)
    {
        // Stored as a percentage: 250 gives 2.5, and clamping keeps the factor within 0.05 to 10.
        MouseSensitivity = Math.Clamp(store.GetInt("mouseSensitivity", 100), 5, 1000) / 100f;
        InvertLook = store.GetInt("invertLook", 0) == 1;
        Fullscreen = store.GetInt("fullscreen", 0) == 1;
        PauseOnFocusLoss = store.GetInt("pauseOnFocusLoss", 1) == 1;
    }
}
