using System.Diagnostics;

namespace Gubbo.Desktop;

/// <summary>Where one window's frame time goes, summed over frames in stopwatch ticks (the render
/// benchmark resets and reads it).</summary>
internal sealed class FrameTimings
{
    public long Game, Draw, Present, Walk, World, Batch, Pictures, Zones, GameBytes;

    public void Reset() => Game = Draw = Present = Walk = World = Batch = Pictures = Zones = GameBytes = 0;

    public static double Milliseconds(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;

    public string Report(int frames)
    {
        double f = 1000.0 / Stopwatch.Frequency / frames;
        return $"per frame: game {Game * f:0.00} ms, prepare (walk, culling, vertices) {Walk * f:0.00} ms, 3D {World * f:0.00} ms, all drawing {Draw * f:0.00} ms, present {Present * f:0.00} ms; batch {Batch * f:0.00} ms, pictures {Pictures * f:0.00} ms; game allocated {(double)GameBytes / frames:0.0} B";
    }
}
