using BenchmarkDotNet.Attributes;
using Gubbo.Autoplay;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>Checkpoints of the largest kind, at the start of Final_Mession2 after the bot has played
/// there: taking the difference from the fresh house and writing it (what every mission start adds),
/// reading it back, and a game scene started from it against a new story's start. Targets: a save
/// ≤ 5 ms; a restore adds ≤ 20 ms to starting the game scene.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CheckpointBench
{
    private string _config = null!;
    private string _saves = null!;
    private GameSession _played = null!;
    private Checkpoint _checkpoint = null!;

    [GlobalSetup]
    public void Setup()
    {
        _config = Directory.CreateTempSubdirectory("gubbo-checkpointbench-").FullName;
        _saves = Directory.CreateTempSubdirectory("gubbo-checkpointbench-saves-").FullName;
        _played = NewHost();
        _played.Load("GameScene");
        if (AutoplayRun.Headless(_played, TextWriter.Null, stopAt: TargetStage.Final_Mession2) != 0)
            throw new InvalidOperationException("the bot did not reach Final_Mession2");
        _checkpoint = Checkpoint.Load(_config, _played.Host.Log) ?? throw new InvalidOperationException("no checkpoint");
    }

    private GameSession NewHost() =>
        new(new HostOptions { ConfigDirectory = _config, Seed = 7, Log = new GameLog { Capture = false, ErrorOut = null } }, GameScenes.Loader);

    [Benchmark]
    public bool TakeAndSave()
    {
        var world = GameManager.instance!.World!.Take();
        return new Checkpoint(TargetStage.Final_Mession2, false, world).Save(_saves, _played.Host.Log);
    }

    [Benchmark]
    public Checkpoint? Read() => Checkpoint.Load(_config, _played.Host.Log);

    [Benchmark(Baseline = true)]
    public void StartNewStory() => StartGameScene(null);

    [Benchmark]
    public void StartFromCheckpoint() => StartGameScene(_checkpoint);

    // Loads the game scene and runs its first frame, in which the story begins or the checkpoint is put back.
    private void StartGameScene(Checkpoint? from)
    {
        var keep = (GameManager.instance, AudioManager.instance, AnimManager.instance);
        (GameManager.instance, AudioManager.instance, AnimManager.instance) = (null, null, null);
        GameManager.PendingRestore = from;
        using (var host = new GameSession(new HostOptions { ConfigDirectory = _saves, Seed = 7, Log = new GameLog { Capture = false, ErrorOut = null } }, GameScenes.Loader))
        {
            host.Load("GameScene");
            host.Step(1);
            if (from != null && GameManager.instance!.nowTarget != from.Mission) throw new InvalidOperationException("not restored");
        }
        (GameManager.instance, AudioManager.instance, AnimManager.instance) = keep;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _played.Dispose();
        try { Directory.Delete(_config, true); } catch (IOException) { }
        try { Directory.Delete(_saves, true); } catch (IOException) { }
    }
}
