using System.Globalization;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Settings a desktop player expects: mouse sensitivity, inverted look, field of view,
/// fullscreen, master volume and pausing when the window loses focus. Each change is stored at once;
/// field of view and volume are applied here, the window and input layers read the other keys.</summary>
public sealed class DesktopSettingsPanel : Component
{
    public Button? sensitivityDown;
    public Button? sensitivityUp;
    public Label? sensitivityText;
    public Button? invertBtn;
    public Label? invertText;
    public Button? fovDown;
    public Button? fovUp;
    public Label? fovText;
    public Button? fullscreenBtn;
    public Label? fullscreenText;
    public Button? volumeDown;
    public Button? volumeUp;
    public Label? volumeText;
    public Button? focusPauseBtn;
    public Label? focusPauseText;

    // What the labels show now; the store is compared with these each frame so a change made
    // elsewhere (F11 in the window) shows too.
    private int _sensitivity = -1, _invert = -1, _fov = -1, _fullscreen = -1, _volume = -1, _focusPause = -1;
    private string? _language;

    protected override void Awake()
    {
        LocalizationManager.Configure(Host);
        ApplyFieldOfView(StartingCamera());
        Host.Audio.MasterVolume = DesktopSetting.MasterVolume.Read(Host.Store) / 100f;
    }

    protected override void Start()
    {
        sensitivityDown?.OnClick.AddListener(SensitivityDown);
        sensitivityUp?.OnClick.AddListener(SensitivityUp);
        invertBtn?.OnClick.AddListener(ToggleInvert);
        fovDown?.OnClick.AddListener(FovDown);
        fovUp?.OnClick.AddListener(FovUp);
        fullscreenBtn?.OnClick.AddListener(ToggleFullscreen);
        volumeDown?.OnClick.AddListener(VolumeDown);
        volumeUp?.OnClick.AddListener(VolumeUp);
        focusPauseBtn?.OnClick.AddListener(ToggleFocusPause);
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        ApplyFieldOfView(Scene.MainCamera);
    }

    private void SensitivityDown() => Step(DesktopSetting.MouseSensitivity, -1);
    private void SensitivityUp() => Step(DesktopSetting.MouseSensitivity, 1);
    private void FovDown() => Step(DesktopSetting.FieldOfView, -1);
    private void FovUp() => Step(DesktopSetting.FieldOfView, 1);
    private void VolumeDown() => Step(DesktopSetting.MasterVolume, -1);
    private void VolumeUp() => Step(DesktopSetting.MasterVolume, 1);
    private void ToggleInvert() => Toggle(DesktopSetting.InvertLook);
    private void ToggleFullscreen() => Toggle(DesktopSetting.Fullscreen);
    private void ToggleFocusPause() => Toggle(DesktopSetting.PauseOnFocusLoss);

    private void Step(DesktopSetting setting, int direction)
    {
        UiClick.Play(Scene);
        setting.Write(Host.Store, setting.Read(Host.Store) + direction * setting.Step);
        Changed();
    }

    private void Toggle(DesktopSetting setting)
    {
        UiClick.Play(Scene);
        setting.Write(Host.Store, setting.IsOn(Host.Store) ? 0 : 1);
        Changed();
    }

    private void Changed()
    {
        Host.Audio.MasterVolume = DesktopSetting.MasterVolume.Read(Host.Store) / 100f;
        ApplyFieldOfView(Scene.MainCamera);
        Refresh();
    }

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
            if (c.IsMain) return c;
            any ??= c;
        }
        return any;
    }

    private static bool WillBeActive(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (!p.ActiveSelf) return false;
        return true;
    }

    private void Refresh()
    {
        var store = Host.Store;
        var lm = LocalizationManager.GetInstance();
        bool relabel = !ReferenceEquals(_language, lm.language);
        _language = lm.language;
        ShowNumber(sensitivityText, DesktopSetting.MouseSensitivity.Read(store), ref _sensitivity, "%", relabel);
        ShowNumber(fovText, DesktopSetting.FieldOfView.Read(store), ref _fov, "°", relabel);
        ShowNumber(volumeText, DesktopSetting.MasterVolume.Read(store), ref _volume, "%", relabel);
        ShowOnOff(invertText, DesktopSetting.InvertLook.Read(store), ref _invert, lm, relabel);
        ShowOnOff(fullscreenText, DesktopSetting.Fullscreen.Read(store), ref _fullscreen, lm, relabel);
        ShowOnOff(focusPauseText, DesktopSetting.PauseOnFocusLoss.Read(store), ref _focusPause, lm, relabel);
    }

    private static void ShowNumber(Label? label, int value, ref int shown, string unit, bool relabel)
    {
        if (value == shown && !relabel) return;
        shown = value;
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture) + unit;
    }

    private static void ShowOnOff(Label? label, int value, ref int shown, LocalizationManager lm, bool relabel)
    {
        if (value == shown && !relabel) return;
        shown = value;
        if (label == null) return;
        label.Text = value != 0
            ? lm.GetValue("value_on") ?? MainMenuPanel.OnText
            : lm.GetValue("value_off") ?? MainMenuPanel.OffText;
    }
}
