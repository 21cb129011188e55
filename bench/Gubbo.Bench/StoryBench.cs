using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gubbo.Autoplay;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>The whole story played headless by the autoplay bot on the shipped game scene: every
/// mission, both cutscenes, the patrol and the end screen. Its time over the story's frames is the
/// game's logic and physics cost in every state the story passes through.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class StoryBench
{
    private string _config = null!;

    [GlobalSetup]
    public void Setup() => _config = Directory.CreateTempSubdirectory("gubbo-storybench-").FullName;

    [Benchmark]
    public int WholeStory()
    {
        using var host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 7, Log = new GameLog { Capture = false, ErrorOut = null } },
            GameScenes.Loader);
        host.Load("GameScene");
        int code = AutoplayRun.Headless(host, TextWriter.Null);
        GameScenes.ForgetManagers();
        if (code != 0) throw new InvalidOperationException("the bot did not finish the story");
        return code;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }
}
