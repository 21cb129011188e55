using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>The desktop options the window and its input act on, as they stand: read once, then again
/// whenever the store says one of them changed (a settings screen, F11).</summary>
internal sealed class LiveDesktopOptions : IDisposable
{
    private readonly SettingsStore _store;
    private readonly Action<string> _onChanged;

    public LiveDesktopOptions(SettingsStore store)
    {
        _store = store;
        _onChanged = _ => Read();
        Read();
        store.Changed += _onChanged;
    }

    /// <summary>Factor on the mouse's motion (1 = 100 %).</summary>
    public float MouseSensitivity { get; private set; } = 1f;
    public bool InvertLook { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool PauseOnFocusLoss { get; private set; } = true;
    /// <summary>Look motion, in pixels a frame, of the right stick tilted all the way.</summary>
    public float PadLookPixels { get; private set; } = LookJoystick.FullSpeedPixels;
    public bool PadInvertLook { get; private set; }

    private void Read()
    {
        MouseSensitivity = DesktopOptions.MouseSensitivity.Read(_store) / 100f;
        InvertLook = DesktopOptions.InvertLook.IsOn(_store);
        Fullscreen = DesktopOptions.Fullscreen.IsOn(_store);
        PauseOnFocusLoss = DesktopOptions.PauseOnFocusLoss.IsOn(_store);
        PadLookPixels = LookJoystick.FullSpeedPixels * DesktopOptions.PadLookSpeed.Read(_store) / 100f;
        PadInvertLook = DesktopOptions.PadInvertLook.IsOn(_store);
    }

    public void Dispose() => _store.Changed -= _onChanged;
}
