/*
 * Checks in which frame a requested scene load replaces the current scene, and that the clock's
 * forecast of fixed steps agrees with the steps it then hands out.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Core;

public class SceneSwapTests
{
    public sealed class Leaver : Component
    {
        public bool Go;
        protected internal override void Update()
        {
            if (Go) Host.LoadScene("Next");
            // Cleared after the request, so setting the flag once asks for one load only.
            Go = false;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_scene_load_waits_for_the_frame_to_be_drawn_only_when_asked(bool drawFirst, int framesUntilSwap)
    {
        using var t = new TestHost();
        t.Host.SceneLoader = (h, name) => new Scene(h, name);
        t.Host.DrawBeforeSceneSwap = drawFirst;
        var leaver = t.Obj("leaver").AddComponent<Leaver>();
        t.Begin();
        leaver.Go = true;
        // With drawFirst the loop runs once and that frame must still end in the old scene.
        // Without it the loop is skipped and the first frame swaps.
        for (int i = 1; i < framesUntilSwap; i++)
        {
            t.Frames(1);
            Assert.Equal("Test", t.Host.Scene!.Name);
        }
        t.Frames(1);
        Assert.Equal("Next", t.Host.Scene!.Name);
    }
}

public class ClockTests
{
    [Theory]
    [InlineData(1f / 60f, 1, 0)]   // 1/60 s has not reached a step yet
    [InlineData(1f / 60f, 2, 1)]
    [InlineData(1f / 30f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(10f, 1, Clock.MaxStepsPerFrame)]
    public void Predicted_steps_match_the_frames_that_follow(float dt, int ahead, int expected)
    {
        var clock = new Clock();
        Assert.Equal(expected, clock.PredictFixedSteps(dt, ahead));
        int steps = 0;
        // Keeps the steps of the last frame, not the sum: two frames of 1/60 s give 0, then 1. The
        // forecast above must not advance the clock, or these counts would shift.
        for (int i = 0; i < ahead; i++) { clock.BeginFrame(dt); steps = clock.TakeFixedSteps(); }
        Assert.Equal(expected, steps);
    }
}
