/*
 * Runs the program in-process through Program.Run and judges it by its exit code and the lines it
 * writes. Autoplay supplies the shared arguments and splits the output into lines, and Events
 * picks out the texts of one kind of event for comparison with the expected story. Runs made by
 * one test share a config folder, which Dispose deletes.
 */
using Gubbo.Desktop;
using Xunit;

namespace Gubbo.Desktop.Tests.Autoplay;

/// <summary>The bot plays the whole story headless on the shipped GameScene, through the game's own controls.</summary>
public sealed class AutoplayStoryTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-autoplay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private (int Code, string[] Lines, string Err) Autoplay(params string[] extra)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = new[] { "--headless", "--autoplay", "--config-dir", _config }.Concat(extra).ToArray();
        // Seed 7 is used unless the caller names a seed, so a run without one is still repeatable.
        if (!extra.Contains("--seed")) args = args.Concat(new[] { "--seed", "7" }).ToArray();
        int code = Program.Run(args, o, e);
        return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), e.ToString());
    }

    /// <summary>
    /// An event line has the form "t=0.00 mission Day1_Mession1". The limit of three keeps spaces
    /// inside the text, and two-word lines such as "story complete" drop out because they yield too
    /// few parts.
    /// </summary>
    private static string[] Events(string[] lines, string kind) =>
        lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == kind).Select(p => p[2]).ToArray();

    [Fact]
    public void The_bot_finishes_the_story_with_every_mission_in_order_and_no_error()
    {
        var (code, lines, err) = Autoplay();

        Assert.Equal(0, code);
        Assert.Equal("story complete", lines[^1]);
        // GetNames sorts by value, so Skip(1) drops the lowest stage, for which no mission line is
        // expected.
        Assert.Equal(Enum.GetNames<Gubbo.Game.TargetStage>().Skip(1), Events(lines, "mission"));
        Assert.Equal(new[] { "第一天", "第二天", "最终阶段" }, Events(lines, "day"));
        Assert.Empty(Events(lines, "error"));
        Assert.Equal("", err);

        // Caught once on purpose, revived, and the story went on to the end screen without revive.
        Assert.Single(Events(lines, "caught"));
        Assert.Equal(new[] { "revive=true", "revive=false" }, Events(lines, "gameover"));
        Assert.Contains("3", Events(lines, "screen"));
    }

    /// <summary>The clumsy bot walks, aims with errors, throws from anywhere, drops things, fidgets with
    /// the list, the hint and the pause, and still finishes.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(29)]
    public void The_clumsy_bot_finishes_the_story_too(int seed)
    {
        var (code, lines, err) = Autoplay("--clumsy", "--seed", seed.ToString());

        Assert.Contains($"clumsy seed {seed}", lines);
        Assert.Equal("story complete", lines[^1]);
        Assert.Equal(0, code);
        Assert.Equal(Enum.GetNames<Gubbo.Game.TargetStage>().Skip(1), Events(lines, "mission"));
        Assert.Empty(Events(lines, "error"));
        Assert.Equal("", err);
    }

    [Fact]
    public void A_seed_fixes_the_clumsy_bots_choices()
    {
        var a = Autoplay("--clumsy", "--seed", "11", "--frames", "6000").Lines;
        var b = Autoplay("--clumsy", "--seed", "11", "--frames", "6000").Lines;
        var c = Autoplay("--clumsy", "--seed", "12", "--frames", "6000").Lines;
        Assert.Equal(a, b);
        // The line naming the seed differs between 11 and 12 by itself, so lines starting with
        // "clumsy" are removed; otherwise this would pass even if both bots acted alike.
        Assert.NotEqual(a.Where(l => !l.StartsWith("clumsy")), c.Where(l => !l.StartsWith("clumsy")));
    }

    [Fact]
    public void A_run_that_ends_before_the_story_does_says_where_it_stuck()
    {
        var (code, lines, _) = Autoplay("--frames", "30");

        Assert.Equal(1, code);
        Assert.Equal("stuck at Day1_Mession1", lines[^1]);
    }
}
