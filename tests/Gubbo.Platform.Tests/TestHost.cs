/*
 * Bundles a uniquely named config directory, a GameHost with a fixed seed and one scene; callers
 * add objects with Obj, then call Begin to run the scene and Frames to step it.
 */
using Gubbo.Platform;

namespace Gubbo.Platform.Tests;

/// <summary>A headless host with a temp config folder and an empty scene.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        ConfigDir = Directory.CreateTempSubdirectory("gubbo-test-").FullName;
        Host = new GameHost(new HostOptions { ConfigDirectory = ConfigDir, Seed = 1 });
        Scene = new Scene(Host, "Test");
    }

    public string ConfigDir { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }

    public SceneObject Obj(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    public void Begin() => Host.Run(Scene);

    public void Frames(int n, float dt = 1f / 60f) => Host.Frames(n, dt);

    public void Dispose()
    {
        // The host shuts down before its folder is deleted. An IOException from the delete is
        // swallowed, so a locked file leaves the folder behind.
        Host.Shutdown();
        try { Directory.Delete(ConfigDir, true); } catch (IOException) { }
    }
}
