using Gubbo.Autoplay;
using Xunit;

namespace Gubbo.Game.Tests.Autoplay;

/// <summary>The bot plays the whole story headless on the shipped GameScene, through the game's own controls.</summary>
public sealed class AutoplayStoryTests
{
    private static (int Code, string[] Said, Func<string, string[]> Of) Autoplay(int frameLimit = AutoplayRun.FrameLimit)
    {
        using var game = new ShippedGameScene(seed: 7);
        var said = new StringWriter();
        int code = AutoplayRun.Headless(game.Host, said, frameLimit);
        var lines = game.Host.Host.Log.Lines;
        string[] Of(string kind) => lines.Where(l => l.Kind == kind).Select(l => l.Text).ToArray();
        return (code, said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), Of);
    }

    [Fact]
    public void The_bot_finishes_the_story_with_every_mission_in_order_and_no_error()
    {
        var (code, said, of) = Autoplay();

        Assert.Equal(0, code);
        Assert.Equal("story complete", said[^1]);
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), of("mission"));
        Assert.Equal(new[] { "第一天", "第二天", "最终阶段" }, of("day"));
        Assert.Empty(of("error"));

        // Caught once on purpose, revived, and the story went on to the end screen without revive.
        Assert.Single(of("caught"));
        Assert.Equal(new[] { "revive=true", "revive=false" }, of("gameover"));
        Assert.Contains("3", of("screen"));
    }

    [Fact]
    public void A_run_that_ends_before_the_story_does_says_where_it_stuck()
    {
        var (code, said, _) = Autoplay(frameLimit: 30);

        Assert.Equal(1, code);
        Assert.Equal("stuck at Day1_Mession1", said[^1]);
    }
}
