using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Autoplay;

/// <summary>A whole bot run without a window: the bot plays after every frame until the story ends,
/// it gets stuck or the frames run out.</summary>
public static class AutoplayRun
{
    /// <summary>Longest run, in frames of 1/60 s (an hour of game time).</summary>
    public const int FrameLimit = 60 * 60 * 60;

    /// <summary>The bot that knows the house, or with a seed the clumsy one that plays like a new player.
    /// With <paramref name="pad"/> it plays with a gamepad alone, walking the house as a player does
    /// (carefully, unless clumsy).</summary>
    public static StoryBot CreateBot(GameHost host, TextWriter output, int? clumsySeed = null, TargetStage? stopAt = null, bool pad = false)
    {
        StoryBot bot = clumsySeed is { } seed ? new ClumsyBot(host, output, seed, pad)
            : pad ? new ClumsyBot(host, output, 1, pad: true, careful: true)
            : new StoryBot(host, output);
        bot.StopAt = stopAt;
        return bot;
    }

    /// <summary>Plays the loaded scene; 0 with "story complete" (or "stopped at MISSION" once
    /// <paramref name="stopAt"/> has started and been saved), 1 with "stuck at MISSION" on
    /// <paramref name="output"/>.</summary>
    public static int Headless(GameSession game, TextWriter output, int frameLimit = FrameLimit, TargetStage? stopAt = null, int? clumsySeed = null, bool pad = false)
    {
        var bot = CreateBot(game.Host, output, clumsySeed, stopAt, pad);
        game.Host.FrameDone += bot.Tick;
        try
        {
            for (int i = 0; i < frameLimit && !bot.Done; i++) game.Step(1);
            if (!bot.Done) bot.GiveUp();
            return bot.ExitCode;
        }
        finally
        {
            game.Host.FrameDone -= bot.Tick;
        }
    }
}
