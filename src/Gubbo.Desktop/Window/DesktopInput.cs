using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;

namespace Gubbo.Desktop.Window;

/// <summary>Turns the mouse and keys into the game's touch input and HUD buttons. The mouse is touch 0.
/// In play a click on the 3D view captures the mouse; its raw relative motion (no pointer position, so
/// no screen edge) then drags a virtual finger on the look area, so the look area's own rules turn the
/// view. A page that needs the pointer (story, pause, hint, game over) lends it out and takes it back
/// when it closes. The topmost open page takes the keys first.</summary>
internal sealed class DesktopInput
{
    private readonly GameHost _host;
    private readonly UiRenderer _ui;
    private Scene? _scene;
    private GamePlayPanel? _panel;
    private LookJoystick? _look;
    private MainMenuPanel? _menu;
    private bool _captured, _virtualDown, _mouseTouch;
    // The player captured the mouse and has not let go of the window since: a page that closes
    // hands the mouse back to the view.
    private bool _wantCapture;
    // F3: the touch read-out is a debugging aid, hidden unless asked for (kept across scenes).
    private bool _showTouches;
    private Label? _touchText;
    private Vector2 _virtual, _carry;

    public DesktopInput(GameHost host, UiRenderer ui)
    {
        _host = host;
        _ui = ui;
    }

    public bool Captured => _captured;
    /// <summary>A game HUD is up and the player can act.</summary>
    public bool Playing { get; private set; }
    /// <summary>A panel that needs the pointer is open (pause, hint, plot, game over).</summary>
    public bool Modal { get; private set; }

    /// <summary>A story page is up; Enter or Space continues it.</summary>
    public bool OnStoryPage { get; private set; }

    /// <summary>A cutscene's animation is playing; Space, Enter or Esc skips the rest of it.</summary>
    public bool InCutscene { get; private set; }

    private float _dt = 1f / 60f;

    private static bool SkipPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter)
        || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape);

    /// <summary>Reads the devices and writes <see cref="GameHost.Input"/> for the coming frame.</summary>
    public void BeforeFrame(LiveDesktopOptions settings, float dt = 1f / 60f)
    {
        _dt = dt;
        var input = _host.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        RefreshScene();

        Playing = _panel.Exists() && _panel.IsActiveAndEnabled && !GameManagerBusy();
        OnStoryPage = Playing && StoryPageOpen();
        Modal = Playing && IsModal();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showTouches = !_showTouches;
        ShowTouchReadout();
        if (Playing) Keys();
        else input.MoveKeys = Vector2.Zero;
        // On the menu Esc closes the panel that is open.
        if (_menu.Exists() && _menu.IsActiveAndEnabled && Raylib.IsKeyPressed(KeyboardKey.Escape)) _menu.Back();
        InCutscene = AnimManager.instance.Exists() && AnimManager.instance.IsPlayingCutscene;
        if (InCutscene && SkipPressed()) AnimManager.instance!.SkipCutscene();

        var mouse = Raylib.GetMousePosition();
        var pos = new Vector2(mouse.X, h - mouse.Y);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);

        input.HoverPosition = null;
        bool unfocused = !Raylib.IsWindowFocused() && !Raylib.IsWindowState(ConfigFlags.HiddenWindow);
        if (unfocused) Release();
        else if (_captured && (!Playing || Modal)) Suspend();
        else if (!_captured && _wantCapture && Playing && !Modal && !down)
        {
            Capture();
            return;
        }

        if (_captured)
        {
            CapturedMouse(settings, pressed);
            return;
        }

        if (pressed && Playing && !Modal && _look.Exists() && !_ui.HitsWidget(pos, _look.Owner))
        {
            Capture();
            return;
        }
        if (down) { input.SetTouch(0, pos); _mouseTouch = true; }
        else
        {
            if (_mouseTouch) { input.ReleaseTouch(0); _mouseTouch = false; }
            if (Raylib.IsCursorOnScreen()) input.HoverPosition = pos;
        }
    }

    private void RefreshScene()
    {
        var scene = _host.Scene;
        if (scene == _scene && (_panel == null || _panel.IsAlive)) return;
        Release();
        _scene = scene;
        _panel = scene?.FindComponent<GamePlayPanel>();
        _look = scene?.FindComponent<LookJoystick>();
        _menu = scene?.FindComponent<MainMenuPanel>();
        _touchText = null;
        _mouseTouch = false;
    }

    private void ShowTouchReadout()
    {
        var label = _panel.Exists() ? _panel.testText : null;
        if (label == null || (ReferenceEquals(label, _touchText) && label.Owner.ActiveSelf == _showTouches)) return;
        _touchText = label;
        label.Owner.SetActive(_showTouches);
    }

    // While a cutscene runs the HUD is hidden and the player's input goes nowhere.
    private static bool GameManagerBusy()
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm.inAnim;
    }

    private bool IsModal()
    {
        if (_host.Time.TimeScale <= 0f || OnStoryPage) return true;
        var p = _panel!;
        return Active(p.pausePanel) || Active(p.hintPanel) || Active(p.GameOverPanel) || Active(p.pizzaPanel);
    }

    private static bool StoryPageOpen()
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm.plotFade.Exists() && gm.plotFade.Owner.ActiveInHierarchy;
    }

    private static bool Active(SceneObject? o) => o.Exists() && o.ActiveInHierarchy;

    private void Keys()
    {
        var input = _host.Input;
        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        var move = new Vector2(x, y);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.MoveKeys = Modal ? Vector2.Zero : move;

        var p = _panel!;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool confirm = !alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space));
        bool escape = Raylib.IsKeyPressed(KeyboardKey.Escape);
        // The pages in the order they lie on top of each other: the top one takes the keys.
        if (OnStoryPage)
        {
            // Esc is no way out of a story page: it would pause behind it.
            if (confirm) ContinuePlot();
            return;
        }
        if (Active(p.GameOverPanel)) return;
        bool paused = Active(p.pausePanel);
        if (escape)
        {
            Suspend();
            // Esc backs out of what is open: the pause panel resumes, a hint or the takeout notice closes.
            if (paused) p.pausePanel!.GetComponent<SettingPanel>()?.closeBtn?.Click();
            else if (Active(p.hintPanel)) p.hintCloseBtn?.Click();
            else if (Active(p.pizzaPanel)) p.PizzaCloseBtn?.Click();
            else p.pauseBtn?.Click();
            return;
        }
        if (Modal)
        {
            if (confirm && !paused && Active(p.hintPanel)) p.hintCloseBtn?.Click();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.E)) p.catchBtn?.Click();
        if (Raylib.IsKeyPressed(KeyboardKey.H)) p.gameHintBtn?.Click();
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) ToggleMissionList(p);
    }

    // Continues once the continue button shows; before that the key shows all lines at once, as a
    // click on the page does.
    private static void ContinuePlot()
    {
        var gm = GameManager.instance!;
        if (gm.plotContinueBrn.Exists() && gm.plotContinueBrn.Owner.ActiveInHierarchy) gm.plotContinueBrn.Click();
        else gm.plotFade?.Click();
    }

    private static void ToggleMissionList(GamePlayPanel p)
    {
        if (p.messionListOff.Exists() && p.messionListOff.Owner.ActiveInHierarchy)
        {
            p.messionListOff.Click();
            return;
        }
        if (!p.messionListOn.Exists() || !p.messionListOn.Owner.ActiveInHierarchy) return;
        var title = p.messionListOn.Owner.FindChild("TitleText");
        var collapse = title?.GetComponent<Button>();
        if (collapse != null) collapse.Click();
    }

    private void Capture()
    {
        _captured = true;
        _wantCapture = true;
        _virtualDown = false;
        _carry = Vector2.Zero;
        if (_mouseTouch) { _host.Input.ReleaseTouch(0); _mouseTouch = false; }
        Raylib.DisableCursor();
    }

    /// <summary>Gives the mouse back for good: it comes back only with a click on the view.</summary>
    public void Release()
    {
        _wantCapture = false;
        Suspend();
    }

    // Lends the pointer to a page; it is captured again when the page closes.
    private void Suspend()
    {
        if (!_captured) return;
        _captured = false;
        if (_virtualDown) _host.Input.ReleaseTouch(0);
        _virtualDown = false;
        Raylib.EnableCursor();
    }

    private void CapturedMouse(LiveDesktopOptions settings, bool pressed)
    {
        var input = _host.Input;
        if (pressed) _panel!.catchBtn?.Click();
        if (!_look.Exists()) return;
        var rt = _look.Owner.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect();
        var center = rect.Center;
        var d = Raylib.GetMouseDelta() * settings.MouseSensitivity;
        // Screen y points up; the mouse reports it downwards.
        _carry += new Vector2(d.X, settings.InvertLook ? d.Y : -d.Y);
        if (!_virtualDown)
        {
            _virtual = center;
            input.SetTouch(0, _virtual);
            _virtualDown = true;
            return;
        }
        // The look area measures the finger once per frame and the view turns by that measure at every
        // physics step of the next frame (none, one or two at 60 fps). So the finger is moved only before
        // frames whose measure will be applied, by the carry shared out over those steps, at most a
        // full-speed drag each: the turn then follows the mouse whatever the frame rate, and a quick
        // flick turns all the way, a moment later. Whole pixels only: the area reads a drag under a
        // pixel as a large one.
        var unread = _look.Unread.Length();
        int steps = _host.Time.PredictFixedSteps(_dt, framesAhead: 2);
        float want = _carry.Length();
        if (steps == 0 || want < steps) return;
        float perStep = MathF.Min(want / steps, LookJoystick.FullSpeedPixels);
        if (perStep < 1f) return;
        var move = _carry * (perStep / want);
        // Lift the virtual finger before it leaves the area, once all it moved is read; it comes down
        // at the centre next frame. The motion meanwhile stays in the carry.
        float limit = 0.35f * MathF.Min(rect.Width, rect.Height);
        if (Vector2.Distance(_virtual + move, center) > limit)
        {
            if (unread >= 0.5f) return;
            input.ReleaseTouch(0);
            _virtualDown = false;
            return;
        }
        _virtual += move;
        _carry -= move * steps;
        input.SetTouch(0, _virtual);
    }
}
