using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>One desktop setting kept in the settings store as an integer. A value that is missing,
/// not an integer or out of range reads as the default.</summary>
public readonly record struct DesktopSetting(string Key, int Min, int Max, int Default, int Step)
{
    public static readonly DesktopSetting MouseSensitivity = new("mouseSensitivity", 25, 300, 100, 25);
    public static readonly DesktopSetting InvertLook = new("invertLook", 0, 1, 0, 1);
    public static readonly DesktopSetting FieldOfView = new("fieldOfView", 60, 100, 70, 5);
    public static readonly DesktopSetting Fullscreen = new("fullscreen", 0, 1, 0, 1);
    public static readonly DesktopSetting MasterVolume = new("masterVolume", 0, 100, 100, 10);
    public static readonly DesktopSetting PauseOnFocusLoss = new("pauseOnFocusLoss", 0, 1, 1, 1);

    public int Read(SettingsStore store)
    {
        int v = store.GetInt(Key, Default);
        return v < Min || v > Max ? Default : v;
    }

    public bool IsOn(SettingsStore store) => Read(store) != 0;

    public int Clamp(int v) => v < Min ? Min : v > Max ? Max : v;

    /// <summary>Stores <paramref name="value"/> clamped to the range and returns what was stored.</summary>
    public int Write(SettingsStore store, int value)
    {
        int v = Clamp(value);
        store.SetInt(Key, v);
        return v;
    }
}
