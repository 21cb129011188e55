/*
 * Feeds game actions into the shipped scenes and checks how the HUD and the menu answer them. What
 * an action does depends on what is on top: a story page, the hint, the pause panel or plain play.
 * The tests press or hold actions, step frames, then read the panels, the time scale, the key help
 * and the look area. The look tests go further and follow mouse motion through a simulated finger
 * to the player's turn. The menu has its own class, which loads the menu scene itself.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Input;

/// <summary>The game scene's actions, as a keyboard or a test writes them, through the shipped HUD.</summary>
public sealed class HudInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no pause, open page or held key carries
    /// over.
    /// </summary>
    private readonly ShippedGameScene _game = new(seed: 4);
    private GameSession _host => _game.Host;
    private InputState Input => _host.Host.Input;
    private GamePlayPanel Hud => GameManager.instance!.gamePlayPanel!;
    /// <summary>
    /// Looked up in the current scene on each use instead of being kept.
    /// </summary>
    private HudInput Router => _host.Scene!.FindComponent<HudInput>()!;

    public HudInputTests() => _host.Step(2);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Presses an action for one frame and runs one more, so that state which follows a frame
    /// later, such as the key help or the look area, has settled before it is checked.
    /// </summary>
    private void Press(GameAction a)
    {
        Input.Actions.Press(a);
        _host.Step(1);
        _host.Step(1);
    }

    private float TimeScale => _host.Host.Time.TimeScale;

    [Fact]
    public void Back_pauses_and_resumes_and_the_look_area_is_offered_only_in_play()
    {
        Assert.NotNull(Input.LookArea);
        Assert.Equal(KeyHints.Playing, Input.KeyHint);
        Press(GameAction.Back);
        Assert.Equal(0f, TimeScale);
        Assert.True(Hud.pausePanel!.ActiveInHierarchy);
        // Without a look area, dragging cannot turn the view behind the pause panel.
        Assert.Null(Input.LookArea);
        Assert.Null(Input.KeyHint);

        Press(GameAction.Back);
        Assert.Equal(1f, TimeScale);
        Assert.False(Hud.pausePanel.ActiveInHierarchy);
        Assert.NotNull(Input.LookArea);
    }

    [Theory]
    [InlineData(GameAction.Confirm)]
    [InlineData(GameAction.Back)]
    public void Hint_opens_and_confirm_or_back_closes_it_without_pausing(GameAction close)
    {
        Press(GameAction.Hint);
        Assert.True(Hud.hintPanel!.ActiveInHierarchy, "Hint did not show the hint");
        Assert.Null(Input.LookArea);
        Assert.Equal(KeyHints.HintPanel, Input.KeyHint);
        Press(close);
        Assert.False(Hud.hintPanel.ActiveInHierarchy);
        // The hint uses up the Back press; if it went further, the same press would also pause the
        // game.
        Assert.False(Hud.pausePanel!.ActiveInHierarchy);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void A_story_page_takes_the_keys_first()
    {
        var gm = GameManager.instance!;
        gm.StartSequence(gm.ShowPlot(new List<string> { "一", "二", "三" }));
        // 45 frames are 0.75 seconds: the page is up, but its lines are not all shown yet, which
        // leaves the first Confirm something to do.
        _host.Step(45);
        Assert.True(Router.OnStoryPage);
        Assert.Equal(KeyHints.StoryPage, Input.KeyHint);

        // Back does not pause behind the page; Use and Hint do nothing under it.
        Press(GameAction.Back);
        Press(GameAction.Hint);
        Assert.False(Hud.pausePanel!.ActiveInHierarchy, "Back on a story page opened the pause panel");
        Assert.False(Hud.hintPanel!.ActiveInHierarchy);
        Assert.Equal(1f, TimeScale);

        // Confirm first shows every line, then continues once the continue button is up.
        Press(GameAction.Confirm);
        var lines = gm.plotText!.Owner.Parent!;
        // The lines are siblings under one parent, so an active last child means the whole page is
        // showing.
        Assert.True(lines.GetChild(lines.ChildCount - 1).ActiveInHierarchy, "Confirm did not show all lines");
        // Turns the display time from seconds into frames at 60 per second, with ten spare frames,
        // so the continue button is up before the next press.
        _host.Step((int)(gm.flotShowDur * 60) + 10);
        Press(GameAction.Confirm);
        Assert.False(gm.plotFade!.Owner.ActiveInHierarchy, "Confirm did not continue the story page");
        Assert.NotNull(Input.LookArea);
    }

    [Fact]
    public void The_epilogue_after_the_last_cutscene_takes_confirm_though_the_cutscene_flag_stays_on()
    {
        var gm = GameManager.instance!;
        // The closing is called without its opening, so the flag the opening would have raised is
        // set by hand.
        gm.inAnim = true;
        AnimManager.instance!.Anim2Complete();
        // One second takes the closing past its swap at 0.4, after which the epilogue page is
        // open.
        _host.Step(60);
        Assert.True(gm.inAnim, "the flag is meant to stay on after the last cutscene");
        Assert.True(Router.OnStoryPage);
        Assert.Equal(KeyHints.StoryPage, Input.KeyHint);

        Press(GameAction.Confirm);
        var lines = gm.plotText!.Owner.Parent!;
        Assert.True(lines.GetChild(lines.ChildCount - 1).ActiveInHierarchy, "Enter did not show all lines of the epilogue");
        _host.Step((int)(gm.flotShowDur * 60) + 10);
        Assert.True(gm.plotContinueBrn!.Owner.ActiveInHierarchy);
        int continued = 0;
        // Added only after the first Confirm, so the count shows that the second press alone
        // clicks the button.
        gm.plotContinueBrn.OnClick.AddListener(() => continued++);
        Press(GameAction.Confirm);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void Use_mission_list_and_the_touch_readout_click_the_huds_own_controls()
    {
        int catches = 0;
        // Counting clicks on the real button shows that the action goes through the HUD's own
        // control and not around it.
        Hud.catchBtn!.OnClick.AddListener(() => catches++);
        Press(GameAction.Use);
        Assert.Equal(1, catches);

        // The starting state is read, not assumed, so the test checks only that each press flips
        // the list.
        bool open = Hud.messionListOn!.Owner.ActiveInHierarchy;
        Press(GameAction.MissionList);
        Assert.NotEqual(open, Hud.messionListOn.Owner.ActiveInHierarchy);
        Press(GameAction.MissionList);
        Assert.Equal(open, Hud.messionListOn.Owner.ActiveInHierarchy);

        var readout = Hud.testText!.Owner;
        bool shown = readout.ActiveSelf;
        Press(GameAction.ToggleTouchReadout);
        Assert.NotEqual(shown, readout.ActiveSelf);
        Press(GameAction.ToggleTouchReadout);
        Assert.Equal(shown, readout.ActiveSelf);

        // Nothing of that while paused: the pause panel has the keys.
        Press(GameAction.Back);
        Press(GameAction.Use);
        // Still one: the press made while paused never reached the catch button.
        Assert.Equal(1, catches);
    }

    [Fact]
    public void Move_actions_drive_the_move_keys_and_stop_under_a_page()
    {
        // Held, not pressed, so both actions stay down over the steps that follow.
        Input.Actions.Hold(GameAction.MoveForward);
        Input.Actions.Hold(GameAction.MoveRight);
        _host.Step(1);
        // Diagonal input is scaled to length 1, about (0.71, 0.71), so walking diagonally is no
        // faster.
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), Input.MoveKeys);
        Press(GameAction.Hint);
        // The actions are still held here; the open hint alone brings the movement to zero.
        Assert.Equal(Vector2.Zero, Input.MoveKeys);
        Input.Actions.ReleaseAll();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_focus_pauses_when_the_player_wants_it(int option, bool pauses)
    {
        // Changed while the scene is already running, so the option must take effect without a
        // reload.
        _host.Host.Store.SetInt("pauseOnFocusLoss", option);
        Press(GameAction.FocusLost);
        Assert.Equal(pauses, Hud.pausePanel!.ActiveInHierarchy);
        Assert.Equal(pauses ? 0f : 1f, TimeScale);
    }

    // Each row: the free view's look help, the captured mouse's, the two uses of the use key, and the
    // mouse button that works only while the mouse looks.
    [Theory]
    [InlineData("zh", "点击画面 转动视角", "鼠标 转动视角", "抓取", "丢出", "左键")]
    [InlineData("en", "Click the view to look", "Mouse looks", "grab", "throw", "left click")]
    public void The_key_help_says_what_the_mouse_and_the_use_key_do_now(string lang, string freeLook, string mouseLook, string grab, string throws, string click)
    {
        LocalizationManager.GetInstance().setLang(lang);
        var input = Input;
        var player = GameManager.instance!.player!;
        // Sets which device is in use, runs one frame so the help is rebuilt, and returns the new
        // line.
        string Line(bool captured, bool pad = false)
        {
            input.PointerCaptured = captured;
            input.GamepadLast = pad;
            _host.Step(1);
            return input.KeyHint!;
        }

        var free = Line(false);
        // Three spaces separate the entries, so this match covers the whole first entry and not
        // just its beginning.
        Assert.StartsWith(freeLook + "   ", free);
        Assert.Contains("E " + grab, free);
        // The mouse button grabs only while the pointer is captured, so a free pointer must not be
        // offered it.
        Assert.DoesNotContain(click, free);
        Assert.DoesNotContain(throws, free);
        var looking = Line(true);
        Assert.StartsWith(mouseLook + "   ", looking);
        Assert.Contains("E/" + click + " " + grab, looking);

        // Puts the food straight into the player's hands, without having to walk up and aim at it.
        player.Catched(_game.Find("House/Kitchen/Food3").GetComponent<Catched>()!);
        var carryingFree = Line(false);
        Assert.StartsWith(freeLook + "   ", carryingFree);
        Assert.Contains("E " + throws, carryingFree);
        Assert.DoesNotContain(grab, carryingFree);
        var carryingLooking = Line(true);
        Assert.StartsWith(mouseLook + "   ", carryingLooking);
        Assert.Contains("E/" + click + " " + throws, carryingLooking);
        // The pad's line keeps its button names and follows the hands too.
        Assert.Equal(KeyHints.PlayingPadCarrying, Line(false, pad: true));
        Assert.Contains("A " + throws, KeyHints.PlayingPadCarrying);

        player.ThrowProp();
        Assert.Equal(KeyHints.PlayingPad, Line(false, pad: true));
        // With the hands empty again, the line must equal the one from before the carry in full.
        Assert.Equal(looking, Line(true));
        input.PointerCaptured = false;
    }

    [Fact]
    public void No_key_help_shows_over_the_sleep_fade()
    {
        Hud.FadeOn();
        // Half a second in, the fade still covers the screen.
        _host.Step(30);
        Assert.Null(Input.KeyHint);
        // Three more seconds let the fade finish and switch itself off, and the key help returns.
        _host.Step(60 * 3);
        Assert.False(Hud.fade!.Owner.ActiveInHierarchy);
        Assert.Equal(KeyHints.Playing, Input.KeyHint);
    }

    [Fact]
    public void Losing_the_focus_on_a_story_page_leaves_the_page_running()
    {
        var gm = GameManager.instance!;
        gm.StartSequence(gm.ShowPlot(new List<string> { "一", "二" }));
        _host.Step(40);
        Press(GameAction.FocusLost);
        Assert.False(Hud.pausePanel!.ActiveInHierarchy);
        // Time must keep running, because a stopped clock would hold the page's lines and its
        // continue button back.
        Assert.Equal(1f, TimeScale);
        // The page still pages and can be continued.
        _host.Step((int)(60 * 3 * gm.flotShowDur) + 10);
        Assert.True(gm.plotContinueBrn!.Owner.ActiveInHierarchy);
        Press(GameAction.Confirm);
        Assert.False(gm.plotFade!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Look_motion_while_captured_turns_the_view_through_the_look_area()
    {
        var player = GameManager.instance!.player!;
        var body = player.Owner;
        Input.PointerCaptured = true;
        // The finger needs to be down on the look area before any motion can drag it.
        _host.Step(2);
        for (int i = 0; i < 6; i++)
        {
            float before = body.EulerAngles.Y;
            Input.Actions.Look = new Vector2(8, 0);
            _host.Step(6);
            // 8 px is 0.8 of a full look input, turned once.
            float turned = (body.EulerAngles.Y - before + 540f) % 360f - 180f;
            // The turn is wrapped into -180 to 180 so that crossing north does not spoil it: from
            // 350 to 10 gives (10 - 350 + 540) % 360 - 180 = 20.
            Assert.Equal(0.8f * player.roateSpeed, turned, 1);
        }

        // Far past the look area: the finger is lifted and set down again, and no motion is lost.
        float yaw = body.EulerAngles.Y;
        // Sixty moves of 8 px add up to 480 px, more than one drag can hold.
        for (int i = 0; i < 60; i++)
        {
            Input.Actions.Look = new Vector2(8, 0);
            _host.Step(3);
        }
        // Extra frames let motion still waiting from the last lifts be applied before the total is
        // read.
        _host.Step(6);
        // The full turn is compared modulo 360, and adding 720 keeps the difference positive. It
        // is rounded to whole degrees because small errors add up over sixty moves.
        Assert.Equal(60 * 0.8f * player.roateSpeed % 360f, (body.EulerAngles.Y - yaw + 720f) % 360f, 0);

        // Giving the mouse back lifts the finger.
        Input.PointerCaptured = false;
        _host.Step(1);
        Assert.False(Input.TryGetTouch(HudInput.LookFinger, out _));
    }
}

/// <summary>The menu scene's actions.</summary>
public sealed class MenuInputTests : IDisposable
{
    /// <summary>
    /// A folder of its own, so the settings of one test are not read by another.
    /// </summary>
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-menu-input-").FullName;

    public void Dispose()
    {
        // The language is shared static state and would otherwise leak into tests that run later.
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    [Fact]
    public void Back_closes_the_settings_window()
    {
        LocalizationManager.Reset();
        using var host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 1 }, GameScenes.Loader);
        host.Load("MenuScene");
        host.Step(2);
        var menu = host.Scene!.FindComponent<MainMenuPanel>()!;
        menu.settingBtn!.Click();
        // Lets the window open before Back is pressed, so the press has something to close.
        host.Step(2);
        Assert.True(menu.settingPanel!.ActiveSelf);
        host.Host.Input.Actions.Press(GameAction.Back);
        host.Step(2);
        Assert.False(menu.settingPanel.ActiveSelf);
    }
}
