/*
 * Plays the mission chain through a StoryFixture and checks what the player would see at each
 * stage: the current day and target, the list lines, plots, props, remarks and the end screen.
 * Missions move on in two steps: Report lowers TargetNum until the plot opens, then
 * ReadAndContinue waits for the button and presses it. Tests about one stage jump there with
 * ChangeTarget or ChangeDay instead. Cutscenes are not played, so a test starts the plot or
 * remarks that follow one by hand. Delays are checked by stepping scene time to just before or
 * just after the expected moment.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

public class StoryCourseTests
{
    [Fact]
    public void First_frame_starts_day_one_with_a_collapsed_then_expanded_list_and_no_notice()
    {
        using var f = new StoryFixture();
        f.Frames(1);

        Assert.Equal(DayStage.第一天, f.Gm.nowDay);
        Assert.Equal(TargetStage.Day1_Mession1, f.Gm.nowTarget);
        Assert.Equal(4, f.Gm.TargetNum);
        // The pet may eat as many times as the mission needs reports, four in both cases.
        Assert.Equal(4, f.Pet.canEatNum);
        Assert.Equal(1.85f, f.T.Scene.AmbientIntensity);
        Assert.False(f.PlotOpen);
        Assert.False(f.Hud.completeHint!.Owner.ActiveSelf);
        Assert.Equal("current", f.LineLook("1.填饱咕宝的肚子"));
        Assert.Equal("pending", f.LineLook("6.睡觉"));
        Assert.True(f.Hud.messionListOn!.Owner.ActiveSelf);
        // title + six missions, 50 each
        Assert.Equal(350f, f.Hud.messionListT!.Height);
        Assert.True(f.Log.Contains("mission", "Day1_Mession1"));
        Assert.True(f.Log.Contains("day", "第一天"));
    }

    // (mission, reports it needs, completion shows its own plot)
    public static TheoryData<TargetStage, int> Needs => new()
    {
        { TargetStage.Day1_Mession1, 4 }, { TargetStage.Day1_Mession2, 1 }, { TargetStage.Day1_Mession3, 2 },
        { TargetStage.Day1_Mession4, 3 }, { TargetStage.Day1_Mession5, 4 }, { TargetStage.Day1_Mession6, 1 },
        { TargetStage.Day2_Mession1, 1 }, { TargetStage.Day2_Mession2, 6 }, { TargetStage.Day2_Mession3, 1 },
        { TargetStage.Day2_Mession4, 4 }, { TargetStage.Day2_Mession5, 1 },
    };

    [Fact]
    public void Whole_story_runs_from_the_first_mission_to_the_end_screen()
    {
        using var f = new StoryFixture(flotShowDur: 0.2f);
        f.Frames(1);
        var needs = new Dictionary<TargetStage, int>();
        // The rows are not fed to a theory here; they become a lookup by stage, so that one run
        // can carry its state through the whole story.
        foreach (var row in Needs) needs[(TargetStage)row[0]] = (int)row[1];

        // The loop and the stage + 1 check below need the enum values to follow each other in
        // story order. It stops before Day2_Mession5 because that mission completes without a
        // plot.
        for (var stage = TargetStage.Day1_Mession1; stage <= TargetStage.Day2_Mession4; stage++)
        {
            Assert.Equal(stage, f.Gm.nowTarget);
            Assert.Equal(needs[stage], f.Gm.TargetNum);
            // One report short must leave the plot closed. With a need of 4, three reports do
            // nothing visible and the fourth opens it; with a need of 1 this call reports zero
            // times.
            f.Report(needs[stage] - 1);
            Assert.False(f.PlotOpen);
            f.Report(1);
            Assert.True(f.PlotOpen, $"{stage} shows a plot");
            // the first day's end loads the second day's list at once, but the mission waits for continue
            if (stage == TargetStage.Day1_Mession6)
            {
                Assert.Equal(DayStage.第二天, f.Gm.nowDay);
                Assert.Equal(TargetStage.Day1_Mession6, f.Gm.nowTarget);
                Assert.Equal("pending", f.LineLook("1.迎接波利娜"));
            }
            // Three times the fixture's 0.2 s flotShowDur, which is enough for the first plot line
            // to be showing.
            f.Seconds(0.6f);
            Assert.Equal(f.Gm.completeTextDic[stage][0], f.VisibleLines()[0]);
            f.ReadAndContinue();
            Assert.False(f.PlotOpen);
            Assert.Equal(stage + 1, f.Gm.nowTarget);
            Assert.True(f.Hud.completeHint!.Owner.ActiveSelf);
            if (stage != TargetStage.Day1_Mession6) Assert.Equal("done", f.LineLook(f.Gm.messionNameDic[stage]));
            else
            {
                // the first day's list is gone, so nothing of the new one is ticked off
                Assert.Equal("absent", f.LineLook(f.Gm.messionNameDic[stage]));
                for (var s = TargetStage.Day2_Mession1; s <= TargetStage.Day2_Mession5; s++)
                    Assert.Equal(s == TargetStage.Day2_Mession1 ? "current" : "pending", f.LineLook(f.Gm.messionNameDic[s]));
            }
        }

        // Going out ends the second day without a plot: the final stage starts at once.
        Assert.True(f.GotoFishing.ActiveSelf);
        // Day2_Mession5 needs one report, and day, target, light and prop have all changed by the
        // time this call returns, as no frame is run before the checks.
        f.Report(1);
        Assert.False(f.PlotOpen);
        Assert.Equal(DayStage.最终阶段, f.Gm.nowDay);
        Assert.Equal(TargetStage.Final_Mession1, f.Gm.nowTarget);
        Assert.Equal(1.0f, f.T.Scene.AmbientIntensity);
        Assert.False(f.GotoFishing.ActiveSelf);
        Assert.Equal("current", f.LineLook("1.寻找绷带，包扎咕宝的伤口"));

        // After the first cutscene the director shows the going-out lines; continue while the grown pet
        // still hurts only starts the player's remarks.
        f.Adult.nowEmotion = AdultEmotion.疼;
        // The target is already Final_Mession1, so the lines of the previous mission have to be
        // passed in explicitly.
        f.Gm.StartSequence(f.Gm.ShowPlot(f.Gm.completeTextDic[TargetStage.Day2_Mession5]));
        f.ReadAndContinue();
        Assert.Equal(TargetStage.Final_Mession1, f.Gm.nowTarget);
        Assert.Equal("它们都变异了！", f.Hud.playerChat!.chatText!.Text);

        // The bandage cures it and reports; now continue advances.
        f.Adult.nowEmotion = AdultEmotion.无;
        // The emotion must be cleared before continue is pressed; with 疼 still set, the same
        // button left the target where it was.
        f.Report(1);
        f.ReadAndContinue();
        Assert.Equal(TargetStage.Final_Mession2, f.Gm.nowTarget);
        Assert.Equal(2, f.Gm.TargetNum);

        f.Report(2);
        f.ReadAndContinue();
        // The final mission's continue moves the target to GameOver and shows the completion
        // notice, but the end screen comes only after the epilogue below.
        Assert.Equal(TargetStage.GameOver, f.Gm.nowTarget);
        Assert.Equal(0, f.Gm.TargetNum);
        Assert.True(f.Hud.completeHint!.Owner.ActiveSelf);

        // A late report only counts down.
        f.Report(1);
        // The count goes from 0 to -1 and no plot opens, so a count below zero must not be taken
        // for another completion.
        Assert.Equal(-1, f.Gm.TargetNum);
        Assert.False(f.PlotOpen);

        // After the second cutscene the epilogue plays; continue shows the end screen without revive.
        f.Gm.StartSequence(f.Gm.ShowPlot());
        // Called without lines, ShowPlot picks the text itself, here for the GameOver target; the
        // wait lets the first line appear.
        f.Seconds(0.6f);
        Assert.Equal("这场风波终于平息", f.VisibleLines()[0]);
        f.ReadAndContinue();
        Assert.Equal(TargetStage.GameOver, f.Gm.nowTarget);
        Assert.True(f.Hud.GameOverPanel!.ActiveSelf);
        // Revive is hidden because the story was finished; being caught ends on the same panel
        // with the button shown.
        Assert.False(f.Hud.gameOverReviveBtn!.Owner.ActiveSelf);
        Assert.True(f.Log.Contains("gameover", "revive=false"));
        Assert.True(f.Log.Contains("screen", "3"));
    }

    [Fact]
    public void Stage_effects_move_the_props_pets_and_delivery()
    {
        using var f = new StoryFixture(flotShowDur: 0.2f);
        f.Frames(1);

        f.Gm.ChangeTarget(TargetStage.Day1_Mession5);
        Assert.True(f.Hud.pizzaHintTitle!.ActiveSelf);
        // The two waits bracket a delivery about 5 s after the mission starts: nothing at 4.9 s,
        // the pizza at 5.1 s.
        f.Seconds(4.9f);
        Assert.False(f.PizzaTakeOut.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.PizzaTakeOut.ActiveSelf);
        Assert.Equal("外卖已送达", f.Hud.pizzaHintTitle.GetComponent<Label>()!.Text);
        Assert.True(f.T.Audio.IsAudible(f.DoorSource));

        f.Gm.ChangeTarget(TargetStage.Day1_Mession6);
        Assert.False(f.PizzaTakeOut.ActiveSelf);

        // The pet is first put somewhere arbitrary, so that the position checked below can only
        // come from the mission change.
        f.Pet.Owner.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        f.Gm.ChangeTarget(TargetStage.Day2_Mession1);
        Assert.True(f.ZarodovavTakeOut.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(-95.048f, -3.896f, -2.519f), f.Pet.Owner.LocalPosition);

        f.Gm.ChangeTarget(TargetStage.Day2_Mession2);
        Assert.False(f.ZarodovavTakeOut.ActiveSelf);
        Assert.True(f.ZarodovavBox.ActiveSelf);
        // Three meals for each pet make the six reports that Day2_Mession2 needs.
        Assert.Equal((3, 3), (f.Pet.canEatNum, f.Second.canEatNum));

        f.Gm.ChangeTarget(TargetStage.Day2_Mession3);
        // The next mission takes both allowances back to zero, even though no meal was eaten here.
        Assert.Equal((0, 0), (f.Pet.canEatNum, f.Second.canEatNum));
        Assert.Equal("玩", f.Pet.chatBox!.chatText!.Text);
        Assert.True(f.Second.chatBox!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_late_delivery_announces_but_does_not_show_the_pizza()
    {
        using var f = new StoryFixture(flotShowDur: 0.2f);
        f.Frames(1);
        f.Gm.ChangeTarget(TargetStage.Day1_Mession5);
        f.Gm.ChangeTarget(TargetStage.Day1_Mession6);
        // The wait started by Day1_Mession5 outlives that mission. At 5.1 s the title still
        // changes and the bell still rings, but the pizza stays hidden because the mission has
        // moved on.
        f.Seconds(5.1f);
        Assert.False(f.PizzaTakeOut.ActiveSelf);
        Assert.Equal("外卖已送达", f.Hud.pizzaHintTitle!.GetComponent<Label>()!.Text);
        Assert.True(f.Log.Contains("sound", "sounds/doorbell.wav"));
    }

    [Fact]
    public void Continue_after_being_caught_shows_the_end_screen_with_revive_and_keeps_the_mission()
    {
        using var f = new StoryFixture(flotShowDur: 0.2f);
        f.Frames(1);
        f.Gm.ChangeDay(DayStage.最终阶段);
        // The death is set by hand. It makes continue lead to the end screen with revive, and the
        // target stays so that the mission can be taken up again.
        f.Player.isDie = true;
        f.Gm.StartSequence(f.Gm.ShowCaughtPlot(new List<string> { "你被波利娜抓到了" }));
        f.ReadAndContinue();
        Assert.Equal(TargetStage.Final_Mession1, f.Gm.nowTarget);
        Assert.True(f.Hud.GameOverPanel!.ActiveSelf);
        Assert.True(f.Hud.gameOverReviveBtn!.Owner.ActiveSelf);
        Assert.True(f.Log.Contains("gameover", "revive=true"));
    }

    [Fact]
    public void Remarks_speak_only_while_their_mission_lasts()
    {
        using var f = new StoryFixture(flotShowDur: 0.5f);
        f.Frames(1);
        // Finish the first mission at once: its 2 s remark still comes during the plot, its 5 s one never.
        f.Report(4);
        f.ReadAndContinue();
        // Remark delays count from the moment the mission starts, which is this click, so the
        // later times are compared with it and not with the scene's start.
        float m2Start = f.Now;
        Assert.Equal(TargetStage.Day1_Mession2, f.Gm.nowTarget);
        Assert.Equal("", f.Hud.playerChat!.chatText!.Text);
        f.Seconds(8f);

        var said = new List<(float, string)>();
        // The bubble's name and a space take up 11 characters, so the slice leaves only the spoken
        // text.
        foreach (var l in f.Log.Lines) if (l.Kind == "say" && l.Text.StartsWith("playerChat ")) said.Add((l.Time, l.Text[11..]));
        Assert.Equal(new[] { "新的一天又开始了，今天也要好好照顾咕宝", "咕宝困了，送咕宝去睡觉吧", "卧室的白色枕头是咕宝最喜欢的地方" },
            said.ConvertAll(s => s.Item2));
        // The tolerance of 0.02 s is a little more than one frame of 1/60 s, since a remark can
        // only come on a frame boundary.
        Assert.InRange(said[0].Item1, 2f - 0.02f, 2f + 0.02f);
        Assert.InRange(said[1].Item1 - m2Start, 2f - 0.02f, 2f + 0.02f);
        Assert.InRange(said[2].Item1 - m2Start, 5f - 0.02f, 5f + 0.02f);
    }

    [Fact]
    public void Remark_chain_after_the_change_stops_when_the_bubble_text_is_replaced()
    {
        using var f = new StoryFixture();
        f.Frames(1);
        f.Gm.ChangeDay(DayStage.最终阶段);
        // let the mission's own 2 s remark pass first, as the cutscene does in play
        f.Seconds(2.1f);
        var chat = f.Hud.playerChat!;
        f.Gm.Anim1CompleteChat();
        f.Seconds(5.1f);
        Assert.Equal("看来要帮助咕宝战胜波利娜！", chat.chatText!.Text);
        // Each link goes on only while the bubble still holds the chain's own text. Foreign text
        // therefore ends it, and is still there 10 s later.
        chat.OpenChatBox("别的话");
        f.Seconds(10f);
        Assert.Equal("别的话", chat.chatText.Text);

        // A mission change ends a fresh chain at once.
        f.Gm.Anim1CompleteChat();
        // Cleared after the chain has started, so that the search below sees only what is said
        // from the mission change onwards.
        f.Log.Clear();
        f.Gm.ChangeTarget(TargetStage.Final_Mession2);
        f.Seconds(13f);
        Assert.False(f.Log.Contains("say", "playerChat 但咕宝好像还认得我！"));
    }

    [Fact]
    public void A_second_manager_reports_and_leaves_at_the_end_of_the_frame()
    {
        using var f = new StoryFixture(beforeBegin: t =>
        {
            // Half speed is set before the scene begins, so finding 1 afterwards shows that
            // start-up put the time scale back.
            t.Host.Time.TimeScale = 0.5f;
            t.Add<GameManager>("Extra");
        });
        var extra = f.T.Scene.Find("Extra")!;
        Assert.Same(f.Gm, GameManager.instance);
        Assert.True(f.Log.Contains("error", "出现两个管理器"));
        Assert.Equal(1f, f.T.Host.Time.TimeScale);
        // The extra manager can still be found once the scene has begun; its removal takes effect
        // only when a frame is run.
        f.Frames(1);
        Assert.False(extra.IsAlive);
        Assert.Same(f.Gm, GameManager.instance);
    }

    /// <summary>
    /// A null row leaves both keys unwritten and expects the default, on. The row with 2 shows that
    /// the test is for exactly 1, not for any value other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Stored_switches_are_on_only_when_they_hold_one(int? stored, bool on)
    {
        using var f = new StoryFixture(beforeBegin: t =>
        {
            // The pattern fails on null, so nothing is written for that row.
            if (stored is int v) { t.Host.Store.SetInt("voiceSwtich", v); t.Host.Store.SetInt("soundSwtich", v); }
        });
        Assert.Equal(on, f.Gm.voiceSwtich);
        Assert.Equal(on, f.Gm.soundSwtich);
    }
}
