using Gubbo.Desktop.Autoplay;
using Gubbo.Desktop.Window;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Raised once the host exists (tests look at it after the run).</summary>
    internal static event Action<GameHost>? HostCreated;

    /// <summary>The whole program; exit 0 on success, 1 when a scene or the game fails, 2 on a bad
    /// command line. The player sees messages, never a stack trace.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? assetsRoot = null)
    {
        var options = CliOptions.Parse(args, out string? error);
        if (options == null)
        {
            stderr.WriteLine($"Gubbo.Desktop: {error} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CliOptions.Usage);
            return 0;
        }

        HeadlessHost? game = null;
        try
        {
            game = CreateHost(options, stdout, stderr, assetsRoot);
            if (options.CheckScene != null) return CheckScene(game.Host, options.CheckScene, stdout);
            game.Load(options.Autoplay && !options.SceneGiven ? "GameScene" : options.Scene);
            if (options.Autoplay) return RunAutoplay(game, options, stdout);
            if (options.Headless)
            {
                game.Step(options.Frames ?? CliOptions.DefaultHeadlessFrames);
                return 0;
            }
            // The window runs the same frames and draws after each.
            return WindowApp.Run(game.Host, options);
        }
        catch (SceneLoadException ex)
        {
            foreach (var e in ex.Errors) stderr.WriteLine(e.ToString());
            stderr.WriteLine($"scene '{ex.SceneName}' not loaded");
            return 1;
        }
        catch (DirectoryNotFoundException ex)
        {
            stderr.WriteLine($"Gubbo.Desktop: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            stderr.WriteLine($"Gubbo.Desktop: the game stopped: {ex.GetType().Name}: {ex.Message}");
            if (options.Trace) stderr.WriteLine(ex.ToString());
            return 1;
        }
        finally
        {
            game?.Dispose();
        }
    }

    private static HeadlessHost CreateHost(CliOptions options, TextWriter stdout, TextWriter stderr, string? assetsRoot)
    {
        var log = new GameLog { ErrorOut = stderr, Capture = options.Autoplay };
        // The bot's run is read through the story trace.
        if (options.Trace || options.Autoplay) log.TraceOut = stdout;
        var game = new HeadlessHost(new HostOptions
        {
            AssetsRoot = assetsRoot,
            ConfigDirectory = options.ConfigDir,
            Channel = options.Channel,
            Seed = options.Seed,
            Log = log,
        }, GameScenes.Loader);
        game.Host.Input.ScreenWidth = options.Width;
        game.Host.Input.ScreenHeight = options.Height;
        HostCreated?.Invoke(game.Host);
        return game;
    }

    /// <summary>Longest autoplay run headless, in frames of 1/60 s (an hour of game time).</summary>
    private const int AutoplayFrameLimit = 60 * 60 * 60;

    private static int RunAutoplay(HeadlessHost game, CliOptions options, TextWriter stdout)
    {
        var bot = new StoryBot(game.Host, stdout) { ShotsDir = options.Headless ? null : options.ShotsDir, StopAt = options.StopAt };
        game.Host.FrameDone += bot.Tick;
        if (!options.Headless)
        {
            options.StopWhen = () => bot.Done;
            options.ShotRequest = bot.TakeShot;
            int code = WindowApp.Run(game.Host, options);
            return bot.Done ? bot.ExitCode : code;
        }
        int limit = options.Frames ?? AutoplayFrameLimit;
        for (int i = 0; i < limit && !bot.Done; i++) game.Step(1);
        if (!bot.Done) bot.GiveUp();
        return bot.ExitCode;
    }

    private static int CheckScene(GameHost host, string path, TextWriter stdout)
    {
        var errors = GameScenes.Loader.Check(host, path);
        if (errors.Count == 0)
        {
            stdout.WriteLine("ok");
            return 0;
        }
        foreach (var e in errors) stdout.WriteLine(e.ToString());
        return 1;
    }
}
