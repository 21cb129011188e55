using Gubbo.Platform;

namespace Gubbo.Game.Tests;

/// <summary>The shipped game scene, loaded from its files and run headless with a temp config folder.
/// Disposing it clears the singletons so the next test's managers take over.</summary>
public sealed class ShippedGameScene : IDisposable
{
    private readonly string _config;

    /// <param name="sceneFile">a scene file to run instead of GameScene (one built from the shipped prefabs)</param>
    /// <param name="scene">the shipped scene to load when no file is given</param>
    public ShippedGameScene(int seed, Action<SettingsStore>? settings = null, string? sceneFile = null, string scene = "GameScene")
    {
        _config = Directory.CreateTempSubdirectory("gubbo-game-scene-").FullName;
        LocalizationManager.Reset();
        Host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = seed }, GameScenes.Loader);
        Host.Host.Log.ErrorOut = null;
        settings?.Invoke(Host.Host.Store);
        Scene = sceneFile == null ? Host.Load(scene) : Host.Host.Run(GameScenes.Loader.LoadFile(Host.Host, sceneFile));
    }

    public GameSession Host { get; }
    public Scene Scene { get; }

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    public void Dispose()
    {
        Host.Dispose();
        GameScenes.ForgetManagers();
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }
}
