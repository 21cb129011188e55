/*
 * Shows six desktop settings as sliders and on/off buttons, and applies two of them, field of view
 * and volume. A user's change goes through Set or Toggle into the store, then Changed applies both
 * and redraws the rows. Update reads the store again each frame, so values written elsewhere also
 * show, and gives the current main camera its field of view. The last shown values are kept in
 * fields, so a frame without changes leaves the widgets alone.
 */
using System.Globalization;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Settings a desktop player expects: mouse sensitivity, inverted look, field of view,
/// fullscreen, master volume and pausing when the window loses focus. Each change is stored at once;
/// field of view and volume are applied here, the window and input layers read the other keys.</summary>
public sealed class DesktopSettingsPanel : Component
{
    /// <summary>
    /// Any of these widgets may be null; the code that sets up, listens to or redraws a row checks
    /// first.
    /// </summary>
    public Slider? sensitivitySlider;
    public Label? sensitivityText;
    public Button? invertBtn;
    public Label? invertText;
    public Slider? fovSlider;
    public Label? fovText;
    public Button? fullscreenBtn;
    public Label? fullscreenText;
    public Slider? volumeSlider;
    public Label? volumeText;
    public Button? focusPauseBtn;
    public Label? focusPauseText;

    // What the widgets show now; the store is compared with these each frame so a change made
    // elsewhere (F11 in the window, the other panel) shows too.
    private int _sensitivity = -1, _invert = -1, _fov = -1, _fullscreen = -1, _volume = -1, _focusPause = -1;
    /// <summary>
    /// Language object the on/off labels were last written in; null until the first Refresh.
    /// </summary>
    private string? _language;

    protected override void Awake()
    {
        LocalizationManager.Configure(Host);
        Range(sensitivitySlider, DesktopSetting.MouseSensitivity);
        Range(fovSlider, DesktopSetting.FieldOfView);
        Range(volumeSlider, DesktopSetting.MasterVolume);
        // Puts the stored field of view on a camera before the first Update, which then takes over
        // with the scene's main camera.
        ApplyFieldOfView(StartingCamera());
        ApplyVolume();
    }

    /// <summary>
    /// The ranges are already set by Awake, so adjusting them cannot run a listener and store a
    /// value.
    /// </summary>
    protected override void Start()
    {
        sensitivitySlider?.AddListener(SensitivityChanged);
        invertBtn?.OnClick.AddListener(ToggleInvert);
        fovSlider?.AddListener(FovChanged);
        fullscreenBtn?.OnClick.AddListener(ToggleFullscreen);
        volumeSlider?.AddListener(VolumeChanged);
        focusPauseBtn?.OnClick.AddListener(ToggleFocusPause);
        Refresh();
    }

    protected override void Update()
    {
        // Polls the store; ShowNumber and ShowOnOff return early for values already shown.
        Refresh();
        ApplyFieldOfView(Scene.MainCamera);
    }

    private void SensitivityChanged(float v) => Set(DesktopSetting.MouseSensitivity, v);
    private void FovChanged(float v) => Set(DesktopSetting.FieldOfView, v);
    private void VolumeChanged(float v) => Set(DesktopSetting.MasterVolume, v);
    private void ToggleInvert() => Toggle(DesktopSetting.InvertLook);
    private void ToggleFullscreen() => Toggle(DesktopSetting.Fullscreen);
    private void ToggleFocusPause() => Toggle(DesktopSetting.PauseOnFocusLoss);

    // Slider drags make no click: they would click on every step.
    private void Set(DesktopSetting setting, float value)
    {
        // Write snaps to the setting's step: a sensitivity of 103 is 15.6 steps of 5 above 25,
        // rounds to 16 and is stored as 105. The file is left alone if 105 is stored already.
        setting.Write(Host.Store, value);
        Changed();
    }

    private void Toggle(DesktopSetting setting)
    {
        UiClick.Play(Scene);
        // IsOn goes through Read, so a missing or out-of-range value toggles from its default:
        // with nothing stored, pausing on focus loss counts as on and the first click writes 0.
        setting.Write(Host.Store, setting.IsOn(Host.Store) ? 0 : 1);
        Changed();
    }

    private void Changed()
    {
        // Changed is not told which setting moved, so volume and field of view are both applied
        // after every change. Both read the store, so the write has to come before this call.
        ApplyVolume();
        ApplyFieldOfView(Scene.MainCamera);
        Refresh();
    }

    private static void Range(Slider? slider, DesktopSetting setting)
    {
        if (slider == null) return;
        slider.Min = setting.Min;
        slider.Max = setting.Max;
        // The slider knows only whole numbers, not the setting's step; Write does that rounding.
        slider.WholeNumbers = true;
    }

    /// <summary>
    /// Read keeps the value within 0 to 100, so the result lies between 0 and 1; 40 becomes 0.4.
    /// </summary>
    private void ApplyVolume() => Host.Audio.MasterVolume = DesktopSetting.MasterVolume.Read(Host.Store) / 100f;

    private void ApplyFieldOfView(Camera? camera)
    {
        if (camera != null) camera.FieldOfView = DesktopSetting.FieldOfView.Read(Host.Store);
    }

    // While the scene is being created no camera is active yet: take the one that will be main.
    private Camera? StartingCamera()
    {
        var cameras = new List<Camera>();
        Scene.FindComponents(cameras);
        Camera? any = null;
        foreach (var c in cameras)
        {
            if (!c.Enabled || !WillBeActive(c.Owner)) continue;
            // A main camera ends the search at once; otherwise the first usable camera is kept as
            // the fallback, or null if there is none.
            if (c.IsMain) return c;
            any ??= c;
        }
        return any;
    }

    private static bool WillBeActive(SceneObject o)
    {
        // One inactive ancestor is enough to rule the object out.
        for (var p = o; p != null; p = p.Parent) if (!p.ActiveSelf) return false;
        return true;
    }

    private void Refresh()
    {
        var store = Host.Store;
        var lm = LocalizationManager.GetInstance();
        // True on a language change, which forces the on/off words to be rewritten though their
        // values are the same.
        bool relabel = !ReferenceEquals(_language, lm.language);
        _language = lm.language;
        ShowNumber(sensitivitySlider, sensitivityText, DesktopSetting.MouseSensitivity.Read(store), ref _sensitivity, "%");
        ShowNumber(fovSlider, fovText, DesktopSetting.FieldOfView.Read(store), ref _fov, "°");
        ShowNumber(volumeSlider, volumeText, DesktopSetting.MasterVolume.Read(store), ref _volume, "%");
        ShowOnOff(invertText, DesktopSetting.InvertLook.Read(store), ref _invert, lm, relabel);
        ShowOnOff(fullscreenText, DesktopSetting.Fullscreen.Read(store), ref _fullscreen, lm, relabel);
        ShowOnOff(focusPauseText, DesktopSetting.PauseOnFocusLoss.Read(store), ref _focusPause, lm, relabel);
    }

    private static void ShowNumber(Slider? slider, Label? label, int value, ref int shown, string unit)
    {
        if (value == shown) return;
        shown = value;
        // Set without notifying, or a redraw would come back through the slider's listener as if
        // the user had dragged it.
        slider?.SetValueWithoutNotify(value);
        // The invariant culture keeps the digits the same whatever the system's locale: 100 shows
        // as 100%.
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture) + unit;
    }

    private static void ShowOnOff(Label? label, int value, ref int shown, LocalizationManager lm, bool relabel)
    {
        if (value == shown && !relabel) return;
        // Recorded even without a label, so the row counts as shown from then on.
        shown = value;
        if (label == null) return;
        label.Text = value != 0
            ? lm.GetValue("value_on") ?? MainMenuPanel.OnText
            : lm.GetValue("value_off") ?? MainMenuPanel.OffText;
    }
}
