using System.Diagnostics;

namespace Gubbo.Desktop;

/// <summary>Where one window's frame time goes, summed over frames in stopwatch ticks (the render
/// benchmark resets and reads it).</summary>
internal sealed class FrameTimings
{
    public long Game, Draw, Present, Walk, World, Batch, Pictures, Zones, GameBytes;

    /// <summary>On: <see cref="WalkCpu"/> sums the main thread's CPU time in the prepare step, in µs
    /// (benchmarks on a busy machine; it costs two system calls a frame).</summary>
    public bool MeasureCpu;
    public double WalkCpu;

    public void Reset()
    {
        Game = Draw = Present = Walk = World = Batch = Pictures = Zones = GameBytes = 0;
        WalkCpu = 0;
    }

    public static double Milliseconds(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;

    public string Report(int frames)
    {
        double f = 1000.0 / Stopwatch.Frequency / frames;
        return $"per frame: game {Game * f:0.00} ms, prepare (walk, culling, vertices) {Walk * f:0.00} ms, 3D {World * f:0.00} ms, all drawing {Draw * f:0.00} ms, present {Present * f:0.00} ms; batch {Batch * f:0.00} ms, pictures {Pictures * f:0.00} ms; game allocated {(double)GameBytes / frames:0.0} B";
    }
}
