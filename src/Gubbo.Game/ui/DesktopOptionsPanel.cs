/*
 * Shows the desktop settings as sliders and on/off buttons, and carries field of view and volume
 * through to the camera and the audio. A user's change goes from the widget's listener through Set
 * or Toggle into the store, then Changed redraws the rows. Changes made elsewhere arrive through
 * the store's Changed event, which only marks the panel stale, and the next Update redraws. Volume
 * is applied straight from that event, while field of view is cached by Refresh and put on the
 * main camera each frame. The event is subscribed only while the panel is enabled.
 */
using System.Globalization;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The rows of the settings window for <see cref="DesktopOptions"/>: mouse sensitivity,
/// inverted look, field of view, fullscreen, master volume and pausing when the window loses focus.
/// Each change is stored at once; field of view and volume are applied here, the window and input
/// layers read the other keys.</summary>
public sealed class DesktopOptionsPanel : Component
{
    /// <summary>
    /// Each widget may be left null: Range, Start and the Show methods all check, so a panel can
    /// carry just some of the rows.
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
    // On the page of keys: the gamepad's right stick.
    public Slider? padSpeedSlider;
    public Label? padSpeedText;
    public Button? padInvertBtn;
    public Label? padInvertText;

    // What the widgets show now. The store says when a value changes, so a change made elsewhere
    // (F11 in the window, the other panel) shows too.
    private int _sensitivity = -1, _invert = -1, _fov = -1, _fullscreen = -1, _volume = -1, _focusPause = -1, _padSpeed = -1, _padInvert = -1;
    /// <summary>
    /// The language object the on/off labels were last written in, compared by reference.
    /// </summary>
    private string? _language;
    /// <summary>
    /// The value put on the camera each frame, cached so Update need not read the store. It differs
    /// from _fov, which records what the slider and label show.
    /// </summary>
    private int _fieldOfView;
    /// <summary>
    /// Set when the store may have moved on from what is shown; cleared by Refresh.
    /// </summary>
    private bool _stale = true;
    private Action<string>? _onStoreChanged;

    /// <summary>
    /// Applies the stored field of view and volume before the first Update. _fieldOfView has to be
    /// read here because Refresh has not run yet and the field would still be 0.
    /// </summary>
    protected override void Awake()
    {
        LocalizationManager.Configure(Host);
        Range(sensitivitySlider, DesktopOptions.MouseSensitivity);
        Range(fovSlider, DesktopOptions.FieldOfView);
        Range(volumeSlider, DesktopOptions.MasterVolume);
        Range(padSpeedSlider, DesktopOptions.PadLookSpeed);
        _fieldOfView = DesktopOptions.FieldOfView.Read(Host.Store);
        ApplyFieldOfView(StartingCamera());
        ApplyVolume();
    }

    protected override void OnEnable()
    {
        _onStoreChanged ??= StoreChanged;
        Host.Store.Changed += _onStoreChanged;
        // Changes made while the panel was disabled raised no call here, so the rows are read
        // again on the next Update.
        _stale = true;
    }

    protected override void OnDisable()
    {
        if (_onStoreChanged != null) Host.Store.Changed -= _onStoreChanged;
    }

    /// <summary>
    /// Removing a handler that is already gone does nothing, so running this after OnDisable is
    /// harmless.
    /// </summary>
    protected override void OnDestroy() => OnDisable();

    /// <summary>
    /// Several changes in one frame cost a single redraw, since they only set the flag. Volume is
    /// applied at once because Refresh shows it but does not apply it.
    /// </summary>
    private void StoreChanged(string key)
    {
        _stale = true;
        if (key == DesktopOptions.MasterVolume.Key) ApplyVolume();
    }

    /// <summary>
    /// Listeners are added after Awake has set the slider ranges, so that setup cannot reach the
    /// handlers and write to the store.
    /// </summary>
    protected override void Start()
    {
        sensitivitySlider?.AddListener(SensitivityChanged);
        invertBtn?.OnClick.AddListener(ToggleInvert);
        fovSlider?.AddListener(FovChanged);
        fullscreenBtn?.OnClick.AddListener(ToggleFullscreen);
        volumeSlider?.AddListener(VolumeChanged);
        focusPauseBtn?.OnClick.AddListener(ToggleFocusPause);
        padSpeedSlider?.AddListener(PadSpeedChanged);
        padInvertBtn?.OnClick.AddListener(TogglePadInvert);
        Refresh();
    }

    protected override void Update()
    {
        // The main camera changes with the cutscenes: each one gets the chosen field of view.
        if (_stale || !ReferenceEquals(_language, LocalizationManager.GetInstance().language)) Refresh();
        // Runs after the refresh above, so a field of view changed elsewhere reaches the camera in
        // the same frame.
        ApplyFieldOfView(Scene.MainCamera);
    }

    private void SensitivityChanged(float v) => Set(DesktopOptions.MouseSensitivity, v);
    private void FovChanged(float v) => Set(DesktopOptions.FieldOfView, v);
    private void VolumeChanged(float v) => Set(DesktopOptions.MasterVolume, v);
    private void ToggleInvert() => Toggle(DesktopOptions.InvertLook);
    private void ToggleFullscreen() => Toggle(DesktopOptions.Fullscreen);
    private void ToggleFocusPause() => Toggle(DesktopOptions.PauseOnFocusLoss);
    private void PadSpeedChanged(float v) => Set(DesktopOptions.PadLookSpeed, v);
    private void TogglePadInvert() => Toggle(DesktopOptions.PadInvertLook);

    // Slider drags make no click: they would click on every step.
    private void Set(IntSetting setting, float value)
    {
        setting.Write(Host.Store, value);
        Changed();
    }

    private void Toggle(IntSetting setting)
    {
        UiClick.Play(Scene);
        setting.Write(Host.Store, setting.IsOn(Host.Store) ? 0 : 1);
        Changed();
    }

    private void Changed()
    {
        // Refresh comes first because it updates _fieldOfView, which the next line applies;
        // swapped, the camera would get the old value until the next Update. Volume is not handled
        // here: StoreChanged does it.
        Refresh();
        ApplyFieldOfView(Scene.MainCamera);
    }

    private static void Range(Slider? slider, IntSetting setting)
    {
        if (slider == null) return;
        slider.Min = setting.Min;
        slider.Max = setting.Max;
        slider.WholeNumbers = true;
    }

    /// <summary>
    /// Turns percent into a factor: 75 gives 0.75. The float divisor matters, as integer division
    /// would give 0 for everything below 100.
    /// </summary>
    private void ApplyVolume() => Host.Audio.MasterVolume = DesktopOptions.MasterVolume.Read(Host.Store) / 100f;

    private void ApplyFieldOfView(Camera? camera)
    {
        if (camera != null) camera.FieldOfView = _fieldOfView;
    }

    // While the scene is being created no camera is active yet: take the one that will be main.
    private Camera? StartingCamera()
    {
        // The first usable camera marked main wins; failing that, the first usable one found. With
        // none the result is null, which ApplyFieldOfView ignores.
        var cameras = new List<Camera>();
        Scene.FindComponents(cameras);
        Camera? any = null;
        foreach (var c in cameras)
        {
            if (!c.Enabled || !WillBeActive(c.Owner)) continue;
            if (c.IsMain) return c;
            any ??= c;
        }
        return any;
    }

    private static bool WillBeActive(SceneObject o)
    {
        // Checks the object's own flag and that of each ancestor, so a camera switched on under a
        // hidden parent does not count.
        for (var p = o; p != null; p = p.Parent) if (!p.ActiveSelf) return false;
        return true;
    }

    private void Refresh()
    {
        // Cleared before the reads, so a change signalled during the refresh leaves the panel
        // stale for the next Update.
        _stale = false;
        var store = Host.Store;
        var lm = LocalizationManager.GetInstance();
        // The on/off words depend on the language as well as the value, so a language change must
        // rewrite them even when no value moved. Numbers need no such pass.
        bool relabel = !ReferenceEquals(_language, lm.language);
        _language = lm.language;
        ShowNumber(sensitivitySlider, sensitivityText, DesktopOptions.MouseSensitivity.Read(store), ref _sensitivity, "%");
        _fieldOfView = DesktopOptions.FieldOfView.Read(store);
        ShowNumber(fovSlider, fovText, _fieldOfView, ref _fov, "°");
        ShowNumber(volumeSlider, volumeText, DesktopOptions.MasterVolume.Read(store), ref _volume, "%");
        ShowOnOff(invertText, DesktopOptions.InvertLook.Read(store), ref _invert, lm, relabel);
        ShowOnOff(fullscreenText, DesktopOptions.Fullscreen.Read(store), ref _fullscreen, lm, relabel);
        ShowOnOff(focusPauseText, DesktopOptions.PauseOnFocusLoss.Read(store), ref _focusPause, lm, relabel);
        ShowNumber(padSpeedSlider, padSpeedText, DesktopOptions.PadLookSpeed.Read(store), ref _padSpeed, "%");
        ShowOnOff(padInvertText, DesktopOptions.PadInvertLook.Read(store), ref _padInvert, lm, relabel);
    }

    private static void ShowNumber(Slider? slider, Label? label, int value, ref int shown, string unit)
    {
        // The shown fields start at -1, below each setting's minimum, so the first call fills the
        // widgets. Later calls with an unchanged value touch nothing.
        if (value == shown) return;
        shown = value;
        // Moving the slider with notification would call its listener, which writes the setting
        // and refreshes again.
        slider?.SetValueWithoutNotify(value);
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture) + unit;
    }

    private static void ShowOnOff(Label? label, int value, ref int shown, LocalizationManager lm, bool relabel)
    {
        if (value == shown && !relabel) return;
        shown = value;
        if (label == null) return;
        // The built-in text stands in when the language table returns null for the key.
        label.Text = value != 0
            ? lm.GetValue("value_on") ?? MainMenuPanel.OnText
            : lm.GetValue("value_off") ?? MainMenuPanel.OffText;
    }
}
