using Gubbo.Platform;

namespace Gubbo.Game.Tests;

/// <summary>A headless host with a temp config folder and an empty scene built in code.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost()
    {
        ConfigDir = Directory.CreateTempSubdirectory("gubbo-game-test-").FullName;
        Host = new GameHost(new HostOptions { ConfigDirectory = ConfigDir, Seed = 1 });
        Scene = new Scene(Host, "Test");
        Audio = (RecordingAudioBackend)Host.Audio;
    }

    public string ConfigDir { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }
    public RecordingAudioBackend Audio { get; }
    public GameLog Log => Host.Log;

    public SceneObject Obj(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Obj(name, parent).AddComponent<T>();

    public void Begin() => Host.Run(Scene);

    public void Frames(int n, float dt = 1f / 60f) => Host.Frames(n, dt);

    public void Seconds(float s) => Host.Advance(s);

    public void Dispose()
    {
        Host.Shutdown();
        GameManager.instance = null;
        AudioManager.instance = null;
        AnimManager.instance = null;
        try { Directory.Delete(ConfigDir, true); } catch (IOException) { }
    }
}
