/*
 * Checks the desktop options panel against the settings store, the camera and the audio volume.
 * The constructor wires a panel to sliders, labels and buttons but does not begin the scene, so a
 * test can first store values and then call Start. Changes are tried in both directions: a slider
 * or button must reach the store, label and device, and a value written straight to the store must
 * reach the panel on the next frame. Unusable stored values have to read as defaults and stay as
 * they are.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class DesktopOptionsPanelTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly DesktopOptionsPanel _panel;
    private readonly Camera _camera;

    public DesktopOptionsPanelTests()
    {
        // The localization state is static and outlives the host, so it is reset here and again in
        // Dispose to keep tests from affecting each other.
        LocalizationManager.Reset();
        _camera = _t.Add<Camera>("Camera");
        var root = _t.Obj("Desktop");
        _panel = root.AddComponent<DesktopOptionsPanel>();
        _panel.sensitivitySlider = _t.Add<Slider>("Sens", root);
        _panel.sensitivityText = _t.Add<Label>("SensText", root);
        _panel.invertBtn = MenuRig.Btn(_t.Scene, "Invert", root);
        _panel.invertText = _t.Add<Label>("InvertText", root);
        _panel.fovSlider = _t.Add<Slider>("Fov", root);
        _panel.fovText = _t.Add<Label>("FovText", root);
        _panel.fullscreenBtn = MenuRig.Btn(_t.Scene, "Fullscreen", root);
        _panel.fullscreenText = _t.Add<Label>("FullscreenText", root);
        _panel.volumeSlider = _t.Add<Slider>("Vol", root);
        _panel.volumeText = _t.Add<Label>("VolText", root);
        _panel.focusPauseBtn = MenuRig.Btn(_t.Scene, "FocusPause", root);
        _panel.focusPauseText = _t.Add<Label>("FocusPauseText", root);
    }

    public void Dispose()
    {
        _t.Dispose();
        LocalizationManager.Reset();
    }

    private SettingsStore Store => _t.Host.Store;

    /// <summary>
    /// Kept apart from the constructor because stored values must be in place before the scene
    /// begins.
    /// </summary>
    private void Start()
    {
        _t.Begin();
        _t.Frames(1);
    }

    [Fact]
    public void A_fresh_install_shows_the_defaults_and_writes_nothing()
    {
        Start();
        Assert.Equal("100%", _panel.sensitivityText!.Text);
        Assert.Equal("关", _panel.invertText!.Text);
        Assert.Equal("70°", _panel.fovText!.Text);
        Assert.Equal("关", _panel.fullscreenText!.Text);
        Assert.Equal("100%", _panel.volumeText!.Text);
        Assert.Equal("开", _panel.focusPauseText!.Text);
        Assert.Equal(70f, _camera.FieldOfView);
        Assert.Equal(1f, _t.Audio.MasterVolume);
        // Showing a default must not save it: the key stays missing until the user changes the
        // setting.
        Assert.False(Store.HasKey("mouseSensitivity"));
        Assert.False(Store.HasKey("fieldOfView"));
    }

    /// <summary>
    /// Rows hold the key, the stored text and the value expected back. They sit on both sides of a
    /// limit: sensitivity 300 is kept while 301 gives the default 100. A stored value out of range
    /// is thus replaced by the default, not moved to the nearest limit.
    /// </summary>
    public static TheoryData<string, string, int> Damaged => new()
    {
        { "mouseSensitivity", "24", 100 },
        { "mouseSensitivity", "301", 100 },
        { "mouseSensitivity", "fast", 100 },
        { "mouseSensitivity", "300", 300 },
        { "invertLook", "2", 0 },
        { "invertLook", "1", 1 },
        { "fieldOfView", "59", 70 },
        { "fieldOfView", "101", 70 },
        { "fieldOfView", "60", 60 },
        { "masterVolume", "-1", 100 },
        { "masterVolume", "0", 0 },
        { "pauseOnFocusLoss", "-1", 1 },
        { "pauseOnFocusLoss", "0", 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_reads_as_its_default(string key, string stored, int expected)
    {
        // Numeric text is stored as an integer; "fast" goes in as a string, to put the wrong type
        // under a numeric key.
        if (int.TryParse(stored, out int v)) Store.SetInt(key, v); else Store.SetString(key, stored);
        // The last arm takes any key not listed, so a new key in the rows needs an arm of its own
        // or it would be read as PauseOnFocusLoss.
        var setting = key switch
        {
            "mouseSensitivity" => DesktopOptions.MouseSensitivity,
            "invertLook" => DesktopOptions.InvertLook,
            "fieldOfView" => DesktopOptions.FieldOfView,
            "masterVolume" => DesktopOptions.MasterVolume,
            _ => DesktopOptions.PauseOnFocusLoss,
        };
        Assert.Equal(expected, setting.Read(Store));
    }

    [Fact]
    public void Sliders_store_whole_steps_inside_their_ranges()
    {
        Start();
        Assert.Equal(100f, _panel.sensitivitySlider!.Value);
        Assert.Equal(25f, _panel.sensitivitySlider.Min);
        Assert.Equal(300f, _panel.sensitivitySlider.Max);

        // The slider value is brought to a whole step before it is stored, so 137 becomes 135, and
        // 42 becomes 40 for the volume below.
        _panel.sensitivitySlider.Value = 137f;
        Assert.Equal(135, Store.GetInt("mouseSensitivity"));
        Assert.Equal("135%", _panel.sensitivityText!.Text);
        // Unlike a stored value, a slider value out of range is held at the limit: 1000 gives 300,
        // and 10 gives 60 for the field of view.
        _panel.sensitivitySlider.Value = 1000f;
        Assert.Equal(300, Store.GetInt("mouseSensitivity"));

        _panel.fovSlider!.Value = 10f;
        Assert.Equal(60, Store.GetInt("fieldOfView"));
        Assert.Equal(60f, _camera.FieldOfView);
        Assert.Equal("60°", _panel.fovText!.Text);

        _panel.volumeSlider!.Value = 42f;
        Assert.Equal(40, Store.GetInt("masterVolume"));
        // The store holds percent and the audio device a fraction, so 40 becomes 0.4.
        Assert.Equal(0.4f, _t.Audio.MasterVolume, 4);
        Assert.Equal("40%", _panel.volumeText!.Text);
    }

    [Fact]
    public void Stored_values_apply_when_the_scene_is_created_even_with_the_panel_hidden()
    {
        Store.SetInt("fieldOfView", 90);
        Store.SetInt("masterVolume", 30);
        // Hidden before the scene begins, and no frame is run, so the values must be applied at
        // creation and not by a panel update.
        _panel.Owner.SetActive(false);
        _t.Begin();
        Assert.Equal(90f, _camera.FieldOfView);
        Assert.Equal(0.3f, _t.Audio.MasterVolume, 4);
    }

    [Fact]
    public void Toggles_flip_their_key_and_keep_the_other_settings()
    {
        // A damaged value and an unrelated key are planted to show that saving the toggles
        // rewrites neither.
        Store.SetString("mouseSensitivity", "fast");
        Store.SetInt("voiceSwtich", 0);
        Start();
        _panel.invertBtn!.Click();
        _panel.fullscreenBtn!.Click();
        _panel.focusPauseBtn!.Click();

        // A second store on the same directory reads what was really saved, not what the first one
        // holds in memory.
        var reread = new SettingsStore(Store.Directory);
        Assert.Equal(1, reread.GetInt("invertLook"));
        Assert.Equal(1, reread.GetInt("fullscreen"));
        Assert.Equal(0, reread.GetInt("pauseOnFocusLoss"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, reread.GetInt("voiceSwtich", -1));
        Assert.Equal("fast", reread.GetString("mouseSensitivity"));
        Assert.Equal("开", _panel.invertText!.Text);
        Assert.Equal("关", _panel.focusPauseText!.Text);

        _panel.invertBtn.Click();
        // Switching back stores 0 and does not remove the key, which would give -1 here.
        Assert.Equal(0, Store.GetInt("invertLook", -1));
    }

    [Fact]
    public void A_change_made_elsewhere_shows_on_the_next_frame()
    {
        Start();
        // Written past the panel, so only its own check of the store can bring the change to the
        // labels, slider and volume.
        Store.SetInt("fullscreen", 1);
        Store.SetInt("masterVolume", 55);
        _t.Frames(1);
        Assert.Equal("开", _panel.fullscreenText!.Text);
        // 55 lands on the slider unchanged, and the volume follows as 0.55.
        Assert.Equal(55f, _panel.volumeSlider!.Value);
        Assert.Equal(0.55f, _t.Audio.MasterVolume, 4);

        // A change while the panel is closed shows when it opens again.
        _panel.Owner.SetActive(false);
        Store.SetInt("fieldOfView", 95);
        // This frame passes with the panel closed; the change may wait until the frame after it is
        // opened again.
        _t.Frames(1);
        _panel.Owner.SetActive(true);
        _t.Frames(1);
        Assert.Equal("95°", _panel.fovText!.Text);
        Assert.Equal(95f, _camera.FieldOfView);
    }
}
