/*
 * Drives the main menu panel through a hand-wired MenuRig and checks its stored switches, click
 * sounds, screen reports and scene change. Each test gets a new host and rig from the constructor,
 * prepares the store or the scene loader if needed, then calls Start and clicks buttons. Results
 * are read from the rig and from the host's store, audio events and log, which Clicks and
 * ScreenStates filter.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class MainMenuPanelTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly MenuRig _rig;

    public MainMenuPanelTests()
    {
        _rig = new MenuRig(_t.Scene);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Begins the scene and runs one frame. Stored values and a replacement SceneLoader are set
    /// before this, since the menu reads its settings as it starts.
    /// </summary>
    private void Start()
    {
        _t.Begin();
        _t.Frames(1);
    }

    /// <summary>
    /// Counts only one-shot plays of the click clip from the menu's own source, so other audio
    /// cannot raise the number.
    /// </summary>
    private int Clicks()
    {
        int n = 0;
        foreach (var e in _t.Audio.Events)
            if (e.Kind == AudioEventKind.OneShot && e.Source == _rig.Source && e.Clip == "sounds/click.wav") n++;
        return n;
    }

    private List<string> ScreenStates()
    {
        var states = new List<string>();
        foreach (var l in _t.Log.Lines) if (l.Kind == "screen") states.Add(l.Text);
        return states;
    }

    [Theory]
    [InlineData(null, true, "开")]
    [InlineData(0, false, "关")]
    [InlineData(1, true, "开")]
    [InlineData(7, false, "关")]
    public void Stored_settings_are_read_on_start(int? stored, bool on, string text)
    {
        if (stored is int v)
        {
            _t.Host.Store.SetInt("voiceSwtich", v);
            _t.Host.Store.SetInt("soundSwtich", v);
        }
        Start();

        Assert.Equal(on, _rig.Menu.voiceSwtich);
        Assert.Equal(on, _rig.Menu.soundSwtich);
        Assert.Equal(text, _rig.VoiceText.Text);
        Assert.Equal(text, _rig.SoundText.Text);
        // A missing key means on, and reading that default must not write it back to the store.
        if (stored == null)
        {
            Assert.False(_t.Host.Store.HasKey("voiceSwtich"));
            Assert.False(_t.Host.Store.HasKey("soundSwtich"));
        }
    }

    [Fact]
    public void A_stray_stored_value_acts_as_off_and_the_next_toggle_stores_one()
    {
        // Only 1 counts as on, so 7 reads as off and the toggle writes 1, not some value worked
        // out from 7.
        _t.Host.Store.SetInt("voiceSwtich", 7);
        Start();
        _rig.OpenSettings();
        _rig.VoiceBtn2.Click();

        Assert.Equal(1, _t.Host.Store.GetInt("voiceSwtich", -1));
        Assert.Equal("开", _rig.VoiceText.Text);
    }

    [Theory]
    [InlineData("voice")]
    [InlineData("sound")]
    public void Both_buttons_of_a_switch_toggle_it_and_store_every_press(string which)
    {
        Start();
        _rig.OpenSettings();
        var (b1, b2, key, label) = which == "voice"
            ? (_rig.VoiceBtn1, _rig.VoiceBtn2, "voiceSwtich", _rig.VoiceText)
            : (_rig.SoundBtn1, _rig.SoundBtn2, "soundSwtich", _rig.SoundText);

        // Both switches start on, so the first press stores 0 and the second 1. The fallback of -1
        // keeps a missing key from passing as 0.
        b1.Click();
        Assert.Equal(0, _t.Host.Store.GetInt(key, -1));
        Assert.Equal("关", label.Text);
        b2.Click();
        Assert.Equal(1, _t.Host.Store.GetInt(key, -1));
        Assert.Equal("开", label.Text);
    }

    [Fact]
    public void Switching_sound_off_clicks_and_switching_it_on_is_silent()
    {
        Start();
        _rig.OpenSettings();
        Assert.Equal(1, Clicks());

        // The click follows the switch as it was before the press: turning sound off still clicks,
        // while the voice press and turning sound back on happen with sound off and only log.
        _rig.SoundBtn1.Click();
        Assert.Equal(2, Clicks());
        Assert.False(_rig.Menu.soundSwtich);

        _rig.VoiceBtn1.Click();
        _rig.SoundBtn2.Click();
        Assert.Equal(2, Clicks());
        Assert.Equal(2, _t.Log.Count("log", "已关闭音效"));
        Assert.True(_rig.Menu.soundSwtich);

        _rig.CloseBtn.Click();
        Assert.Equal(3, Clicks());
    }

    [Fact]
    public void Screen_states_follow_the_menu_and_its_settings_panel()
    {
        Start();
        Assert.Equal(["1"], ScreenStates());

        // Opening the panel reports 4 each time; closing it adds nothing.
        _rig.OpenSettings();
        _rig.CloseBtn.Click();
        _rig.OpenSettings();
        Assert.Equal(["1", "4", "4"], ScreenStates());
        Assert.True(_rig.SettingPanel.ActiveSelf);

        _rig.CloseBtn.Click();
        Assert.False(_rig.SettingPanel.ActiveSelf);
        Assert.Equal(["1", "4", "4"], ScreenStates());

        // Every activation of the menu's object counts as showing it.
        _rig.Menu.Owner.SetActive(false);
        _rig.Menu.Owner.SetActive(true);
        Assert.Equal(["1", "4", "4", "1"], ScreenStates());
    }

    [Fact]
    public void Start_shows_the_loading_notice_reports_two_and_loads_the_game()
    {
        string? loaded = null;
        _t.Host.SceneLoader = (h, name) => { loaded = name; return new Scene(h, name); };
        Start();

        _rig.StartBtn.Click();
        // No frame runs after the click, so the notice, the report and the load request must all
        // happen within it.
        Assert.True(_rig.LoadText.ActiveSelf);
        Assert.Equal(["1", "2"], ScreenStates());
        Assert.Equal(1, Clicks());
        Assert.Equal("GameScene", loaded);
    }

    [Fact]
    public void The_privacy_button_only_clicks()
    {
        Start();
        _rig.YsBtn.Click();
        Assert.Equal(1, Clicks());
        Assert.Equal(["1"], ScreenStates());
        Assert.False(_rig.SettingPanel.ActiveSelf);
    }
}
