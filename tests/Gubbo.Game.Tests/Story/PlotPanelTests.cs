/*
 * Times the story panel: a half-second fade to black, then one line per interval, then the
 * continue button. The tests start ShowPlot through StartSequence on a StoryFixture, step frames
 * or seconds, and compare what is visible with that schedule. They run one frame before the first
 * plot so that the scene has started. Clicking, replacing a plot and pausing are each checked
 * against the same timing.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

public class PlotPanelTests
{
    /// <summary>
    /// The interval between lines, handed to the fixture, so the expected times below follow from
    /// it: with 0.4, line k is due at 0.5 + 0.4k seconds.
    /// </summary>
    private const float Dur = 0.4f;
    private const float Frame = StoryFixture.Dt;

    private static List<string> Lines(int n)
    {
        var l = new List<string>();
        for (int i = 0; i < n; i++) l.Add("line " + i);
        return l;
    }

    /// <summary>Runs a plot and records when each line and the continue button first became visible,
    /// counted from the start of the frame that started it.</summary>
    private static (float[] lines, float cont) Timeline(StoryFixture f, int n)
    {
        // Now is the end of the last frame run, so one frame is taken off to put zero at that
        // frame's start.
        float start = f.Now - Frame;
        f.Gm.StartSequence(f.Gm.ShowPlot(Lines(n)));
        var seen = new float[n];
        // NaN means not seen yet, so only the first sighting is stored. A line or button that
        // never shows stays NaN, which fails the range checks.
        Array.Fill(seen, float.NaN);
        float cont = float.NaN;
        for (int frame = 0; frame < 600 && float.IsNaN(cont); frame++)
        {
            f.Frames(1);
            for (int i = 0; i < n; i++)
                if (float.IsNaN(seen[i]) && f.PlotLines.GetChild(i).ActiveInHierarchy) seen[i] = f.Now - start;
            if (f.ContinueShown) cont = f.Now - start;
        }
        return (seen, cont);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Lines_page_one_per_interval_and_continue_follows(int n)
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        var (lines, cont) = Timeline(f, n);

        // For five lines the last is due at 0.5 + 4 × 0.4 = 2.1 seconds. The margin is just over
        // one frame, as visibility is sampled once per frame.
        for (int k = 0; k < n; k++) Assert.InRange(lines[k], 0.5f + k * Dur - 1.01f * Frame, 0.5f + k * Dur + 1.01f * Frame);
        // a one-line plot waits a second interval before its continue button
        float expected = 0.5f + (n == 1 ? 2 : n) * Dur;
        // Five lines give 2.5 seconds; one line and two lines both give 1.3.
        Assert.InRange(cont, expected - 1.01f * Frame, expected + 1.01f * Frame);
        Assert.Equal(n, f.PlotLines.ChildCount);
        Assert.True(f.Log.Contains("plot", $"{n} lines"));
    }

    [Fact]
    public void Panel_fades_in_from_clear_black()
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        f.Gm.StartSequence(f.Gm.ShowPlot(Lines(3)));
        var image = f.PlotFade.Owner.GetComponent<Image>()!;
        // No frame has run since the start, so StartSequence itself must clear the image;
        // otherwise the panel could flash black.
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        Assert.Empty(f.VisibleLines());
        f.Seconds(0.25f);
        // Halfway through the fade a linear ramp would be at 0.5; the range also admits one that
        // runs ahead of it.
        Assert.InRange(image.Alpha, 0.5f, 0.95f);
        f.Seconds(0.3f);
        Assert.Equal(1f, image.Alpha);
        Assert.Equal(new[] { "line 0" }, f.VisibleLines());
    }

    [Fact]
    public void Clicking_the_panel_reveals_the_rest_once_and_only_after_the_fade()
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        f.Gm.StartSequence(f.Gm.ShowPlot(Lines(4)));

        // Still inside the half-second fade, so the click below must reveal nothing.
        f.Seconds(0.3f);
        f.PlotFade.Click();
        Assert.Empty(f.VisibleLines());

        f.Seconds(0.3f + Dur);
        Assert.Equal(2, f.VisibleLines().Count);
        f.PlotFade.Click();
        Assert.Equal(4, f.VisibleLines().Count);
        Assert.False(f.ContinueShown);
        // The click restarts the wait for the button: it is due one interval later, near 1.4
        // seconds, not at the 2.1 of undisturbed paging. The checks sit two frames before and one
        // after.
        f.Seconds(Dur - 2 * Frame);
        Assert.False(f.ContinueShown);
        f.Seconds(3 * Frame);
        Assert.True(f.ContinueShown);

        // paging stopped: nothing more happens, and another click changes nothing
        f.PlotContinue.Owner.SetActive(false);
        f.PlotFade.Click();
        f.Seconds(3 * Dur);
        Assert.False(f.ContinueShown);
    }

    [Fact]
    public void A_new_plot_reuses_the_panel_and_clears_the_old_lines()
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        f.Gm.StartSequence(f.Gm.ShowPlot(Lines(5)));
        // Five lines finish at 2.5 seconds, so the first plot is complete before it is replaced.
        f.Seconds(3f);
        Assert.True(f.ContinueShown);

        f.Gm.StartSequence(f.Gm.ShowPlot(new List<string> { "a", "b" }));
        Assert.False(f.ContinueShown);
        // Checked before any frame runs and again after one: the old lines must be gone at once,
        // not linger until the next frame.
        Assert.Equal(2, f.PlotLines.ChildCount);
        Assert.Same(f.PlotText.Owner, f.PlotLines.GetChild(0));
        Assert.Equal("a", f.PlotText.Text);
        f.Frames(1);
        Assert.Equal(2, f.PlotLines.ChildCount);
        f.Seconds(0.5f + Dur);
        Assert.Equal(new[] { "a", "b" }, f.VisibleLines());
    }

    [Fact]
    public void Pause_freezes_paging_fade_continue_delay_and_pending_actions()
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        bool fired = false;
        f.Gm.LagFunction(() => fired = true, 1f);
        f.Gm.StartSequence(f.Gm.ShowPlot(Lines(2)));
        f.Seconds(0.2f);

        // Only 0.2 seconds have been played at this point. The ten seconds that follow would
        // finish the fade, the paging and the one-second action if any of them ignored the time
        // scale.
        f.T.Host.Time.TimeScale = 0f;
        f.Seconds(10f);
        Assert.Empty(f.VisibleLines());
        Assert.False(fired);
        Assert.False(f.Log.Contains("say", "playerChat 新的一天又开始了，今天也要好好照顾咕宝"));

        f.T.Host.Time.TimeScale = 1f;
        f.Seconds(0.4f);
        Assert.Equal(new[] { "line 0" }, f.VisibleLines());
        f.Seconds(Dur);
        Assert.Equal(2, f.VisibleLines().Count);
        f.Seconds(0.5f);
        Assert.True(fired);
        Assert.True(f.ContinueShown);
    }

    [Fact]
    public void Continue_clicks_closes_the_panel_and_hides_the_hud_group_only_around_cutscenes()
    {
        using var f = new StoryFixture(flotShowDur: Dur);
        f.Frames(1);
        f.Report(4);
        // Empties the recorded sounds so that the first event afterwards belongs to the continue
        // click.
        f.T.Audio.Clear();
        f.ReadAndContinue();
        Assert.False(f.PlotOpen);
        Assert.Equal(AudioEventKind.OneShot, f.T.Audio.Events[0].Kind);
        Assert.Equal("sounds/click.wav", f.T.Audio.Events[0].Clip);

        f.Gm.CanvasOff();
        // Raycasts go off together with the alpha, since an invisible group that still blocked
        // them would go on catching clicks.
        Assert.Equal((0f, false), (f.HudGroup.Alpha, f.HudGroup.BlocksRaycasts));
        f.Gm.CanvasOn();
        Assert.Equal((1f, true), (f.HudGroup.Alpha, f.HudGroup.BlocksRaycasts));
    }
}
