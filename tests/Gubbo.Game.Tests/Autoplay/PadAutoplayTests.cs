using Gubbo.Autoplay;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Autoplay;

/// <summary>The bot plays the whole story from the menu with a gamepad alone: sticks to walk and look,
/// buttons, and the focus walked over every menu, panel and end screen. Its input is recorded, and the
/// recording holds no direct act of a tool (no click, no placing, no turning, no stick of the HUD
/// held), only what the pad drove through the game's own mapping.</summary>
public sealed class PadAutoplayTests
{
    private static readonly string[] ToolActs = { "click", "place", "turn", "steer" };

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void A_gamepad_alone_plays_the_whole_story_from_the_menu(int? clumsySeed)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("gubbo-padrun-").FullName, "pad.rec");
        using var game = new ShippedGameScene(seed: 7, scene: "MenuScene");
        var host = game.Host.Host;
        var said = new StringWriter();
        StoryBot bot;
        string? endHint;
        using (var writer = new StreamWriter(file))
        {
            var recorder = Recordings.Record(host, writer, 7, "MenuScene");
            bot = AutoplayRun.CreateBot(host, said, clumsySeed, pad: true);
            host.FrameDone += bot.Tick;
            for (int i = 0; i < AutoplayRun.FrameLimit && !bot.Done; i++) game.Host.Step(1);
            host.FrameDone -= bot.Tick;
            game.Host.Step(3);
            endHint = host.Input.KeyHint;
            recorder.Finish(host.Step);
        }
        var lines = host.Log.Lines.ToArray();
        string[] Of(string kind) => lines.Where(l => l.Kind == kind).Select(l => l.Text).ToArray();

        Assert.True(bot.Finished, $"the pad run ended: {said}");
        Assert.Empty(bot.Pad!.Unreachable);
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), Of("mission"));
        Assert.Empty(Of("error"));
        // Caught at least once: the revive button was reached with the focus.
        Assert.Contains("revive=true", Of("gameover"));
        Assert.Equal("revive=false", Of("gameover")[^1]);
        Assert.True(host.Input.GamepadLast);
        // The end screen's hint line offers no B: nothing lies behind it.
        Assert.Equal(KeyHints.EndPad, endHint);
        // The clumsy one also opens the list, the hint and the pause on the way, and closes them.
        if (clumsySeed != null) Assert.True(((ClumsyBot)bot).Fidgets > 0);

        var words = File.ReadLines(file).Select(l => l.Split(' ')).Where(w => w.Length > 1 && int.TryParse(w[0], out _)).Select(w => w[1]).ToHashSet();
        Assert.Empty(words.Intersect(ToolActs));
        Assert.Contains("move", words);
        Assert.Contains("look", words);
        Assert.Contains("press", words);
    }
}
