/*
 * Drives a real game window with a scripted gamepad. The constructor opens the menu scene and puts
 * a FakePads device into the window's input; the tests then edit its Connected flag and Down set
 * directly. An edit takes effect only when a frame is stepped, so each test alternates edits with
 * Steps or Tap before it reads the log, the handled actions, the focus or a picture. Pictures are
 * written by the last frame of a Steps call and searched for the ring's colour by RingPixels. The
 * pad starts unplugged, so a test must set Connected before any button counts.
 */
using Gubbo.Desktop.Tests.Window;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;
using Xunit;

namespace Gubbo.Desktop.Tests.Input;

/// <summary>The window's gamepad path with a stand-in pad driver (no X server offers a gamepad):
/// plugging in and out while the menu runs, the buttons reaching the focus, and the ring on screen.</summary>
[Trait("Category", "Window")]
public sealed class GamepadWindowTests : IDisposable
{
    private sealed class FakePads : IPadDevice
    {
        public bool Connected;
        public readonly HashSet<GamepadButton> Down = new();
        /// <summary>
        /// Slot 1 is the one that answers, and PadLines looks for "gamepad 1 " in the log; change
        /// both together.
        /// </summary>
        public bool IsAvailable(int slot) => Connected && slot == 1;
        public string Name(int slot) => "Test Pad";
        /// <summary>
        /// Ignores Connected on purpose of the unplug test: a button left in Down still reads as
        /// down after the pad is gone, so its release has to come from the lost slot.
        /// </summary>
        public bool IsDown(int slot, GamepadButton button) => Down.Contains(button);
        public float Axis(int slot, GamepadAxis axis) => 0f;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-padwin-").FullName;
    private readonly GameHost _host;
    private readonly GameWindow _window;
    private readonly FakePads _pads = new();

    public GamepadWindowTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1, Log = new GameLog { ErrorOut = null } });
        GameScenes.Install(_host);
        _host.LoadScene("MenuScene");
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
        // The device can be swapped only once the window exists, and the frames below then run
        // with no pad plugged in.
        _window.Input.Pad.Device = _pads;
        Steps(5);
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        // A file still in use must not fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Steps(int n, string? shot = null)
    {
        // The path goes to the last frame alone: Steps(2, path) passes null, then path. With n = 0
        // nothing is stepped and no picture is written.
        for (int i = 0; i < n; i++) _window.Step(1f / 60f, i == n - 1 ? shot : null);
    }

    /// <summary>
    /// Three frames down let the press be seen; three frames up make the next Tap of the same
    /// button a new press.
    /// </summary>
    private void Tap(GamepadButton b)
    {
        _pads.Down.Add(b);
        Steps(3);
        _pads.Down.Remove(b);
        Steps(3);
    }

    /// <summary>
    /// Counts over the whole log of the host, so a second plug-in gives 2. The match is on the
    /// start of the line, which keeps "connected" from also counting "disconnected".
    /// </summary>
    private int PadLines(string word) => _host.Log.Lines.Count(l => l.Text.StartsWith("gamepad 1 " + word));

    /// <summary>
    /// Looks at every second pixel both ways, about a quarter of the picture, so a count of 50
    /// stands for some 200 ring pixels. The colour must match exactly; blended edges do not count.
    /// </summary>
    private static int RingPixels(PngPixels img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (img.Rgb(x, y) is (110, 230, 255)) n++;
        return n;
    }

    [Fact]
    public void A_pad_plugged_in_and_out_logs_once_each_way_and_its_focus_ring_shows()
    {
        var menuInput = _host.Scene!.FindComponent<MenuInput>()!;
        string before = Path.Combine(_dir, "before.png");
        Steps(2, before);
        // Shows that the menu itself has no pixel of the ring's colour, which is what gives the
        // later counts their meaning.
        Assert.Equal(0, RingPixels(PngPixels.Read(before)));

        _pads.Connected = true;
        Steps(3);
        Assert.Equal(1, PadLines("connected: Test Pad"));
        Tap(GamepadButton.LeftFaceDown);
        Assert.True(_host.Input.GamepadLast);
        Assert.NotNull(menuInput.Focused);
        Assert.Equal(KeyHints.PanelPad, _host.Input.KeyHint);
        string ring = Path.Combine(_dir, "ring.png");
        Steps(2, ring);
        var keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");
        // The target folder must already exist, as File.Copy does not create it; a picture from an
        // earlier run is overwritten.
        if (!string.IsNullOrEmpty(keep)) File.Copy(ring, Path.Combine(keep, "pad-focus.png"), true);
        Assert.True(RingPixels(PngPixels.Read(ring)) > 50, "no focus ring drawn");

        // Pulled out with a button held: one line, and nothing stays held.
        _pads.Down.Add(GamepadButton.RightFaceRight);
        Steps(2);
        // Without this the zero after unplugging would prove nothing, since the button might not
        // have been seen at all.
        Assert.True(_host.Input.Actions.LastFrame.Held != 0);
        _pads.Connected = false;
        Steps(3);
        Assert.Equal(1, PadLines("disconnected"));
        Assert.Equal(0UL, _host.Input.Actions.LastFrame.Held);
        // Emptied before plugging in again, or the pad would come back with the button already
        // down.
        _pads.Down.Clear();
        _pads.Connected = true;
        Steps(3);
        Assert.Equal(2, PadLines("connected"));
        Assert.Equal(1, PadLines("disconnected"));
    }

    // Steps the focus with the right shoulder until it is on the wanted button.
    private void FocusOn(Button wanted)
    {
        var menuInput = _host.Scene!.FindComponent<MenuInput>()!;
        // The focus is checked before each tap, so a button that already has it costs none. The
        // limit of 60 taps turns an unreachable button into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 60 && !ReferenceEquals(menuInput.Focused, wanted); i++) Tap(GamepadButton.RightTrigger1);
        Assert.Same(wanted, menuInput.Focused);
    }

    [Fact]
    public void On_the_page_of_keys_a_pad_alone_chooses_a_button_and_the_choice_drives_the_game()
    {
        _pads.Connected = true;
        Tap(GamepadButton.LeftFaceDown);
        var menu = _host.Scene!.FindComponent<MainMenuPanel>()!;
        FocusOn(menu.settingBtn!);
        Tap(GamepadButton.RightFaceDown);
        var page = _host.Scene.FindComponent<KeyBindingPanel>()!;
        FocusOn(page.openBtn!);
        Tap(GamepadButton.RightFaceDown);
        Assert.True(page.IsOpen);
        var box = page.panel!.FindChild("PadHint")!;
        FocusOn(box.GetComponent<Button>()!);
        Assert.True(RingPixels(Shot("keys-pad.png")) > 50, "no focus ring on the page of keys");

        // A opens the wait; the A still held is no answer, X is.
        Tap(GamepadButton.RightFaceDown);
        Assert.True(page.Waiting);
        Tap(GamepadButton.RightFaceLeft);
        Assert.False(page.Waiting);
        var map = KeyMap.Of(_host.Store);
        Assert.Equal(InputKey.PadWest, map.PadButtonOf(GameAction.Hint));
        Assert.EndsWith("  X", box.Find("Text")!.GetComponent<Label>()!.Text);
        Shot("keys-pad-after.png");
        // The window's pad reads the new table at once: X now asks for the hint, Y for nothing.
        _pads.Down.Add(GamepadButton.RightFaceLeft);
        // A single step rather than Tap: LastFrame covers one frame, and Tap ends on frames where
        // the button is up, when the press is gone.
        Steps(1);
        Assert.True(_host.Input.Actions.LastFrame.Pressed != 0);
        Assert.True((_host.Input.Actions.LastFrame.Pressed & (1UL << (int)GameAction.Hint)) != 0);
        _pads.Down.Clear();
        Steps(2);
        _pads.Down.Add(GamepadButton.RightFaceUp);
        Steps(1);
        // Masked to the hint's bit, so another action on this button would not fail the check.
        Assert.Equal(0UL, _host.Input.Actions.LastFrame.Pressed & (1UL << (int)GameAction.Hint));
        Assert.Equal("PadWest", _host.Store.GetString("keys.pad.Hint"));
    }

    private void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, name), true);
    }

    // A picture of the coming frames' last one, kept when asked for.
    private PngPixels Shot(string name)
    {
        string path = Path.Combine(_dir, name);
        Steps(2, path);
        Keep(path, name);
        return PngPixels.Read(path);
    }

    [Fact]
    public void From_the_menu_into_play_every_panel_shows_the_focus_ring_and_the_pad_hint_line()
    {
        _pads.Connected = true;
        Tap(GamepadButton.LeftFaceDown);
        var menu = _host.Scene!.FindComponent<MainMenuPanel>()!;
        FocusOn(menu.startBtn!);
        Assert.True(RingPixels(Shot("pad-menu.png")) > 50, "no ring on the menu");
        Tap(GamepadButton.RightFaceDown);
        // The scene changes some frames after the button, so this waits up to 300 frames, five
        // seconds of game time. The HUD must be looked up after it, in the new scene.
        for (int i = 0; i < 300 && _host.Scene!.Name != "GameScene"; i++) Steps(1);
        var hud = _host.Scene!.FindComponent<HudInput>()!;
        // Up to 80 rounds: A moves a story page or cutscene on, and otherwise ten frames pass. A
        // is not tapped outside those two, where it could act on the game.
        for (int i = 0; i < 80 && !(hud.Playing && !hud.Modal); i++)
        {
            if (hud.OnStoryPage || hud.InCutscene) Tap(GamepadButton.RightFaceDown);
            else Steps(10);
        }
        Assert.True(hud.Playing && !hud.Modal, "the opening never gave way to play");
        Assert.Equal(KeyHints.PlayingPad, _host.Input.KeyHint);
        Shot("pad-playing.png");

        var p = GameManager.instance!.gamePlayPanel!;
        Tap(GamepadButton.RightFaceUp);
        Assert.True(p.hintPanel!.ActiveInHierarchy);
        // Opening the hint must put the focus on its close button, because the A below closes the
        // panel through it.
        Assert.Same(p.hintCloseBtn, hud.Focused);
        Assert.Equal(KeyHints.PanelPad, _host.Input.KeyHint);
        Assert.True(RingPixels(Shot("pad-hint.png")) > 50, "no ring on the hint");
        Tap(GamepadButton.RightFaceDown);
        Assert.False(p.hintPanel.ActiveInHierarchy);

        Tap(GamepadButton.MiddleRight);
        Assert.True(p.pausePanel!.ActiveInHierarchy);
        Assert.True(RingPixels(Shot("pad-pause.png")) > 50, "no ring on the pause panel");
        // Also sets up what follows: the focus now rests on the button that opens the retry
        // choice, which the next A presses.
        Tap(GamepadButton.RightTrigger1);
        Assert.True(RingPixels(Shot("pad-pause-next.png")) > 50, "no ring on the pause panel's next button");
        // Retry's choice and its question each take the focus; B backs out of the question to the pause.
        var settings = p.pausePanel.GetComponent<SettingPanel>()!;
        Tap(GamepadButton.RightFaceDown);
        Assert.True(settings.retryPanel!.ActiveInHierarchy);
        Assert.True(hud.Focused!.Owner.IsDescendantOf(settings.retryPanel), $"the focus is on {hud.Focused.Owner.Path}");
        Assert.True(RingPixels(Shot("pad-retry.png")) > 50, "no ring on the retry choice");
        Tap(GamepadButton.RightFaceDown);
        Assert.True(settings.confirmDialog!.IsOpen);
        Assert.True(hud.Focused!.Owner.IsDescendantOf(settings.confirmDialog.Owner), $"the focus is on {hud.Focused.Owner.Path}");
        Assert.True(RingPixels(Shot("pad-confirm.png")) > 50, "no ring on the question");
        // Each B may close one level only: this one the question, with the pause panel still up,
        // and the next one the pause panel, after which play has no focus.
        Tap(GamepadButton.RightFaceRight);
        Assert.False(settings.confirmDialog.IsOpen);
        Assert.True(p.pausePanel.ActiveInHierarchy);
        Tap(GamepadButton.RightFaceRight);
        Assert.False(p.pausePanel.ActiveInHierarchy);
        Assert.Null(hud.Focused);
    }
}
