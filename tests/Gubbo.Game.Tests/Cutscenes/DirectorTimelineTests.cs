/*
 * Samples the cutscene director's state at chosen offsets from a start time, to pin down when it
 * fades, swaps objects, plays and hands back. A timeline test builds a DirectorFixture, starts an
 * opening or a closing, and checks just before and just after each switch. The offsets only grow,
 * because the simulated clock runs forward. The last two tests use a bare GameTestHost to check
 * which AnimManager holds the shared instance.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Cutscenes;

public class DirectorTimelineTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Opening_fades_in_swaps_at_0_8_fades_out_from_1_0_and_plays_at_1_3(int n)
    {
        using var f = new DirectorFixture();
        // The grown pair is switched on first for cutscene 2; otherwise the later check that the
        // swap hides them would have nothing to show.
        if (n == 2) { f.GubboAdult.SetActive(true); f.ZarodovavAdult.SetActive(true); }
        var cut = n == 1 ? f.Cut1 : f.Cut2;
        var (a, b) = n == 1 ? (f.Gubbo, f.Zarodovav) : (f.GubboAdult, f.ZarodovavAdult);
        // Read before the opening starts, so the offsets below count from the call itself.
        float t0 = f.Now;
        if (n == 1) f.Director.Anim1Init(); else f.Director.Anim2Init();

        Assert.True(f.Fade.Owner.ActiveSelf);
        Assert.True(f.Story.Manager.inAnim);
        Assert.Equal(0f, f.Story.HudGroup.Alpha);
        // Playing is reported only once the clip runs, not during the fade that leads up to it.
        Assert.False(f.Director.IsPlayingCutscene);

        // The samples at 0.75 and 0.85 straddle the swap at 0.8. The overlay must already be
        // opaque at the first one, or the player would see the objects change.
        f.At(t0, 0.75f);
        Assert.True(f.Fade.Alpha > 0.99f);
        Assert.True(f.Story.Head.ActiveSelf);
        Assert.False(cut.Owner.ActiveSelf);
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        f.At(t0, 0.85f);
        Assert.False(f.Story.Head.ActiveSelf);
        Assert.True(cut.Owner.ActiveSelf);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Same(cut.Owner.GetComponent<Camera>(), f.T.Scene.MainCamera);

        f.At(t0, 0.98f);
        Assert.True(f.Fade.Alpha > 0.99f);
        // Halfway through the fade-out: (1.15 - 1.0) / 0.3 = 0.5. The wide range leaves room for
        // easing and frame rounding.
        f.At(t0, 1.15f);
        Assert.InRange(f.Fade.Alpha, 0.05f, 0.95f);
        Assert.False(cut.IsPlaying);

        f.At(t0, 1.35f);
        Assert.Equal(0f, f.Fade.Alpha);
        // The overlay is transparent by now, but its object stays active while the clip plays.
        Assert.True(f.Fade.Owner.ActiveSelf);
        Assert.True(cut.IsPlaying);
        Assert.True(f.Director.IsPlayingCutscene);
    }

    [Fact]
    public void Closing_of_cutscene_1_swaps_back_and_places_the_player_at_0_4_and_lifts_the_overlay_at_0_9()
    {
        using var f = new DirectorFixture();
        f.Director.Anim1Init();
        // 1.4 lies past the playback start at 1.3, so the closing begins from a running cutscene.
        f.At(f.Now, 1.4f);
        float t0 = f.Now;
        // Calls the clip's end handler directly, so the closing can be timed without running the
        // clip to its end.
        f.Cut1.Owner.GetComponent<Anim1>()!.AnimComplete();

        f.At(t0, 0.35f);
        Assert.True(f.Cut1.Owner.ActiveSelf);
        Assert.False(f.GubboAdult.ActiveSelf);
        // Shows that the player starts elsewhere, so the exact position after 0.4 proves a move.
        Assert.NotEqual(GameTestHost.SpawnPosition, f.Story.PlayerObj.LocalPosition);

        f.At(t0, 0.45f);
        Assert.False(f.Cut1.Owner.ActiveSelf);
        Assert.True(f.GubboAdult.ActiveSelf && f.ZarodovavAdult.ActiveSelf);
        Assert.False(f.Closed.ActiveSelf);
        Assert.True(f.Opened.ActiveSelf);
        Assert.True(f.Both.ActiveSelf);
        Assert.True(f.Story.Head.ActiveSelf);
        Assert.Equal(new Vector3(-105f, -3.8845f, -17.5f), f.Story.PlayerObj.LocalPosition);
        var e = f.Story.PlayerObj.LocalEulerAngles;
        Assert.Equal(0.724f, e.Y, 3);
        // A pitch of almost zero can read back as slightly below 360 degrees, so both ends of the
        // circle count as level.
        Assert.True(e.X < 1e-3f || e.X > 360f - 1e-3f);
        Assert.True(f.Fade.Owner.ActiveSelf);
        Assert.True(f.Fade.Alpha > 0.99f);
        Assert.True(f.Story.Manager.inAnim);

        f.At(t0, 0.85f);
        Assert.True(f.Fade.Owner.ActiveSelf);
        Assert.Equal(0f, f.Story.HudGroup.Alpha);
        f.At(t0, 0.95f);
        Assert.False(f.Fade.Owner.ActiveSelf);
        Assert.False(f.Story.Manager.inAnim);
        Assert.Equal(1f, f.Story.HudGroup.Alpha);
        // The plot that hands back to the story carries the lines held back from the last mission of day 2.
        Assert.True(f.Story.Manager.plotFade!.Owner.ActiveSelf);
        Assert.Equal(f.Story.Manager.completeTextDic[TargetStage.Day2_Mession5][0], f.Story.PlotText.Text);
    }

    [Fact]
    public void Closing_of_cutscene_2_swaps_back_at_0_4_and_leaves_the_overlay_opaque()
    {
        using var f = new DirectorFixture();
        // The plot text expected at the end is the GameOver one, so the target is set before the
        // cutscene starts.
        f.Story.Manager.nowTarget = TargetStage.GameOver;
        f.Director.Anim2Init();
        f.At(f.Now, 1.4f);
        float t0 = f.Now;
        f.Cut2.Owner.GetComponent<Anim2>()!.AnimComplete();

        f.At(t0, 0.35f);
        Assert.True(f.Cut2.Owner.ActiveSelf);
        Assert.False(f.Story.Head.ActiveSelf);

        f.At(t0, 0.45f);
        Assert.False(f.Cut2.Owner.ActiveSelf);
        Assert.True(f.Story.Head.ActiveSelf);
        Assert.Equal(1f, f.Story.HudGroup.Alpha);

        // Far past 0.9, where the closing of cutscene 1 lifts its overlay; here it must still be
        // opaque.
        f.At(t0, 3f);
        Assert.True(f.Fade.Owner.ActiveSelf);
        Assert.True(f.Fade.Alpha > 0.99f);
        Assert.True(f.Story.Manager.inAnim);
        Assert.False(f.GubboAdult.ActiveSelf);
        Assert.Equal(f.Story.Manager.completeTextDic[TargetStage.GameOver][0], f.Story.PlotText.Text);
    }

    [Fact]
    public void Empty_switch_lists_switch_nothing()
    {
        using var f = new DirectorFixture();
        f.Director.afterAnim1CloseObjs.Clear();
        f.Director.afterAnim1OpenObjs.Clear();
        f.Director.Anim1Complete();
        f.At(f.Now, 1f);
        Assert.True(f.Closed.ActiveSelf);
        Assert.False(f.Opened.ActiveSelf);
        // Shows that the closing did run, so the untouched objects above are due to the empty
        // lists.
        Assert.True(f.GubboAdult.ActiveSelf);
    }

    [Fact]
    public void A_second_director_logs_once_and_removes_its_own_object()
    {
        using var t = new GameTestHost();
        var first = t.Add<AnimManager>("Director");
        var second = t.Add<AnimManager>("Director2");
        t.Begin();
        // One frame is enough for the duplicate to be reported and its object to be gone.
        t.Frames(1);
        Assert.Same(first, AnimManager.instance);
        Assert.Equal(1, t.Log.Count("error", "双重管理器"));
        Assert.False(second.Owner.IsAlive);
        Assert.True(first.Owner.IsAlive);
    }

    [Fact]
    public void A_destroyed_director_counts_as_absent_for_the_next_one()
    {
        using var t = new GameTestHost();
        var old = t.Add<AnimManager>("Old");
        t.Begin();
        old.Owner.Destroy();
        // Lets the destruction take effect before the next director appears.
        t.Frames(1);
        var fresh = t.Add<AnimManager>("Fresh");
        t.Frames(1);
        Assert.Same(fresh, AnimManager.instance);
        Assert.Equal(0, t.Log.Count("error", "双重管理器"));
    }
}
