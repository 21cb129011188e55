/*
 * Runs long stretches of story on the shipped scene, where a lost hint, a catch at a bad moment or
 * a doubled manager could leave the player stuck. Each test acts through HudPlayer and then reads
 * GameManager's nowTarget and TargetNum, the current mission and its steps left, beside the
 * visible page or hint. xUnit builds a new instance for each test, so every test begins with its
 * own scene. ToFinalStage leaves a story page open, and Continue has to close it before the next
 * mission can be played.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>Ways the story could stop for good, played on the shipped game scene through the HUD.</summary>
public sealed class DeadEndSceneTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the two-managers test disposes this player and puts another in its
    /// place; Dispose then releases whichever one is held last.
    /// </summary>
    private HudPlayer _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Looked up on every use, so after the player is replaced it yields the new scene's manager
    /// and not the old one.
    /// </summary>
    private GameManager Gm => _p.Gm;

    /// <summary>
    /// Puts the bandage at the centre of the grown pet's FoodCheck volume and runs three frames, so
    /// the trigger has reacted by the time this returns.
    /// </summary>
    private void Heal() => _p.Deliver(_p.At("House/Bathroom/Bandage"), _p.At("Grown/GubboAdult/FoodCheck"));

    private void Feed(string item) => _p.Deliver(_p.At(item), _p.At("Grown/GubboAdult/FoodCheck"));

    [Fact]
    public void The_hint_cannot_finish_the_bandage_mission_before_the_bandage_heals_the_grown_pet()
    {
        _p.ToFinalStage();
        _p.Continue();
        Assert.Equal("它们都变异了！", _p.Hud.playerChat!.chatText!.Text);

        // Two hints in a row, then the close: nothing finishes while the pet hurts.
        _p.Hint();
        // The hint text is matched first, so the closes below are known to concern this mission's
        // own hint.
        Assert.Equal(Gm.messionHintDic[TargetStage.Final_Mession1], _p.Hud.hintText!.Text);
        _p.Hint();
        _p.CloseHint();
        _p.Seconds(1f);
        Assert.False(_p.PlotOpen);
        // One step has to stay open: at zero the mission would end with the pet still hurt, and
        // the bandage would have nothing left to finish.
        Assert.Equal((TargetStage.Final_Mession1, 1), (Gm.nowTarget, Gm.TargetNum));

        Heal();
        Assert.Equal(AdultEmotion.无, Gm.adultGubbo!.nowEmotion);
        Assert.True(_p.PlotOpen);
        Assert.Equal("咕宝的状态似乎好了一下，", _p.PlotLine);
        _p.Continue();
        Assert.Equal((TargetStage.Final_Mession2, 2), (Gm.nowTarget, Gm.TargetNum));
    }

    [Fact]
    public void A_hint_replaced_before_it_was_closed_keeps_its_step_and_a_hint_counts_only_for_its_own_mission()
    {
        // Two pick-ups in a row: the second hint replaces the first, one close counts both.
        Gm.ChangeTarget(TargetStage.Day1_Mession5);
        // The takeout needs five seconds to arrive, so 5.2 puts it within reach of the tap.
        _p.Seconds(5.2f);
        _p.Tap("House/LivingRoom/PizzaTakeOut");
        Assert.Equal("拿到了披萨", _p.Hud.hintText!.Text);
        _p.Tap("House/Bedroom/FishingRod");
        Assert.Equal("找到了鱼竿", _p.Hud.hintText.Text);
        _p.CloseHint();
        // This mission opens with four steps, as the end of this test shows, so any step lost with
        // the replaced hint would leave a number above zero here.
        Assert.Equal(0, Gm.TargetNum);
        Assert.True(_p.PlotOpen);
        _p.Continue();

        // A refusal over the mission hint: the hint's step is kept.
        Gm.ChangeTarget(TargetStage.Day1_Mession4);
        _p.Hint();
        _p.Tap("House/Bedroom/Telephone");
        // The number card has not been picked up yet, so the telephone refuses; its message takes
        // over the panel and is flagged as wrong.
        Assert.Equal(("还不知道外卖电话", true), (_p.Hud.hintText.Text, _p.Hud.hintPanelIsWrong));
        _p.CloseHint();
        Assert.Equal(2, Gm.TargetNum);

        // A hint left open while its mission ends counts for no other one.
        _p.Tap("House/Kitchen/NumberCard");
        _p.Hint();
        _p.Tap("House/Bedroom/Telephone");
        Assert.True(_p.PlotOpen);
        _p.Continue();
        // The step count is read while the old hint is still open, to give the close below a value
        // it must leave alone: four before and four after.
        Assert.Equal((TargetStage.Day1_Mession5, 4), (Gm.nowTarget, Gm.TargetNum));
        Assert.True(_p.HintOpen);
        _p.CloseHint();
        Assert.Equal(4, Gm.TargetNum);
    }

    [Fact]
    public void A_catch_never_takes_the_place_of_a_story_page_and_the_story_goes_on_after_the_revive()
    {
        // Stops with the page after cutscene 1 still open, which is the state the first walk
        // needs.
        _p.ToFinalStage();
        // Reading a page: the creature walks through the player and catches no one.
        Assert.False(_p.WalkIntoPatrol());
        Assert.Equal(Gm.completeTextDic[TargetStage.Day2_Mession5][0], _p.PlotLine);
        _p.Continue();
        Heal();
        Assert.False(_p.WalkIntoPatrol());
        Assert.Equal("咕宝的状态似乎好了一下，", _p.PlotLine);
        _p.Continue();
        Assert.Equal(TargetStage.Final_Mession2, Gm.nowTarget);

        // Caught with the hint open, then the hint's close finishes the mission: the catch message
        // stays, the end screen offers the revive, and the mission's page comes after it.
        Feed("House/LivingRoom/FinalPizza");
        // Feeding takes the mission from two steps to one, and the hint's close is left to supply
        // the last.
        Assert.Equal(1, Gm.TargetNum);
        _p.Hint();
        Assert.True(_p.WalkIntoPatrol());
        _p.CloseHint();
        Assert.Equal(0, Gm.TargetNum);
        // Three seconds give the finished mission's page time to push the catch message aside, if
        // it were going to.
        _p.Seconds(3f);
        Assert.Equal("你被波利娜抓到了", _p.PlotLine);
        Assert.Equal(1, _p.Log.Count("caught", "你被波利娜抓到了"));
        _p.Continue();
        Assert.True(_p.GameOverShown && _p.ReviveShown);
        _p.Revive();
        Assert.False(_p.Me.isDie);
        // The page held back by the catch opens within two frames of the revive, with no further
        // input.
        _p.Frames(2);
        Assert.True(_p.PlotOpen);
        Assert.Equal("咕宝的状态基本恢复，", _p.PlotLine);
        Assert.False(_p.WalkIntoPatrol(1f));

        _p.Continue();
        Assert.Equal(TargetStage.GameOver, Gm.nowTarget);
        _p.SkipCutscene();
        Assert.Equal("这场风波终于平息", _p.PlotLine);
        _p.Continue();
        Assert.True(_p.GameOverShown);
        // Here the story has ended and the player was not caught, so the end screen must come
        // without the revive offer.
        Assert.False(_p.ReviveShown);
        Assert.DoesNotContain(_p.Log.Lines, l => l.Kind == "error");
    }

    [Fact]
    public void A_second_manager_of_each_kind_binds_starts_and_changes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("gubbo-two-managers-").FullName;
        var file = Path.Combine(dir, "TwoManagers.yaml");
        // The closing quotes set the margin, so the added entries keep two leading spaces and
        // carry on the list at the end of the scene. The path comes from the running game, so this
        // has to precede the Dispose below.
        File.WriteAllText(file, File.ReadAllText(_p.Game.Host.Host.Assets.FullPath("scenes/GameScene.yaml")) + """
              - { prefab: prefabs/Managers.yaml, name: MoreManagers }
              - { name: MoreDirector, components: [{ type: AnimManager, afterAnim1Point: Marks/PlayerSpawn }] }
            """);
        // Managers are reached through static instances, so the old scene is torn down before the
        // new one starts and registers its own.
        _p.Dispose();
        _p = new HudPlayer(sceneFile: file);
        Directory.Delete(dir, true);
        var log = _p.Log;

        Assert.Equal(1, log.Count("error", "出现两个管理器"));
        Assert.Equal(1, log.Count("error", "双重管理器"));
        Assert.Null(_p.Game.Scene.Find("MoreManagers/GameManager"));
        Assert.Null(_p.Game.Scene.Find("MoreManagers/AudioManager"));
        Assert.NotNull(AudioManager.instance!.thisSource);
        Assert.Null(_p.Game.Scene.Find("MoreDirector"));
        Assert.Equal(1, log.Count("day", "第一天"));
        Assert.Equal(1, log.Count("mission", "Day1_Mession1"));
        // With two listeners a single click would run the continue step twice and could skip a
        // mission.
        Assert.Equal(1, Gm.plotContinueBrn!.OnClick.ListenerCount);
        Assert.Equal(1, Gm.plotFade!.OnClick.ListenerCount);
        Assert.Equal(1f, _p.Game.Host.Host.Time.TimeScale);

        for (int i = 0; i < 4; i++) Gm.TryDoMession();
        _p.Continue();
        Assert.Equal(1, log.Count("mission", "Day1_Mession2"));

        _p.ToFinalStage();
        Assert.Equal(1, log.Count("cutscene", "Cutscene1"));
        Assert.Equal(1, log.Count("plot", "3 lines"));
        _p.Continue();
        Assert.Equal(1, log.Count("say", "playerChat 它们都变异了！"));
        // Both expected complaints contain 管理器, so this filter lets them through and fails on any
        // other error.
        Assert.DoesNotContain(log.Lines, l => l.Kind == "error" && !l.Text.Contains("管理器"));
    }
}
