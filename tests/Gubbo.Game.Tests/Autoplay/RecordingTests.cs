/*
 * Runs the shipped scene once under the autoplay bot while its input is written to a temporary
 * file, then loads that file into a second scene built from the recorded seed and compares the two
 * log traces.
 */
using Gubbo.Autoplay;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Autoplay;

/// <summary>Recording a run's input and playing it back gives the same story.</summary>
public sealed class RecordingTests
{
    /// <summary>
    /// Lines of kind "log" are left out, so a difference in them alone does not fail the
    /// comparison.
    /// </summary>
    private static string Trace(GameHost host) => string.Join("\n", host.Log.Lines.Where(l => l.Kind != "log").Select(l => l.ToString()));

    [Fact]
    public void The_bots_whole_story_recorded_replays_headless_to_the_same_trace()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("gubbo-rec-").FullName, "story.rec");
        string recorded;
        using (var game = new ShippedGameScene(seed: 7))
        {
            using (var writer = new StreamWriter(file))
            {
                var recorder = Recordings.Record(game.Host.Host, writer, 7, "GameScene");
                Assert.Equal(0, AutoplayRun.Headless(game.Host, TextWriter.Null));
                // Finish takes the host's last step and must run while the writer is still open.
                recorder.Finish(game.Host.Host.Step);
            }
            recorded = Trace(game.Host.Host);
        }
        Assert.Contains("gameover", recorded);
        Assert.InRange(new FileInfo(file).Length, 1, 100_000);

        var replay = Recordings.Load(file);
        Assert.Equal(7, replay.Header.Seed);
        using (var game = new ShippedGameScene(seed: replay.Header.Seed))
        {
            Recordings.PlayHeadless(game.Host.Host, replay);
            Assert.Equal(recorded, Trace(game.Host.Host));
        }
    }
}
