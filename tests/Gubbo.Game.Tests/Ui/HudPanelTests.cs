/*
 * Drives the HUD panel through its buttons and public methods on a story fixture and checks the
 * panels, labels, sounds and log lines that result. Started builds the fixture and runs one frame,
 * and each test then acts on f.Hud and moves time on with Frames or Seconds. Several tests follow
 * a HUD action into the story: closing a hint or finishing a fade reports a step to the
 * GameManager, which lowers TargetNum or moves to the next day. The log and the audio events serve
 * as the record of what happened and when.
 */
using System.Numerics;
using Gubbo.Game.Tests.Story;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

public class HudPanelTests
{
    /// <summary>
    /// The optional callback is handed to the fixture as beforeBegin, for settings that must be in
    /// place before the story starts, such as a replaced scene loader.
    /// </summary>
    private static StoryFixture Started(Action<GameTestHost>? before = null)
    {
        var f = new StoryFixture(flotShowDur: 0.2f, beforeBegin: before);
        f.Frames(1);
        return f;
    }

    [Fact]
    public void Mission_list_loads_a_short_day_and_fits_the_lines_it_shows()
    {
        using var f = Started();
        var hud = f.Hud;
        // Child 0 of the list is the heading, so "a" and "b" fill children 1 and 2, and child 3
        // has no mission and is hidden. Loading also leaves the list folded, with messionListOff
        // showing.
        hud.LoadMession(new List<string> { "a", "b" });
        Assert.False(hud.messionListOn!.Owner.ActiveSelf);
        Assert.True(hud.messionListOff!.Owner.ActiveSelf);
        var list = hud.messionListT!.Owner;
        Assert.True(list.GetChild(2).ActiveSelf);
        Assert.False(list.GetChild(3).ActiveSelf);
        Assert.Equal("任务", list.GetChild(0).GetComponent<Label>()!.Text);

        hud.messionListOff.Click();
        Assert.True(hud.messionListOn.Owner.ActiveSelf);
        Assert.Equal(150f, hud.messionListT.Height);
        Assert.Equal(360f, hud.messionListT.SizeDelta.X);

        // The mission is found by its text: "b" is the second one, so child 2 turns black, while
        // child 1 stays Color.Clear because "a" was not completed.
        hud.MessionComplete("b");
        Assert.Equal(Color.Black, list.GetChild(2).GetComponent<Label>()!.Color);
        Assert.Equal(Color.Clear, list.GetChild(1).GetComponent<Label>()!.Color);

        hud.messionListOn.Owner.FindChild("TitleText")!.GetComponent<Button>()!.Click();
        Assert.False(hud.messionListOn.Owner.ActiveSelf);
        Assert.True(hud.messionListOff.Owner.ActiveSelf);
    }

    [Fact]
    public void Closing_a_normal_hint_counts_a_step_and_a_refusal_does_not()
    {
        using var f = Started();
        int before = f.Gm.TargetNum;
        // The second argument marks the text as a refusal, so closing the panel must leave
        // TargetNum alone.
        f.Hud.OpenHintPanel("这里还不行", true);
        f.Hud.hintCloseBtn!.Click();
        Assert.Equal(before, f.Gm.TargetNum);
        Assert.False(f.Hud.hintPanel!.ActiveSelf);

        // The button opens the hint of the current mission, and closing that one reports a step.
        // The first mission starts with four steps, so the log reads "left=3".
        f.Hud.gameHintBtn!.Click();
        Assert.True(f.Hud.hintPanel.ActiveSelf);
        Assert.Equal("使用冰箱中的食物喂食咕宝", f.Hud.hintText!.Text);
        Assert.True(f.Log.Contains("hint", "使用冰箱中的食物喂食咕宝"));
        f.Hud.hintCloseBtn.Click();
        Assert.Equal(before - 1, f.Gm.TargetNum);
        Assert.True(f.Log.Contains("report", $"Day1_Mession1 left={before - 1}"));
    }

    [Fact]
    public void Hint_button_opens_nothing_without_a_hint_or_without_the_reward()
    {
        using var f = Started();
        f.T.Host.Bridge.GrantRewards = false;
        f.Hud.gameHintBtn!.Click();
        Assert.False(f.Hud.hintPanel!.ActiveSelf);

        f.T.Host.Bridge.GrantRewards = true;
        // The reward is granted now, so only the missing hint for GameOver can keep the panel
        // closed. Each half of the test leaves a single cause.
        f.Gm.nowTarget = TargetStage.GameOver;
        f.Hud.gameHintBtn.Click();
        Assert.False(f.Hud.hintPanel.ActiveSelf);
    }

    [Fact]
    public void Sleep_fade_reports_after_one_and_a_half_seconds_and_takes_its_text_along()
    {
        using var f = Started();
        f.Gm.ChangeTarget(TargetStage.Day1_Mession6);
        var hud = f.Hud;
        // The start is taken one frame before Now, and the range below allows one more frame,
        // because the report can only come on a frame and not at exactly 1.5 seconds.
        float start = f.Now - StoryFixture.Dt;
        hud.FadeOn();
        Assert.True(hud.fade!.Owner.ActiveSelf);
        Assert.True(hud.fadeText!.Owner.ActiveSelf);
        Assert.Equal(0f, hud.fade.Alpha);
        f.Seconds(1f);
        Assert.Equal(1f, hud.fade.Alpha);
        Assert.Equal(1f, hud.fadeText.Alpha);

        // This brings the total to 1.6 seconds, just past the report at 1.5. That single step
        // completes the sleep mission, so the day has changed while the screen is still dark.
        f.Seconds(0.6f);
        var report = f.Log.Lines.First(l => l.Kind == "report");
        Assert.InRange(report.Time - start, 1.5f - 0.001f, 1.5f + StoryFixture.Dt);
        Assert.Equal(DayStage.第二天, f.Gm.nowDay);

        f.Seconds(1f);
        Assert.False(hud.fade.Owner.ActiveSelf);
        Assert.False(hud.fadeText.Owner.ActiveInHierarchy);

        // The fade is also the end screen's backdrop: the sleep text does not come back with it.
        hud.GameOverShow();
        Assert.True(hud.fade.Owner.ActiveInHierarchy);
        Assert.False(hud.fadeText.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Fade_outside_the_sleep_mission_shows_no_text()
    {
        using var f = Started();
        f.Hud.FadeOn();
        Assert.False(f.Hud.fadeText!.Owner.ActiveSelf);
        // Runs the whole fade, as the 1, 0.6 and 1 seconds of the sleep test do. The step is still
        // reported without the text, which takes the first mission from four to three.
        f.Seconds(2.6f);
        Assert.Equal(3, f.Gm.TargetNum);
        Assert.False(f.Hud.fade!.Owner.ActiveSelf);
    }

    [Fact]
    public void Revive_after_being_caught_places_the_player_and_clears_the_screen()
    {
        using var f = Started();
        f.Player.isDie = true;
        // Moves the player away first, so the position checked after the revive can only come from
        // the revive itself.
        f.Player.Owner.Position = new Vector3(3, 0, 3);
        f.Hud.GameOverShow();
        Assert.True(f.Hud.gameOverReviveBtn!.Owner.ActiveSelf);
        Assert.Equal(Color.Black, f.Hud.fade!.Color);
        Assert.True(f.Log.Contains("screen", "3"));

        f.Hud.gameOverReviveBtn.Click();
        Assert.False(f.Player.isDie);
        Assert.Equal(new Vector3(-105f, -3.8845f, -17.5f), f.Player.Owner.LocalPosition);
        Assert.Equal(0.724f, f.Player.Owner.LocalEulerAngles.Y, 3);
        Assert.False(f.Hud.GameOverPanel!.ActiveSelf);
        Assert.False(f.Hud.fade.Owner.ActiveSelf);
        Assert.Equal(Color.Black, f.Hud.fade.Color);
    }

    [Theory]
    [InlineData("Retry", "GameScene")]
    [InlineData("Home", "MenuScene")]
    public void Retry_and_home_restore_time_and_load_their_scene(string button, string scene)
    {
        var loaded = new List<string>();
        // The loader notes the scene name and returns an empty scene, so the test sees which scene
        // a button asks for without loading its files.
        using var f = Started(t => t.Host.SceneLoader = (h, name) => { loaded.Add(name); return new Scene(h, name); });
        f.Hud.GameOverShow();
        // Pausing sets the time scale to zero. The button has to put it back to 1, or the next
        // scene would start with its time standing still.
        f.Hud.pauseBtn!.Click();
        Assert.Equal(0f, f.T.Host.Time.TimeScale);
        Assert.True(f.Hud.pausePanel!.ActiveSelf);
        Assert.True(f.Log.Contains("screen", "5"));

        var btn = button == "Retry" ? f.Hud.gameOverRetryBtn! : f.Hud.gameOverHomeBtn!;
        // Drops the click of the pause button, so Events[0] is the first sound of the button under
        // test.
        f.T.Audio.Clear();
        btn.Click();
        Assert.Equal("sounds/click.wav", f.T.Audio.Events[0].Clip);
        Assert.Equal(1f, f.T.Host.Time.TimeScale);
        Assert.Equal(new[] { scene }, loaded);
    }

    [Fact]
    public void Every_button_clicks_first()
    {
        using var f = Started();
        var title = f.Hud.messionListOn!.Owner.FindChild("TitleText")!.GetComponent<Button>()!;
        // Retry and Home are left out because they load a scene, which would take the HUD away
        // from the buttons after them; their click is checked in the test above.
        var buttons = new[]
        {
            title, f.Hud.messionListOff!, f.Hud.hintCloseBtn!, f.Hud.catchBtn!, f.Hud.gameHintBtn!, f.Hud.PizzaCloseBtn!,
            f.Hud.pauseBtn!, f.Hud.gameOverReviveBtn!,
        };
        foreach (var b in buttons)
        {
            // The button and its parent are switched on before the audio is cleared, so a sound
            // played by showing a panel is not taken for the click.
            b.Owner.SetActive(true);
            b.Owner.Parent!.SetActive(true);
            f.T.Audio.Clear();
            b.Click();
            Assert.True(f.T.Audio.Events.Count > 0 && f.T.Audio.Events[0].Clip == "sounds/click.wav", b.Owner.Name);
        }
    }

    [Fact]
    public void Footsteps_follow_the_stick_and_the_sound_switch()
    {
        using var f = Started();
        var feet = f.Player.thisSource!;
        // The sound is switched off first, so finding it enabled proves that JoystickDown did it.
        feet.Enabled = false;
        f.Hud.joystickT!.LocalPosition = new Vector3(30, 10, 0);
        f.Hud.JoystickDown();
        Assert.True(feet.Enabled);
        f.Hud.JoystickUp();
        Assert.False(feet.Enabled);
        Assert.Equal(Vector3.Zero, f.Hud.joystickT.LocalPosition);

        f.Gm.soundSwtich = false;
        f.Hud.JoystickDown();
        Assert.False(feet.Enabled);
    }

    [Fact]
    public void Touch_read_out_shows_one_or_two_touches_and_keeps_its_text_otherwise()
    {
        using var f = Started();
        var input = f.T.Host.Input;
        input.SetTouch(0, new Vector2(10, 20.5f));
        f.Frames(1);
        Assert.Equal("(10.00, 20.50)", f.Hud.testText!.Text);
        input.SetTouch(1, new Vector2(300, 40));
        f.Frames(1);
        Assert.Equal("(10.00, 20.50)/(300.00, 40.00)", f.Hud.testText.Text);
        // Three touches, and later none, match neither form of the read-out, so the text of the
        // last two touches must remain.
        input.SetTouch(2, new Vector2(1, 1));
        f.Frames(1);
        Assert.Equal("(10.00, 20.50)/(300.00, 40.00)", f.Hud.testText.Text);
        input.ReleaseAll();
        f.Frames(1);
        Assert.Equal("(10.00, 20.50)/(300.00, 40.00)", f.Hud.testText.Text);
    }

    [Fact]
    public void During_a_cutscene_nothing_is_watched_and_the_name_hides()
    {
        using var f = Started();
        // The name is shown beforehand, so the test would fail if the cutscene merely left it as
        // it was.
        f.Hud.slightText!.Owner.SetActive(true);
        f.Gm.inAnim = true;
        f.Frames(1);
        Assert.False(f.Hud.slightText.Owner.ActiveSelf);
        Assert.Null(f.Hud.nowWatched);
    }
}
