using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The scene file loader for this game: engine and game components may be named in scenes.</summary>
public static class GameScenes
{
    /// <summary>The game's folder under the user's config directory.</summary>
    public const string AppName = "gubbo";

    public static SceneFileLoader Loader { get; } = new(typeof(Component).Assembly, typeof(GameScenes).Assembly);

    /// <summary>The mission the running game is on, for reports; null outside the game scene.</summary>
    public static string? CurrentMission => GameManager.instance.Exists() ? GameManager.instance.nowTarget.ToString() : null;

    /// <summary>Makes <paramref name="host"/> load assets/scenes/NAME.yaml with the game's components.</summary>
    public static void Install(GameHost host) => Loader.Install(host);

    /// <summary>Drops the managers a finished host's scene registered, so the next host in this process
    /// (tests, benchmarks) has its own take over and the old scene can be collected.</summary>
    public static void ForgetManagers()
    {
        GameManager.instance = null;
        AudioManager.instance = null;
        AnimManager.instance = null;
    }
}
