using System.Diagnostics;
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Real X input (xdotool) into the game scene in a window: the keys reach their actions, the
/// mouse is captured and looks. What each action does is tested headless with the game.</summary>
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

    private static void Xdo(params string[] args) => XInput.Xdo(args);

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

    // Steps frame by frame: the actions those frames handled, together.
    private (ulong Held, ulong Pressed) Handled(int frames)
    {
        ulong held = 0, pressed = 0;
        for (int i = 0; i < frames; i++)
        {
            Steps(1);
            var f = _host.Input.Actions.LastFrame;
            held |= f.Held;
            pressed |= f.Pressed;
        }
        return (held, pressed);
    }

    private (ulong Held, ulong Pressed) KeyActions(params string[] keys)
    {
        foreach (var k in keys) Xdo("keydown", k);
        var down = Handled(4);
        for (int i = keys.Length - 1; i >= 0; i--) Xdo("keyup", keys[i]);
        var up = Handled(4);
        return (down.Held | up.Held, down.Pressed | up.Pressed);
    }

    private static ulong Bits(params GameAction[] actions)
    {
        ulong b = 0;
        foreach (var a in actions) b |= 1UL << (int)a;
        return b;
    }

    private static readonly (string Key, GameAction[] Actions)[] BoundKeys =
    {
        ("Escape", [GameAction.Back, GameAction.SkipCutscene]),
        ("Return", [GameAction.Confirm, GameAction.SkipCutscene]),
        ("KP_Enter", [GameAction.Confirm, GameAction.SkipCutscene]),
        ("space", [GameAction.Confirm, GameAction.SkipCutscene]),
        ("e", [GameAction.Use]),
        ("h", [GameAction.Hint]),
        ("Tab", [GameAction.MissionList]),
        ("F3", [GameAction.ToggleTouchReadout]),
        ("w", [GameAction.MoveForward]),
        ("Up", [GameAction.MoveForward]),
        ("a", [GameAction.MoveLeft]),
        ("s", [GameAction.MoveBack]),
        ("Right", [GameAction.MoveRight]),
    };

    [Fact]
    public void Each_bound_key_reaches_its_actions_and_no_other_and_alt_enter_is_the_windows()
    {
        foreach (var (key, actions) in BoundKeys)
        {
            var (held, pressed) = KeyActions(key);
            Assert.True(Bits(actions) == pressed, $"{key} pressed {pressed:x}");
            Assert.True(Bits(actions) == held, $"{key} held {held:x}");
        }
        var alt = KeyActions("alt", "Return");
        Assert.Equal(0UL, alt.Pressed | alt.Held);
    }

    [Fact]
    public void A_rebound_key_drives_its_action_at_once_and_the_old_one_no_longer_does()
    {
        KeyMap.Of(_host.Store).Assign(GameAction.Hint, 0, InputKey.J);
        Assert.Equal(Bits(GameAction.Hint), KeyActions("j").Pressed);
        Assert.Equal(0UL, KeyActions("h").Pressed);
        KeyMap.Of(_host.Store).ResetToDefaults();
        Assert.Equal(Bits(GameAction.Hint), KeyActions("h").Pressed);
    }

    [Fact]
    public void Mouse_is_captured_by_a_click_on_the_view_and_turns_it()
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

        // A quick flick, 40 px a frame and more than a touch drag turns at full speed: it turns all
        // the way, and the view stops when the mouse stops.
        yaw = body.EulerAngles.Y;
        for (int i = 0; i < 10; i++)
        {
            Xdo("mousemove_relative", "--", "40", "0");
            Steps(1);
        }
        Steps(4);
        total = (body.EulerAngles.Y - yaw + 720f) % 360f;
        Assert.Equal(400 / LookJoystick.FullSpeedPixels * player.roateSpeed % 360f, total, 0);
        float stopped = body.EulerAngles.Y;
        Steps(30);
        Assert.Equal(stopped, body.EulerAngles.Y, 2);

        // While captured the button is the bound use action, not a touch.
        Xdo("mousedown", "1");
        var click = Handled(4);
        Assert.False(_host.Input.TryGetTouch(0, out _));
        Xdo("mouseup", "1");
        Steps(3);
        Assert.Equal(Bits(GameAction.Use), click.Pressed);
        Assert.False(panel.pausePanel!.ActiveInHierarchy);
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
        Assert.True(_host.Scene!.FindComponent<HudInput>()!.OnStoryPage);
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
}
