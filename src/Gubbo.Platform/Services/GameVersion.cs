using System.Reflection;

namespace Gubbo.Platform;

/// <summary>The game's release number, set once in Directory.Build.props. Anything that stores or
/// reports something (logs, crash reports, saved games, replays) stamps it from here.</summary>
public static class GameVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>"v1.0.0": how the window title and the menu show it.</summary>
    public static string Short { get; } = "v" + Text;

    private static string Read()
    {
        string? v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
