/*
 * Drives a GameSession by hand: loads a scene by name, steps a set number of frames and checks the
 * counters, then swaps the scene from within a frame.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

public sealed class GameSessionTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void LoadsASceneByNameAndStepsFixedFrames()
    {
        _f.Write("scenes/Room.yaml", "objects:\n  - name: Clock\n    components:\n      - type: FrameCounter\n");
        _f.Write("scenes/Hall.yaml", "objects:\n  - name: Other\n");
        using var headless = new GameSession(new HostOptions { AssetsRoot = _f.Root, ConfigDirectory = _f.ConfigDir }, _f.Loader);

        var scene = headless.Load("Room");
        Assert.True(scene.IsRunning);
        headless.Step(30, 1f / 30f);

        var counter = scene.Find("Clock")!.GetComponent<FrameCounter>()!;
        // 30 frames of 1/30 s make one second, in which fixed updates of 0.02 s run 50 times.
        Assert.Equal((1, 30, 50), (counter.Starts, counter.Updates, counter.FixedUpdates));
        Assert.Equal(1f, headless.Host.Time.SceneTime, 3);

        // A scene load asked for during a frame happens at its end and replaces the old scene whole.
        headless.Host.FrameDone += LoadHallOnce;
        headless.Step(1);
        headless.Host.FrameDone -= LoadHallOnce;
        Assert.Equal("Hall", headless.Scene!.Name);
        Assert.False(counter.IsAlive);

        // The name check keeps this from asking for Hall again if FrameDone is raised once Hall is
        // in place.
        void LoadHallOnce() { if (headless.Scene!.Name == "Room") headless.Host.LoadScene("Hall"); }
    }
}
