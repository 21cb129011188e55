using BenchmarkDotNet.Attributes;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>Loading the shipped game scene from its files and starting it (every component created and
/// enabled, bodies registered). Target: ≤ 0.2 s.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameSceneLoadBench
{
    private string _config = null!;

    [GlobalSetup]
    public void Setup() => _config = Directory.CreateTempSubdirectory("gubbo-gameload-").FullName;

    [Benchmark]
    public void LoadGameScene()
    {
        using var host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 7 },
            new SceneFileLoader(typeof(GameManager).Assembly));
        host.Host.Log.ErrorOut = null;
        host.Host.Log.Capture = false;
        host.Load("GameScene");
        GameScenes.ForgetManagers();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }
}
