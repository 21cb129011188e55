using System.Diagnostics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>When a drawn frame reaches the screen: at once when there is time left before the next
/// frame, during the next step when the loop runs flat out, and always before a scene load.</summary>
[Trait("Category", "Window")]
public sealed class FramePacingWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-pacing-").FullName;
    private readonly GameHost _host;
    private readonly GameWindow _window;

    public FramePacingWindowTests()
    {
        _host = TestRoom.NewHost(_dir);
        _host.SceneLoader = (h, name) => new Scene(h, name);
        _host.Run(TestRoom.Build(_host, boxes: 20));
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
        _window.Step(1f / 60f);
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Running_flat_out_a_frame_is_shown_during_the_next_step()
    {
        _window.FrameTime = 0;
        _window.Step(1f / 60f);
        Assert.True(_window.FramePending);
        _window.Step(1f / 60f);
        // The earlier frame went out in this step; the one just drawn waits in its turn.
        Assert.True(_window.FramePending);
        _window.Present();
        Assert.False(_window.FramePending);
    }

    [Fact]
    public void With_time_to_spare_a_frame_is_shown_at_once_and_the_loop_waits_out_the_frame_time()
    {
        // A frame time far above what a frame costs here, even on a busy machine: there is time to spare.
        const double frame = 0.25;
        _window.FrameTime = frame;
        var t = _window.Timings;
        long work0 = t.Game + t.Draw + t.Present;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 4; i++)
        {
            _window.Step(1f / 60f);
            Assert.False(_window.FramePending);
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        double work = (t.Game + t.Draw + t.Present - work0) / (double)Stopwatch.Frequency;
        // Each step lasts its frame time, the wait making up what the work left of it and no more: a
        // missing or a doubled wait is a second off, however slow the machine.
        Assert.InRange(elapsed, 4 * frame - 0.01, 4 * frame + work + 0.5);
    }

    [Fact]
    public void A_frame_that_asks_for_a_scene_load_is_shown_before_the_load()
    {
        _window.FrameTime = 0;
        _host.Scene!.CreateObject("Loader").AddComponent<LoadNextScene>();
        _window.Step(1f / 60f);
        Assert.True(_host.SceneSwapWaiting);
        Assert.False(_window.FramePending);
        _window.Step(1f / 60f);
        Assert.Equal("Next", _host.Scene!.Name);
    }

    private sealed class LoadNextScene : Component
    {
        protected override void Update() => Host.LoadScene("Next");
    }
}
