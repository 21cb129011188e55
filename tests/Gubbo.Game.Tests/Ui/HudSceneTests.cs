/*
 * Runs the shipped game scene without a display and checks that its layout and timing fit what the
 * story code relies on. xUnit makes a new instance for each test, so each one gets a freshly
 * loaded scene, which Dispose releases. Gm and Hud read the static GameManager instance at each
 * use, so they are valid only while that scene is loaded. The tests step frames at sixty to the
 * second and then read the log, the panels or the object under the crosshair.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

/// <summary>The shipped game scene, loaded from its files and run headless.</summary>
public sealed class HudSceneTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 3);
    private GameSession _host => _game.Host;

    public void Dispose() => _game.Dispose();

    private GameManager Gm => GameManager.instance!;
    private GamePlayPanel Hud => Gm.gamePlayPanel!;

    [Fact]
    public void Hud_is_laid_out_as_the_story_expects()
    {
        _host.Step(1);
        var list = Hud.messionListT!.Owner;
        // Seven children are the heading and the six mission lines that the loader demands at
        // least.
        Assert.True(list.ChildCount >= 7);
        Assert.NotNull(Hud.messionListOn!.Owner.FindChild("TitleText")!.GetComponent<Button>());
        // As a child of the fade, the text disappears whenever the fade is switched off.
        Assert.Same(Hud.fade!.Owner, Hud.fadeText!.Owner.Parent);
        // The plot line must start alone in its parent, because the plot puts its further lines
        // beside it and they are reached by child index, as in the feeding test.
        Assert.Equal(1, Gm.plotText!.Owner.Parent!.ChildCount);
        Assert.True(Gm.plotText.Owner.Parent.IsDescendantOf(Gm.plotFade!.Owner));
        Assert.True(Gm.plotContinueBrn!.Owner.IsDescendantOf(Gm.plotFade.Owner));
        Assert.NotNull(Hud.Owner.GetComponent<CanvasGroup>());
        Assert.Equal("抓取", Hud.catchUIText!.Text);
        Assert.True(Hud.playerChat!.isPlayerChat);
        Assert.False(Hud.pizzaHintTitle!.ActiveSelf);
        Assert.NotNull(Hud.pausePanel!.GetComponent<SettingPanel>());

        var screen = _host.Host.Input;
        var dot = _host.Scene!.Find("HUD/Crosshair")!.GetComponent<RectTransform>()!.ScreenRect();
        Assert.Equal(new Vector2(screen.ScreenWidth / 2, screen.ScreenHeight / 2), dot.Center);
    }

    [Fact]
    public void The_first_mission_starts_and_its_two_remarks_come_at_two_and_five_seconds()
    {
        // 420 frames are seven seconds, which leaves room after the second remark at five. Each
        // time may be off by one frame.
        _host.Step(420);
        var log = _host.Host.Log;
        Assert.True(log.Contains("mission", "Day1_Mession1"));
        var said = log.Lines.Where(l => l.Kind == "say").ToList();
        Assert.Equal(2, said.Count(l => l.Text.StartsWith("playerChat ")));
        var first = said.First(l => l.Text == "playerChat 新的一天又开始了，今天也要好好照顾咕宝");
        var second = said.First(l => l.Text == "playerChat 厨房似乎有食物");
        Assert.InRange(first.Time, 2f - 1f / 60, 2f + 1f / 60);
        Assert.InRange(second.Time, 5f - 1f / 60, 5f + 1f / 60);
    }

    [Fact]
    public void Four_feedings_page_the_plot_and_continue_starts_the_next_mission()
    {
        _host.Step(1);
        for (int i = 0; i < 4; i++) Gm.TryDoMession();
        var lines = Gm.plotText!.Owner.Parent!;
        // Half a second and one line's duration bring up the second line but not the third. With a
        // flotShowDur of 1 this is 60 * 1.5 + 2 = 92 frames.
        _host.Step((int)(60 * (0.5f + Gm.flotShowDur)) + 2);
        Assert.True(lines.GetChild(1).ActiveSelf);
        Assert.False(lines.GetChild(2).ActiveSelf);
        _host.Step((int)(60 * 4 * Gm.flotShowDur));
        Assert.True(Gm.plotContinueBrn!.Owner.ActiveInHierarchy);

        Gm.plotContinueBrn.Click();
        Assert.Equal(TargetStage.Day1_Mession2, Gm.nowTarget);
        Assert.True(Hud.completeHint!.Owner.ActiveSelf);
        Assert.False(Gm.plotFade!.Owner.ActiveSelf);
        var list = Hud.messionListT!.Owner;
        var done = list.GetChild(1).GetComponent<Label>()!;
        Assert.Equal(("1.填饱咕宝的肚子", Color.Black), (done.Text, done.Color));
        // Done lines carry a tick; the current line and those not yet reached do not.
        bool Ticked(int i) => list.GetChild(i).FindChild(GamePlayPanel.DoneMark)!.ActiveInHierarchy;
        Assert.True(Ticked(1));
        Assert.Equal(Color.White, list.GetChild(2).GetComponent<Label>()!.Color);
        Assert.False(Ticked(2) || Ticked(3));
        Assert.Equal("✓", list.GetChild(1).FindChild(GamePlayPanel.DoneMark)!.GetComponent<Label>()!.Text);
        // A new day's list starts with no ticks.
        Hud.LoadMession(new List<string> { "x" });
        // Ticked reads ActiveInHierarchy, so the list is opened first; under a hidden parent a
        // leftover tick would go unnoticed.
        Hud.MessionListOn();
        Assert.False(Ticked(1));

        // the stacked lines stay apart on screen
        _host.Step(1);
        Assert.NotEqual(lines.GetChild(0).GetComponent<RectTransform>()!.ScreenRect().Y,
            lines.GetChild(1).GetComponent<RectTransform>()!.ScreenRect().Y);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(0.9f)]
    public void Looking_down_at_the_pet_on_the_floor_names_the_pet_not_the_player(float distance)
    {
        _host.Step(2);
        var pet = Gm.smallGubbo!.Owner;
        var me = Gm.player!.Owner;
        // The player stands straight behind the pet on the z axis with no turn, so the head needs
        // only a pitch to face it.
        me.Position = pet.Position + new Vector3(0, 0.01f, -distance);
        me.LocalEulerAngles = Vector3.Zero;
        _host.Step(1);
        var head = Gm.player.HeadCamera!;
        var d = Vector3.Normalize(pet.Position - head.Position);
        // A positive pitch looks down, hence the minus sign: a direction with Y = -0.5 gives asin
        // = -30 degrees and a pitch of +30.
        head.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * MathX.Rad2Deg, 0, 0);
        _host.Step(1);
        Assert.NotNull(Hud.nowWatched);
        // The ray may hit a part of the pet, so the test accepts objects below it in the tree.
        Assert.True(Hud.nowWatched!.Owner.IsDescendantOf(pet), $"looking at {Hud.nowWatched.Owner.Path}");
        Assert.Equal("咕宝", Hud.slightText!.Text);
    }
}
