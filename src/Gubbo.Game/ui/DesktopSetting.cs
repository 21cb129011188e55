using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>One desktop setting kept in the settings store as an integer. A value that is missing,
/// not an integer or out of range reads as the default. Values are stored in whole steps so a
/// dragged slider writes the file only when the step changes.</summary>
public readonly record struct DesktopSetting(string Key, int Min, int Max, int Default, int Step)
{
    public static readonly DesktopSetting MouseSensitivity = new("mouseSensitivity", 25, 300, 100, 5);
    public static readonly DesktopSetting InvertLook = new("invertLook", 0, 1, 0, 1);
    public static readonly DesktopSetting FieldOfView = new("fieldOfView", 60, 100, 70, 1);
    public static readonly DesktopSetting Fullscreen = new("fullscreen", 0, 1, 0, 1);
    public static readonly DesktopSetting MasterVolume = new("masterVolume", 0, 100, 100, 5);
    public static readonly DesktopSetting PauseOnFocusLoss = new("pauseOnFocusLoss", 0, 1, 1, 1);

    public int Read(SettingsStore store)
    {
        int v = store.GetInt(Key, Default);
        return v < Min || v > Max ? Default : v;
    }

    public bool IsOn(SettingsStore store) => Read(store) != 0;

    /// <summary>The nearest whole step inside the range.</summary>
    public int Snap(float value)
    {
        if (float.IsNaN(value)) return Default;
        int v = Min + (int)MathF.Round((value - Min) / Step) * Step;
        return v < Min ? Min : v > Max ? Max : v;
    }

    /// <summary>Stores <paramref name="value"/> snapped to a step, unless that is what is stored
    /// already; returns the value now in effect.</summary>
    public int Write(SettingsStore store, float value)
    {
        int v = Snap(value);
        if (!store.HasKey(Key) || store.GetInt(Key, v + 1) != v) store.SetInt(Key, v);
        return v;
    }
}
