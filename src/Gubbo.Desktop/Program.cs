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

        GameHost? host = null;
        try
        {
            host = CreateHost(options, stdout, stderr, assetsRoot);
            if (options.CheckScene != null) return CheckScene(host, options.CheckScene, stdout);
            host.LoadScene(options.Scene);
            if (options.Headless)
            {
                host.Frames(options.Frames ?? CliOptions.DefaultHeadlessFrames, 1f / 60f);
                return 0;
            }
            return WindowApp.Run(host, options);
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
            host?.Shutdown();
        }
    }

    private static GameHost CreateHost(CliOptions options, TextWriter stdout, TextWriter stderr, string? assetsRoot)
    {
        var log = new GameLog { ErrorOut = stderr, Capture = false };
        if (options.Trace) log.TraceOut = stdout;
        var host = new GameHost(new HostOptions
        {
            AssetsRoot = assetsRoot,
            ConfigDirectory = options.ConfigDir,
            Channel = options.Channel,
            Seed = options.Seed,
            Log = log,
        });
        host.Input.ScreenWidth = options.Width;
        host.Input.ScreenHeight = options.Height;
        GameScenes.Install(host);
        HostCreated?.Invoke(host);
        return host;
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
