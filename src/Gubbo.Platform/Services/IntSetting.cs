namespace Gubbo.Platform;

/// <summary>One setting kept in the settings store as an integer: its key, range, default and step.
/// A value that is missing, not an integer or out of range reads as the default. Values are stored in
/// whole steps so a dragged slider writes the file only when the step changes.</summary>
public readonly record struct IntSetting(string Key, int Min, int Max, int Default, int Step)
{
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
