using Gubbo.Autoplay;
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
        if (options.ShowVersion)
        {
            stdout.WriteLine($"gubbo {GameVersion.Text}");
            return 0;
        }

        // A clumsy run without --seed picks one (and prints it), so that any run can be played again.
        if (options.Clumsy) options.Seed ??= Random.Shared.Next(1, 1_000_000);

        // A replay runs in a folder of its own, from the settings and saved story it was recorded with:
        // the player's own are neither read nor touched.
        InputReplay? replay = null;
        string? replayDir = null;
        if (options.Replay != null)
        {
            try { replay = Recordings.Load(options.Replay); }
            catch (ReplayException ex)
            {
                stderr.WriteLine($"Gubbo.Desktop: {ex.Message}");
                return 1;
            }
            replayDir = Directory.CreateTempSubdirectory("gubbo-replay-").FullName;
            replay.Header.WriteFiles(replayDir);
            options.ConfigDir = replayDir;
            options.Seed = replay.Header.Seed;
            options.Scene = replay.Header.Scene;
            options.SceneGiven = true;
        }
        if (options.Record != null) options.Seed ??= Random.Shared.Next(1, 1_000_000);

        GameSession? game = null;
        LogFile? logFile = null;
        StreamWriter? recording = null;
        InputRecorder? recorder = null;
        try
        {
            game = CreateHost(options, stdout, stderr, assetsRoot, out logFile);
            if (options.CheckScene != null) return CheckScene(game.Host, options.CheckScene, stdout);
            // The pad bot starts where a player does: on the menu.
            string scene = options.Autoplay && !options.SceneGiven ? (options.Pad ? "MenuScene" : "GameScene") : options.Scene;
            if (options.Record != null)
            {
                recording = new StreamWriter(options.Record) { AutoFlush = false };
                // The window draws a loading notice before a scene load, a frame later than headless runs.
                game.Host.DrawBeforeSceneSwap = !options.Headless;
                recorder = Recordings.Record(game.Host, recording, options.Seed!.Value, scene);
                stdout.WriteLine($"recording to {options.Record} (seed {options.Seed})");
            }
            game.Load(scene);
            if (replay != null) return RunReplay(game, replay, options, stdout);
            if (options.Autoplay) return RunAutoplay(game, options, stdout);
            if (options.Headless)
            {
                game.Step(options.Frames ?? CliOptions.DefaultHeadlessFrames);
                return 0;
            }
            // The window runs the same frames and draws after each.
            return WindowApp.Run(game.Host, options);
        }
        catch (ReplayException ex)
        {
            stderr.WriteLine($"Gubbo.Desktop: {ex.Message}");
            return 1;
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
            string? report = ReportCrash(ex, game?.Host, options);
            stderr.WriteLine($"Gubbo.Desktop: the game stopped: {ex.GetType().Name}: {ex.Message}");
            if (report != null) stderr.WriteLine($"Gubbo.Desktop: a report for the developers is in {report}");
            if (options.Trace) stderr.WriteLine(ex.ToString());
            logFile?.WriteRaw($"crash: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            if (recorder != null && game != null) recorder.Finish(game.Host.Step);
            recording?.Dispose();
            game?.Dispose();
            logFile?.Dispose();
            if (replayDir != null) try { Directory.Delete(replayDir, true); } catch (IOException) { }
        }
    }

    private static GameSession CreateHost(CliOptions options, TextWriter stdout, TextWriter stderr, string? assetsRoot, out LogFile? logFile)
    {
        var log = new GameLog { ErrorOut = stderr, Capture = options.Autoplay };
        // The bot's run is read through the story trace.
        if (options.Trace || options.Autoplay) log.TraceOut = stdout;
        string configDir = ConfigDirectory(options);
        logFile = LogFile.Open(configDir, log, out string? logError);
        var game = new GameSession(new HostOptions
        {
            AssetsRoot = assetsRoot,
            ConfigDirectory = configDir,
            Channel = options.Channel,
            Seed = options.Seed,
            Log = log,
        }, GameScenes.Loader);
        game.Host.Input.ScreenWidth = options.Width;
        game.Host.Input.ScreenHeight = options.Height;
        // A folder the log cannot be written to will not take the settings either: say so once, now.
        if (logError != null) game.Host.Store.ReportCannotSave(logError);
        HostCreated?.Invoke(game.Host);
        return game;
    }

    private static string ConfigDirectory(CliOptions options) => options.ConfigDir ?? SettingsStore.DefaultDirectory(GameScenes.AppName);

    private static string? ReportCrash(Exception ex, GameHost? host, CliOptions options)
    {
        return CrashReport.Write(ConfigDirectory(options), ex, host?.Scene?.Name, GameScenes.CurrentMission);
    }

    private static int RunAutoplay(GameSession game, CliOptions options, TextWriter stdout)
    {
        int? clumsy = options.Clumsy ? options.Seed ?? 1 : null;
        if (options.Headless) return AutoplayRun.Headless(game, stdout, options.Frames ?? AutoplayRun.FrameLimit, options.StopAt, clumsy, options.Pad);
        var bot = AutoplayRun.CreateBot(game.Host, stdout, clumsy, options.StopAt, options.Pad);
        bot.ShotsDir = options.ShotsDir;
        game.Host.FrameDone += bot.Tick;
        // In the window the bot's pad is read as a pad driver, through the desktop's own gamepad path.
        IPadDevice? pad = null;
        if (bot.Pad is { } hands)
        {
            hands.Headless = false;
            pad = new HandsPad(hands);
        }
        int code = WindowApp.Run(game.Host, options, new LoopHooks { StopWhen = () => bot.Done, ShotRequest = bot.TakeShot, Pad = pad });
        return bot.Done ? bot.ExitCode : code;
    }

    private static int RunReplay(GameSession game, InputReplay replay, CliOptions options, TextWriter stdout)
    {
        if (options.Headless) Recordings.PlayHeadless(game.Host, replay);
        else
        {
            replay.Attach(game.Host);
            WindowApp.Run(game.Host, options, new LoopHooks { StopWhen = () => replay.Done });
        }
        stdout.WriteLine(replay.Done ? $"replay complete ({replay.EndStep} steps)" : $"replay stopped at step {game.Host.Step} of {replay.EndStep}");
        return 0;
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
