using Gubbo.Platform;

namespace Gubbo.Desktop.Window;

/// <summary>The windowed game loop.</summary>
public static class WindowApp
{
    /// <summary>Runs <paramref name="host"/> (its first scene already loaded) in a window until closed
    /// or until the requested frames are done; returns the exit code.</summary>
    public static int Run(GameHost host, CliOptions options)
    {
        _ = host; _ = options;
        Console.Error.WriteLine("window not built yet");
        return 1;
    }
}
