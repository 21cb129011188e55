using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>One frame of the shipped game scene, headless: the house with all its props, both pets, the
/// player walking and looking around (look ray, trigger dispatch, bubbles facing the player).
/// Target: logic + physics ≤ 1 ms median, 0 bytes per frame in steady state.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameFrameBench
{
    private GameSession _host = null!;
    private string _config = null!;
    private Player _player = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _config = Directory.CreateTempSubdirectory("gubbo-gamebench-").FullName;
        _host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 7 },
            new SceneFileLoader(typeof(GameManager).Assembly));
        _host.Host.Log.ErrorOut = null;
        _host.Host.Log.Capture = false;
        _host.Load("GameScene");
        _player = GameManager.instance!.player!;
        // Both pets about, so their bubbles, eyes and rescue checks all run.
        _host.Scene!.Find("House/LivingRoom/ZarodovavBox")!.SetActive(true);
        _host.Step(300);
    }

    [Benchmark]
    public void Frame()
    {
        // Pace up and down the bedroom, turning, so the look ray sweeps over fixtures.
        _frame++;
        float dir = (_frame / 120) % 2 == 0 ? 1f : -1f;
        _player.PlayerMove(new Vector2(0, 0.3f * dir));
        _player.PlayerRotate(new Vector2(0.2f, 0));
        _host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameScenes.ForgetManagers();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }
}
