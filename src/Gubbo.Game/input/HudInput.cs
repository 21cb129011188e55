using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Turns the game scene's actions into the HUD's own button clicks and calls. The topmost open
/// page takes the keys first: a story page, then the end screen, then pause, hint and notice; in play
/// the keys walk, use, hint and open the mission list. While the view has the mouse its look motion
/// drags a finger on the look area, so the look area's own rules turn the view.</summary>
public sealed class HudInput : Component, IInputHandler
{
    [Required] public GamePlayPanel? hud;
    [Required] public LookJoystick? look;

    /// <summary>The touch id of the finger that looking with the mouse drags.</summary>
    public const int LookFinger = 10;

    // F3's debugging read-out stays as the player left it, across scenes.
    private static bool s_showTouches;
    private Label? _touchText;
    private readonly PadFocus _pad = new();
    private KeyMap? _keys;
    private bool _fingerDown, _wasCaptured;
    private Vector2 _finger, _carry;

    /// <summary>The HUD is up and the player can act (no cutscene).</summary>
    public bool Playing { get; private set; }
    /// <summary>A page that needs the pointer is open (story, pause, hint, notice, game over).</summary>
    public bool Modal { get; private set; }
    /// <summary>A story page is up; Confirm continues it.</summary>
    public bool OnStoryPage { get; private set; }
    /// <summary>A cutscene's animation is playing; SkipCutscene skips the rest of it.</summary>
    public bool InCutscene { get; private set; }
    /// <summary>The button or slider the gamepad's focus is on, in a panel; null in play.</summary>
    public Component? Focused => _pad.Focused;

    public void HandleInput(InputState input)
    {
        var a = input.Actions;
        Observe();
        if (a.WasPressed(GameAction.ToggleTouchReadout)) s_showTouches = !s_showTouches;
        ShowTouchReadout();
        if (a.WasPressed(GameAction.FocusLost)) FocusPause();
        // A panel (pause, hint, notice, end screen) lets the gamepad's focus walk its buttons.
        bool panel = hud.Exists() && hud.IsActiveAndEnabled && !OnStoryPage && !InCutscene
            && (Modal || Active(hud.GameOverPanel));
        var top = panel ? TopPanel() : null;
        // Paused, A right away resumes rather than switch the first setting.
        var first = top != null && ReferenceEquals(top, hud!.pausePanel) ? top.GetComponent<SettingPanel>()?.closeBtn : null;
        if (_pad.Handle(input, Scene, panel, top, first)) input.MoveKeys = Vector2.Zero;
        else if (Playing) Keys(input);
        else
        {
            input.MoveKeys = Vector2.Zero;
            // A page open while the cutscene flag is still on (the epilogue after the last cutscene,
            // which keeps the flag by design) takes the confirm keys all the same.
            if (OnStoryPage && a.WasPressed(GameAction.Confirm)) ContinuePlot();
        }
        if (InCutscene && !OnStoryPage && a.WasPressed(GameAction.SkipCutscene)) AnimManager.instance!.SkipCutscene();

        // What the keys did counts for what the devices may do now.
        Observe();
        bool viewFree = Playing && !Modal && look.Exists();
        input.LookArea = viewFree ? look!.Owner.GetComponent<RectTransform>() : null;
        bool pad = input.GamepadLast;
        // The sleep fade blacks the view out for a moment: no key help over it.
        var player = GameManager.instance.Exists() ? GameManager.instance!.player : null;
        bool carrying = player.Exists() && player!.nowCatched.Exists();
        var keys = _keys ??= KeyMap.Of(Host.Store, Log);
        input.KeyHint = viewFree && !Active(hud!.fade?.Owner)
                ? (pad ? KeyHints.ForPad(keys, KeyHints.PlayingPadFor(carrying)) : KeyHints.PlayingWith(keys, input.PointerCaptured, carrying))
            : OnStoryPage ? (pad ? KeyHints.ForPad(keys, KeyHints.StoryPagePad) : KeyHints.StoryPage)
            : pad && _pad.Focused != null ? KeyHints.ForPad(keys, Active(hud!.GameOverPanel) ? KeyHints.EndPad : KeyHints.PanelPad)
            : Playing && Active(hud!.hintPanel) && !Active(hud.pausePanel) ? KeyHints.HintPanel
            : InCutscene ? (pad ? KeyHints.ForPad(keys, KeyHints.CutscenePad) : KeyHints.Cutscene)
            : null;
        // The right stick looks as the captured mouse does.
        DragLookFinger(input, viewFree && (input.PointerCaptured || pad));
    }

    private void Observe()
    {
        var gm = GameManager.instance;
        Playing = hud.Exists() && hud.IsActiveAndEnabled && !(gm.Exists() && gm.inAnim);
        OnStoryPage = hud.Exists() && hud.IsActiveAndEnabled && gm.Exists() && gm.plotFade.Exists() && gm.plotFade.Owner.ActiveInHierarchy;
        Modal = Playing && (Time.TimeScale <= 0f || OnStoryPage || Active(hud!.pausePanel) || Active(hud.hintPanel)
            || Active(hud.GameOverPanel) || Active(hud.pizzaPanel));
        InCutscene = AnimManager.instance.Exists() && AnimManager.instance.IsPlayingCutscene;
    }

    private static bool Active(SceneObject? o) => o.Exists() && o.ActiveInHierarchy;

    // The open panel that lies on top, in the order the keys answer them.
    private SceneObject? TopPanel()
    {
        var p = hud!;
        return Active(p.GameOverPanel) ? p.GameOverPanel
            : Active(p.pausePanel) ? p.pausePanel
            : Active(p.hintPanel) ? p.hintPanel
            : Active(p.pizzaPanel) ? p.pizzaPanel
            : null;
    }

    private void ShowTouchReadout()
    {
        var label = hud.Exists() ? hud.testText : null;
        if (label == null || (ReferenceEquals(label, _touchText) && label.Owner.ActiveSelf == s_showTouches)) return;
        _touchText = label;
        label.Owner.SetActive(s_showTouches);
    }

    // Leaving the window mid-game pauses it, once, like a phone call would. Not during a cutscene: the
    // HUD, and the pause panel in it, is hidden then and could not be closed. Nor on a story page: it
    // waits for the player anyway, and a pause under it would freeze it with no way out.
    private void FocusPause()
    {
        var gm = GameManager.instance;
        if (!DesktopOptions.PauseOnFocusLoss.IsOn(Host.Store) || Time.TimeScale <= 0f || (gm.Exists() && gm.inAnim) || OnStoryPage) return;
        if (hud.Exists() && hud.IsActiveAndEnabled) hud.pauseBtn?.Click();
    }

    private void Keys(InputState input)
    {
        var a = input.Actions;
        float x = 0, y = 0;
        if (a.IsHeld(GameAction.MoveRight)) x += 1;
        if (a.IsHeld(GameAction.MoveLeft)) x -= 1;
        if (a.IsHeld(GameAction.MoveForward)) y += 1;
        if (a.IsHeld(GameAction.MoveBack)) y -= 1;
        var move = new Vector2(x, y);
        // The keys, or else the stick's own measure.
        if (move == Vector2.Zero) move = a.Move;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.MoveKeys = Modal ? Vector2.Zero : move;

        var p = hud!;
        bool confirm = a.WasPressed(GameAction.Confirm);
        // The pages in the order they lie on top of each other: the top one takes the keys.
        if (OnStoryPage)
        {
            // Back is no way out of a story page: it would pause behind it.
            if (confirm) ContinuePlot();
            return;
        }
        if (Active(p.GameOverPanel)) return;
        bool paused = Active(p.pausePanel);
        if (a.WasPressed(GameAction.Pause) && (paused || !Modal))
        {
            if (paused) p.pausePanel!.GetComponent<SettingPanel>()?.closeBtn?.Click();
            else p.pauseBtn?.Click();
            return;
        }
        if (a.WasPressed(GameAction.Back))
        {
            // Back out of what is open: the pause panel resumes, a hint or the takeout notice closes.
            if (paused) { if (!KeyBindingPanel.CloseOpen()) p.pausePanel!.GetComponent<SettingPanel>()?.Back(); }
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
        if (a.WasPressed(GameAction.Use)) p.catchBtn?.Click();
        if (a.WasPressed(GameAction.Hint)) p.gameHintBtn?.Click();
        if (a.WasPressed(GameAction.MissionList)) ToggleMissionList(p);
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
        if (p.messionListOn.Exists() && p.messionListOn.Owner.ActiveInHierarchy) p.CollapseMissionList();
    }

    private void DragLookFinger(InputState input, bool looking)
    {
        if (!looking)
        {
            if (_fingerDown) input.ReleaseTouch(LookFinger);
            _fingerDown = false;
            _wasCaptured = false;
            hud!.DropMouseLook();
            return;
        }
        if (input.PointerCaptured)
        {
            // The captured mouse turns the view by all it moved at the next physics step: a flick turns
            // all the way and the view stops when the mouse stops. The look area would hold a fast
            // flick to its full speed and let it run on.
            if (_fingerDown) input.ReleaseTouch(LookFinger);
            _fingerDown = false;
            _wasCaptured = false;
            hud!.AddMouseLook(input.Actions.Look / LookJoystick.FullSpeedPixels);
            return;
        }
        if (!_wasCaptured) _carry = Vector2.Zero;
        _wasCaptured = true;
        var rt = look!.Owner.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect();
        var center = rect.Center;
        _carry += input.Actions.Look;
        if (!_fingerDown)
        {
            _finger = center;
            input.SetTouch(LookFinger, _finger);
            _fingerDown = true;
            return;
        }
        // The look area measures the finger once per frame and the view turns by that measure at every
        // physics step of the next frame (none, one or two at 60 fps). So the finger is moved only in
        // frames whose measure will be applied, by the carry shared out over those steps, at most a
        // full-speed drag each: the turn then follows the mouse whatever the frame rate, and a quick
        // flick turns all the way, a moment later. Whole pixels only: the area reads a drag under a
        // pixel as a large one.
        var unread = look.Unread.Length();
        int steps = Time.PredictFixedSteps(Time.UnscaledDeltaTime, framesAhead: 1);
        float want = _carry.Length();
        if (steps == 0 || want < steps) return;
        float perStep = MathF.Min(want / steps, LookJoystick.FullSpeedPixels);
        if (perStep < 1f) return;
        var move = _carry * (perStep / want);
        // Lift the finger before it leaves the area, once all it moved is read; it comes down at the
        // centre next frame. The motion meanwhile stays in the carry.
        float limit = 0.35f * MathF.Min(rect.Width, rect.Height);
        if (Vector2.Distance(_finger + move, center) > limit)
        {
            if (unread >= 0.5f) return;
            input.ReleaseTouch(LookFinger);
            _fingerDown = false;
            return;
        }
        _finger += move;
        _carry -= move * steps;
        input.SetTouch(LookFinger, _finger);
    }
}
