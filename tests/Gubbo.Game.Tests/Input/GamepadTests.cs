using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Input;

/// <summary>A scripted gamepad, through the same mapping the desktop's pad goes through, plays from the
/// menu into the first mission without mouse or keys.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-pad-").FullName;
    private readonly GameSession _game;
    private readonly PadMapping _mapping = new(GameBindings.Defaults);
    private PadState _pad;

    public GamepadTests()
    {
        LocalizationManager.Reset();
        _game = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 3 }, GameScenes.Loader);
        _game.Host.Log.ErrorOut = null;
        _game.Load("MenuScene");
    }

    public void Dispose()
    {
        _game.Dispose();
        GameScenes.ForgetManagers();
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private InputState Input => _game.Host.Input;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = Input.Actions;
            a.ReleaseAll();
            if (_mapping.Write(a, _pad, LookJoystick.FullSpeedPixels, invertLook: false)) Input.GamepadLast = true;
            _game.Step(1);
        }
    }

    private void Tap(InputKey button)
    {
        _pad.Set(button, true);
        Frames(3);
        _pad.Set(button, false);
        Frames(3);
    }

    private static string Name(Component? c) => c == null ? "nothing" : c.Owner.Path;

    // Steps the focus with the right shoulder until it is on the wanted button.
    private void FocusOn(Func<Component?> focused, Button wanted)
    {
        for (int i = 0; i < 40 && !ReferenceEquals(focused(), wanted); i++) Tap(InputKey.PadRightShoulder);
        Assert.True(ReferenceEquals(focused(), wanted), $"the focus never reached {wanted.Owner.Path}; it is on {Name(focused())}");
    }

    [Fact]
    public void A_gamepad_alone_starts_the_story_from_the_menu_and_plays_the_first_mission()
    {
        Tap(InputKey.PadDown);
        var menuInput = _game.Scene!.FindComponent<MenuInput>()!;
        var menu = _game.Scene.FindComponent<MainMenuPanel>()!;
        Assert.NotNull(menuInput.Focused);
        Assert.True(menuInput.Focused is Button { IsFocused: true }, "the focused button is not marked for the ring");
        Assert.Equal(KeyHints.PanelPad, Input.KeyHint);

        // Settings open and close with the pad: B backs out.
        FocusOn(() => menuInput.Focused, menu.settingBtn!);
        Tap(InputKey.PadSouth);
        Assert.True(menu.settingPanel!.ActiveSelf, "A on the settings button did not open them");
        Assert.NotSame(menu.settingBtn, menuInput.Focused);
        Tap(InputKey.PadEast);
        Assert.False(menu.settingPanel.ActiveSelf);

        FocusOn(() => menuInput.Focused, menu.startBtn!);
        Tap(InputKey.PadSouth);
        for (int i = 0; i < 300 && _game.Scene!.Name != "GameScene"; i++) Frames(1);
        Assert.Equal("GameScene", _game.Scene!.Name);

        // The opening pages go with A until the first mission is in play.
        var hud = _game.Scene.FindComponent<HudInput>()!;
        var gm = GameManager.instance!;
        for (int i = 0; i < 60 && !(hud.Playing && !hud.Modal); i++)
        {
            if (hud.OnStoryPage || hud.InCutscene) Tap(InputKey.PadSouth);
            else Frames(10);
        }
        Assert.True(hud.Playing && !hud.Modal, "the opening never gave way to play");
        Assert.Equal(TargetStage.Day1_Mession1, gm.nowTarget);
        Assert.Equal(KeyHints.PlayingPad, Input.KeyHint);

        // The left stick walks (a small tilt inside the dead zone does not), the right stick looks.
        var body = gm.player!.Owner;
        var at = body.Position;
        _pad.Left = new Vector2(0, 0.15f);
        Frames(30);
        Assert.True(Vector3.Distance(at, body.Position) < 0.01f, "a tilt inside the dead zone walked");
        _pad.Left = new Vector2(0, 1f);
        Frames(40);
        _pad.Left = Vector2.Zero;
        Assert.True(Vector3.Distance(at, body.Position) > 0.3f, "the left stick did not walk");
        float yaw = body.EulerAngles.Y;
        _pad.Right = new Vector2(1f, 0);
        Frames(30);
        _pad.Right = Vector2.Zero;
        Frames(5);
        Assert.True(MathF.Abs((body.EulerAngles.Y - yaw + 540f) % 360f - 180f) > 5f, "the right stick did not turn the view");

        // Y shows the hint and B closes it; Start pauses and the focus walks the pause panel, where A
        // on its close button resumes.
        var p = gm.gamePlayPanel!;
        Tap(InputKey.PadNorth);
        Assert.True(p.hintPanel!.ActiveInHierarchy);
        Tap(InputKey.PadEast);
        Assert.False(p.hintPanel.ActiveInHierarchy);
        // The hint leaves the HUD's own buttons reachable beside it, but the focus starts on its close
        // button, so A answers the hint (not the mission list in the corner).
        bool listBefore = p.messionListOn!.Owner.ActiveInHierarchy;
        Tap(InputKey.PadNorth);
        Assert.Same(p.hintCloseBtn, hud.Focused);
        Tap(InputKey.PadSouth);
        Assert.False(p.hintPanel.ActiveInHierarchy, "A did not close the hint");
        Assert.Equal(listBefore, p.messionListOn.Owner.ActiveInHierarchy);
        Tap(InputKey.PadStart);
        Assert.True(p.pausePanel!.ActiveInHierarchy);
        Assert.NotNull(hud.Focused);
        Assert.Equal(KeyHints.PanelPad, Input.KeyHint);
        // The focus starts on resume, so A straight after Start switches no setting.
        Assert.Same(p.pausePanel.GetComponent<SettingPanel>()!.closeBtn, hud.Focused);
        Tap(InputKey.PadSouth);
        Assert.False(p.pausePanel.ActiveInHierarchy, "A on the close button did not resume");
        Assert.Equal(1f, _game.Host.Time.TimeScale);
        Assert.Null(hud.Focused);

        // View opens the mission list; A in play grabs (the catch button is clicked).
        bool listOpen = p.messionListOn!.Owner.ActiveInHierarchy;
        Tap(InputKey.PadSelect);
        Assert.NotEqual(listOpen, p.messionListOn.Owner.ActiveInHierarchy);
        int catches = 0;
        p.catchBtn!.OnClick.AddListener(() => catches++);
        Tap(InputKey.PadSouth);
        Assert.Equal(1, catches);
    }

    // The menu's tip names the mouse only while the mouse is in use, and the button the player chose.
    [Theory]
    [InlineData("zh", "鼠标左键 点击按钮", "A 按下按钮", "X 按下按钮")]
    [InlineData("en", "Left click presses buttons", "A presses buttons", "X presses buttons")]
    public void The_menu_tip_follows_the_device_in_use(string lang, string mouse, string pad, string rebound)
    {
        LocalizationManager.GetInstance().setLang(lang);
        Frames(1);
        string Tip() => _game.Scene!.Find("Canvas/MainMenu/ClickHint")!.GetComponent<Label>()!.Text;
        Assert.Equal(mouse, Tip());
        Tap(InputKey.PadDown);
        Assert.Equal(pad, Tip());
        KeyMap.Of(_game.Host.Store).AssignPad(GameAction.Use, InputKey.PadWest);
        Frames(1);
        Assert.Equal(rebound, Tip());
        Input.GamepadLast = false;
        _game.Step(1);
        Assert.Equal(mouse, Tip());
    }

    // The settings window's key help names the sticks and buttons while the pad is in use, the keys
    // again once the keyboard is, each as the player chose them.
    [Theory]
    [InlineData("zh", "左摇杆 移动|右摇杆 视角|Start 暂停|A 抓取", "X 暂停", "WASD 移动|鼠标 转动视角|Esc 暂停|F11 全屏",
        "IASD 移动|鼠标 转动视角|P 暂停|F11 全屏")]
    [InlineData("en", "Left stick to move|Right stick to look around|Start to pause|A to grab", "X to pause",
        "WASD to move|Mouse to look around|Esc to pause|F11 fullscreen", "IASD to move|Mouse to look around|P to pause|F11 fullscreen")]
    public void The_settings_key_help_follows_the_device_in_use(string lang, string pad, string rebound, string keys, string chosenKeys)
    {
        LocalizationManager.GetInstance().setLang(lang);
        var menuInput = _game.Scene!.FindComponent<MenuInput>()!;
        var menu = _game.Scene.FindComponent<MainMenuPanel>()!;
        Tap(InputKey.PadDown);
        FocusOn(() => menuInput.Focused, menu.settingBtn!);
        Tap(InputKey.PadSouth);
        Assert.True(menu.settingPanel!.ActiveSelf);
        string Help() => string.Join("|", Enumerable.Range(1, 4).Select(i =>
            _game.Scene!.Find($"Canvas/SettingPanel/Window/Hint{i}")!.GetComponent<Label>()!.Text));

        Assert.Equal(pad, Help());
        KeyMap.Of(_game.Host.Store).AssignPad(GameAction.Pause, InputKey.PadWest);
        Frames(1);
        Assert.Equal(rebound, Help().Split('|')[2]);

        Input.GamepadLast = false;
        _game.Step(1);
        Assert.Equal(keys, Help());
        var map = KeyMap.Of(_game.Host.Store);
        map.Assign(GameAction.MoveForward, 0, InputKey.I);
        map.Assign(GameAction.Back, 0, InputKey.P);
        _game.Step(1);
        Assert.Equal(chosenKeys, Help());
        Input.GamepadLast = true;
        _game.Step(1);
        Assert.Equal(rebound, Help().Split('|')[2]);
    }
}
