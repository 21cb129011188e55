/*
 * Checks the desktop settings panel against a scene built by hand: the constructor wires a panel
 * to its buttons and labels and adds a camera, and nothing runs until a test begins the host.
 * Tests write to the store first to stand for values kept from an earlier run, then click buttons
 * and compare store, labels, camera and audio. The localization singleton is static and outlives a
 * test, so it is reset on the way in and on the way out.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class DesktopSettingsPanelTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly DesktopSettingsPanel _panel;
    private readonly Camera _camera;

    public DesktopSettingsPanelTests()
    {
        LocalizationManager.Reset();
        _camera = _t.Add<Camera>("Camera");
        var root = _t.Obj("Desktop");
        _panel = root.AddComponent<DesktopSettingsPanel>();
        _panel.sensitivityDown = MenuRig.Btn(_t.Scene, "SensDown", root);
        _panel.sensitivityUp = MenuRig.Btn(_t.Scene, "SensUp", root);
        _panel.sensitivityText = _t.Add<Label>("SensText", root);
        _panel.invertBtn = MenuRig.Btn(_t.Scene, "Invert", root);
        _panel.invertText = _t.Add<Label>("InvertText", root);
        _panel.fovDown = MenuRig.Btn(_t.Scene, "FovDown", root);
        _panel.fovUp = MenuRig.Btn(_t.Scene, "FovUp", root);
        _panel.fovText = _t.Add<Label>("FovText", root);
        _panel.fullscreenBtn = MenuRig.Btn(_t.Scene, "Fullscreen", root);
        _panel.fullscreenText = _t.Add<Label>("FullscreenText", root);
        _panel.volumeDown = MenuRig.Btn(_t.Scene, "VolDown", root);
        _panel.volumeUp = MenuRig.Btn(_t.Scene, "VolUp", root);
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
    /// Begins the scene and runs one frame, so stored values must be written before this call if a
    /// test wants them present from the beginning.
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
        // Showing a default must not store it: the keys stay absent after a frame has been drawn.
        Assert.False(Store.HasKey("mouseSensitivity"));
        Assert.False(Store.HasKey("fieldOfView"));
    }

    /// <summary>
    /// Range edges come in pairs: 24 and 301 read as the default 100 while 300 is kept, so a value
    /// out of range is replaced by the default and not clamped to the nearest end.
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
        // Numbers go in as integers and "fast" as text, which covers a key holding the wrong kind
        // of value.
        if (int.TryParse(stored, out int v)) Store.SetInt(key, v); else Store.SetString(key, stored);
        // The last arm takes any key not named above, so a new key in the table needs its own arm
        // or it is read as PauseOnFocusLoss.
        var setting = key switch
        {
            "mouseSensitivity" => DesktopSetting.MouseSensitivity,
            "invertLook" => DesktopSetting.InvertLook,
            "fieldOfView" => DesktopSetting.FieldOfView,
            "masterVolume" => DesktopSetting.MasterVolume,
            _ => DesktopSetting.PauseOnFocusLoss,
        };
        Assert.Equal(expected, setting.Read(Store));
    }

    [Fact]
    public void Steps_stop_at_the_ends_of_their_ranges()
    {
        Start();
        // Twenty clicks overshoot the range on purpose. The way down from 300 to 25 is 275 points,
        // so a whole step smaller than 14 would not reach the end.
        for (int i = 0; i < 20; i++) _panel.sensitivityUp!.Click();
        Assert.Equal(300, Store.GetInt("mouseSensitivity"));
        for (int i = 0; i < 20; i++) _panel.sensitivityDown!.Click();
        Assert.Equal(25, Store.GetInt("mouseSensitivity"));
        Assert.Equal("25%", _panel.sensitivityText!.Text);

        for (int i = 0; i < 20; i++) _panel.fovDown!.Click();
        Assert.Equal(60, Store.GetInt("fieldOfView"));
        for (int i = 0; i < 20; i++) _panel.volumeUp!.Click();
        Assert.Equal(100, Store.GetInt("masterVolume"));
    }

    [Fact]
    public void Field_of_view_and_volume_take_effect_at_once()
    {
        Start();
        // No frame runs between a click and its checks, so the click itself must update camera,
        // audio and label. One step takes 70 to 75 degrees, and two steps take the volume from 100
        // to 80, heard as 0.8.
        _panel.fovUp!.Click();
        Assert.Equal(75f, _camera.FieldOfView);
        Assert.Equal("75°", _panel.fovText!.Text);
        _panel.volumeDown!.Click();
        _panel.volumeDown.Click();
        Assert.Equal(0.8f, _t.Audio.MasterVolume, 4);
        Assert.Equal("80%", _panel.volumeText!.Text);
    }

    [Fact]
    public void Stored_values_apply_when_the_scene_is_created_even_with_the_panel_hidden()
    {
        Store.SetInt("fieldOfView", 90);
        Store.SetInt("masterVolume", 30);
        // Hidden before the scene begins, and no frame is run: the stored values must reach camera
        // and audio without the panel ever being shown.
        _panel.Owner.SetActive(false);
        _t.Begin();
        Assert.Equal(90f, _camera.FieldOfView);
        Assert.Equal(0.3f, _t.Audio.MasterVolume, 4);
    }

    [Fact]
    public void Toggles_flip_their_key_and_keep_the_other_settings()
    {
        // A damaged value and a key no button here touches must both come through the toggles
        // unchanged.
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
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, reread.GetInt("voiceSwtich", -1));
        Assert.Equal("fast", reread.GetString("mouseSensitivity"));
        Assert.Equal("开", _panel.invertText!.Text);
        Assert.Equal("关", _panel.focusPauseText!.Text);

        _panel.invertBtn.Click();
        Assert.Equal(0, Store.GetInt("invertLook", -1));
    }

    [Fact]
    public void A_change_made_elsewhere_shows_on_the_next_frame()
    {
        Start();
        Store.SetInt("fullscreen", 1);
        // The panel is not told of the change, so it has to read the store again during the frame.
        _t.Frames(1);
        Assert.Equal("开", _panel.fullscreenText!.Text);
    }
}
