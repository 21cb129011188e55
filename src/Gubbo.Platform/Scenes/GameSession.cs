namespace Gubbo.Platform;

/// <summary>One run of the game: a host that loads scenes by name from assets/ through the scene file
/// loader. Without a window it steps frames of a fixed delta; the window loop runs the same frames and
/// draws after each.</summary>
public sealed class GameSession : IDisposable
{
    public GameSession(HostOptions options, SceneFileLoader loader)
    {
        Host = new GameHost(options);
        loader.Install(Host);
    }

    public GameHost Host { get; }
    public Scene? Scene => Host.Scene;

    /// <summary>Loads and begins a scene by name; throws <see cref="SceneLoadException"/> when it is broken.</summary>
    public Scene Load(string sceneName)
    {
        Host.LoadScene(sceneName);
        return Host.Scene!;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> unscaled seconds.</summary>
    public void Step(int frames, float delta = 1f / 60f) => Host.Frames(frames, delta);

    public void Dispose() => Host.Shutdown();
}
