using Gubbo.Autoplay;
using Xunit;

namespace Gubbo.Game.Tests.Autoplay;

/// <summary>The clumsy bot plays the shipped story like a new player: it walks the rooms, aims with
/// errors, throws from anywhere between half a metre and three, opens doors while carrying, drops
/// things, fidgets with the list, the hint and the pause, and may get caught. It must still finish.</summary>
public sealed class ClumsyAutoplayTests
{
    private static (int Code, string[] Said, string[] Missions, string[] Errors, string[] Log) Play(int seed, int frames = AutoplayRun.FrameLimit)
    {
        using var game = new ShippedGameScene(seed);
        var said = new StringWriter();
        int code = AutoplayRun.Headless(game.Host, said, frames, clumsySeed: seed);
        var lines = game.Host.Host.Log.Lines;
        return (code, said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries),
            lines.Where(l => l.Kind == "mission").Select(l => l.Text).ToArray(),
            lines.Where(l => l.Kind == "error").Select(l => l.Text).ToArray(),
            lines.Select(l => $"{l.Time:0.00} {l.Kind} {l.Text}").ToArray());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(29)]
    public void The_clumsy_bot_finishes_the_story(int seed)
    {
        var (code, said, missions, errors, _) = Play(seed);

        Assert.Contains($"clumsy seed {seed}", said);
        Assert.Equal("story complete", said[^1]);
        Assert.Equal(0, code);
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), missions);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_seed_fixes_its_choices()
    {
        var a = Play(11, 6000).Log;
        Assert.Equal(a, Play(11, 6000).Log);
        Assert.NotEqual(a, Play(12, 6000).Log);
    }
}
