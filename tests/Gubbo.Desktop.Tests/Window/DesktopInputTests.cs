using System.Diagnostics;
using System.Numerics;
using Gubbo.Desktop.Window;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Real X input (xdotool) into the game scene in a window: capture, mouse look, keys.</summary>
[Trait("Category", "Window")]
public sealed class DesktopInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-input-").FullName;
    private readonly GameHost _host;
    private readonly GameWindow _window;

    public DesktopInputTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        GameScenes.Install(_host);
        _host.LoadScene("GameScene");
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
        Steps(10);
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _window.Step(1f / 60f);
    }

    private static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(0, p.ExitCode);
    }

    // A press and release in one frame can be missed; hold the key across a few frames.
    private void Key(string key)
    {
        Xdo("keydown", key);
        Steps(4);
        Xdo("keyup", key);
        Steps(4);
    }

    private void Click()
    {
        Xdo("mousedown", "1");
        Steps(4);
        Xdo("mouseup", "1");
        Steps(4);
    }

    [Fact]
    public void Mouse_and_keys_drive_the_game_hud()
    {
        var scene = _host.Scene!;
        var panel = scene.FindComponent<GamePlayPanel>()!;
        var player = scene.FindComponent<Player>()!;
        var body = player.Owner;

        // A click in the middle of the 3D view captures the mouse, and its motion turns the player.
        Xdo("mousemove", "700", "330");
        Steps(3);
        Click();
        Assert.True(_window.Input.Captured, "click on the view did not capture the mouse");
        float yaw = body.EulerAngles.Y;
        for (int i = 0; i < 6; i++)
        {
            float before = body.EulerAngles.Y;
            Xdo("mousemove_relative", "--", "8", "0");
            Steps(6);
            // 8 px is 0.8 of a full look input, turned once: never lost to a frame without a physics
            // step, nor counted twice by a frame with two.
            float turned = (body.EulerAngles.Y - before + 540f) % 360f - 180f;
            Assert.Equal(0.8f * player.roateSpeed, turned, 1);
        }
        Assert.NotEqual(yaw, body.EulerAngles.Y, 1);

        // Far past the look area: the virtual finger is lifted and set down again on the way, and
        // none of the motion is lost doing so.
        yaw = body.EulerAngles.Y;
        for (int i = 0; i < 60; i++)
        {
            Xdo("mousemove_relative", "--", "8", "0");
            Steps(3);
        }
        Steps(6);
        float total = (body.EulerAngles.Y - yaw + 720f) % 360f;
        Assert.Equal(60 * 0.8f * player.roateSpeed % 360f, total, 0);

        // A quick flick, 40 px a frame, goes past the look area's full speed: it turns all the way,
        // finishing a moment after the mouse stops.
        yaw = body.EulerAngles.Y;
        for (int i = 0; i < 10; i++)
        {
            Xdo("mousemove_relative", "--", "40", "0");
            Steps(1);
        }
        Steps(90);
        total = (body.EulerAngles.Y - yaw + 720f) % 360f;
        Assert.Equal(400 / LookJoystick.FullSpeedPixels * player.roateSpeed % 360f, total, 0);

        Xdo("keydown", "w");
        Steps(3);
        Assert.Equal(new Vector2(0, 1), _host.Input.MoveKeys);
        Xdo("keyup", "w");
        Steps(3);
        Assert.Equal(Vector2.Zero, _host.Input.MoveKeys);

        bool listOpen = panel.messionListOn!.Owner.ActiveInHierarchy;
        Key("Tab");
        Assert.NotEqual(listOpen, panel.messionListOn.Owner.ActiveInHierarchy);

        // Esc pauses through the pause button and gives the mouse back.
        Key("Escape");
        Assert.Equal(0f, _host.Time.TimeScale);
        Assert.False(_window.Input.Captured);
        Assert.True(panel.pausePanel!.ActiveInHierarchy);

        // Esc again resumes; Enter, Space or Esc closes a hint without pausing.
        Key("Escape");
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.False(panel.pausePanel.ActiveInHierarchy);
        foreach (var close in new[] { "Return", "space", "Escape" })
        {
            Key("h");
            Assert.True(panel.hintPanel!.ActiveInHierarchy, "H did not show the hint");
            Key(close);
            Assert.False(panel.hintPanel.ActiveInHierarchy, $"{close} did not close the hint");
            Assert.False(panel.pausePanel.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_click_on_a_button_is_a_touch_and_F11_toggles_the_stored_fullscreen()
    {
        var panel = _host.Scene!.FindComponent<GamePlayPanel>()!;
        var rect = panel.pauseBtn!.Owner.GetComponent<RectTransform>()!.ScreenRect();
        Xdo("mousemove", ((int)rect.Center.X).ToString(), ((int)(_host.Input.ScreenHeight - rect.Center.Y)).ToString());
        Steps(3);
        Click();
        Assert.False(_window.Input.Captured, "a click on a button must not capture the mouse");
        Assert.Equal(0f, _host.Time.TimeScale);

        Key("F11");
        Assert.Equal(1, _host.Store.GetInt("fullscreen"));
        Xdo("keydown", "alt");
        Key("Return");
        Xdo("keyup", "alt");
        Steps(2);
        Assert.Equal(0, _host.Store.GetInt("fullscreen"));
    }

    private void CaptureByClick()
    {
        Xdo("mousemove", "700", "330");
        Steps(3);
        Click();
        Assert.True(_window.Input.Captured, "click on the view did not capture the mouse");
    }

    [Fact]
    public void A_page_lends_the_mouse_out_and_the_view_takes_it_back_when_it_closes()
    {
        var panel = _host.Scene!.FindComponent<GamePlayPanel>()!;
        var gm = GameManager.instance!;
        CaptureByClick();

        Key("Escape");
        Assert.True(panel.pausePanel!.ActiveInHierarchy);
        Assert.False(_window.Input.Captured);
        Key("Escape");
        Assert.False(panel.pausePanel.ActiveInHierarchy);
        Assert.True(_window.Input.Captured, "closing the pause panel did not capture the mouse again");

        Key("h");
        Assert.True(panel.hintPanel!.ActiveInHierarchy);
        Assert.False(_window.Input.Captured);
        Key("Return");
        Assert.True(_window.Input.Captured, "closing the hint did not capture the mouse again");

        // A story page takes the keys first: Esc does not pause behind it, Enter shows all its lines,
        // then continues, and the view has the mouse again.
        gm.StartSequence(gm.ShowPlot(new List<string> { "一", "二", "三" }));
        Steps(45);
        Assert.True(_window.Input.OnStoryPage);
        Assert.False(_window.Input.Captured);
        Key("Escape");
        Assert.False(panel.pausePanel.ActiveInHierarchy, "Esc on a story page opened the pause panel");
        Assert.Equal(1f, _host.Time.TimeScale);
        Key("Return");
        var lines = gm.plotText!.Owner.Parent!;
        Assert.True(lines.GetChild(lines.ChildCount - 1).ActiveInHierarchy, "Enter did not show all lines");
        Steps((int)(gm.flotShowDur * 60) + 10);
        Key("Return");
        Assert.False(gm.plotFade!.Owner.ActiveInHierarchy, "Enter did not continue the story page");
        Assert.True(_window.Input.Captured, "closing the story page did not capture the mouse again");
    }

    [Fact]
    public void Mouse_look_goes_on_past_the_screen_edge()
    {
        var player = _host.Scene!.FindComponent<Player>()!;
        CaptureByClick();
        // 1000 px to the right: the pointer itself stops at the screen's edge, the raw motion does not.
        float yaw = player.Owner.EulerAngles.Y;
        for (int i = 0; i < 40; i++)
        {
            Xdo("mousemove_relative", "--", "25", "0");
            Steps(4);
        }
        Steps(30);
        float turned = (player.Owner.EulerAngles.Y - yaw + 720f) % 360f;
        Assert.Equal(1000 / LookJoystick.FullSpeedPixels * player.roateSpeed % 360f, turned, 0);
    }

    [Fact]
    public void F3_shows_and_hides_the_touch_readout()
    {
        var readout = _host.Scene!.FindComponent<GamePlayPanel>()!.testText!.Owner;
        Assert.False(readout.ActiveInHierarchy);
        Key("F3");
        Assert.True(readout.ActiveInHierarchy);
        Key("F3");
        Assert.False(readout.ActiveInHierarchy);
    }

    [Fact]
    public void Esc_on_the_menu_closes_the_settings_window()
    {
        _host.LoadScene("MenuScene");
        Steps(5);
        var menu = _host.Scene!.FindComponent<MainMenuPanel>()!;
        menu.settingBtn!.Click();
        Steps(2);
        Key("Escape");
        Assert.False(menu.settingPanel!.ActiveSelf);
    }
}

