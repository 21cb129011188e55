using System.Runtime.InteropServices;
using System.Text;

namespace Gubbo.Platform;

/// <summary>What a player can send after the game stopped on a fault: crash.txt in the config folder
/// with the message, the stack, the version and where in the game it happened.</summary>
public static class CrashReport
{
    public const string FileName = "crash.txt";

    public static string Describe(Exception ex, string? scene, string? mission)
    {
        var sb = new StringBuilder();
        sb.Append("咕宝 (Gubbo) stopped on a fault\n");
        sb.Append("version: ").Append(GameVersion.Text).Append(' ').Append(RuntimeInformation.RuntimeIdentifier).Append('\n');
        sb.Append("time: ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss")).Append(" UTC\n");
        sb.Append("scene: ").Append(scene ?? "(none)").Append('\n');
        sb.Append("mission: ").Append(mission ?? "(none)").Append('\n');
        sb.Append("message: ").Append(ex.GetType().FullName).Append(": ").Append(ex.Message).Append('\n');
        sb.Append("stack:\n").Append(ex.ToString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the report into <paramref name="directory"/>; its path, or null when it could
    /// not be written (the message still goes to the error output).</summary>
    public static string? Write(string directory, Exception ex, string? scene, string? mission)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(path, Describe(ex, scene, mission));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
