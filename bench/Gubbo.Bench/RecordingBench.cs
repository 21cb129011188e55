using BenchmarkDotNet.Attributes;
using Gubbo.Autoplay;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>Recording the input while a player walks with a key held: the recorder writes on a change
/// only, so a frame costs what it costs without it. Target: 0 bytes per frame, no measurable time.
/// <c>recording-size</c> prints the size of a recording of the bot's whole story (target under 100 KB).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RecordingBench
{
    private GameSession _host = null!;
    private string _config = null!;
    private InputRecorder _recorder = null!;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _config = Directory.CreateTempSubdirectory("gubbo-recbench-").FullName;
        _host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 7 }, GameScenes.Loader);
        _host.Host.Log.ErrorOut = null;
        _host.Host.Log.Capture = false;
        _recorder = Recordings.Record(_host.Host, StreamWriter.Null, 7, "GameScene");
        if (!Recording) _host.Host.InputTap = null;
        _host.Load("GameScene");
        _host.Step(300);
    }

    [Benchmark]
    public void SteadyFrame()
    {
        // What the desktop layer writes each frame while W is held and the mouse rests.
        var a = _host.Host.Input.Actions;
        a.ReleaseAll();
        a.Hold(GameAction.MoveForward);
        _host.Step(1);
    }

    /// <summary>The recorder's own share of a frame: reading steady input and finding nothing to write.</summary>
    [Benchmark]
    public void RecorderOnly()
    {
        int step = _host.Host.Step;
        _recorder.BeforeFrame(_host.Host, step);
        _recorder.AfterFrame(_host.Host, step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameScenes.ForgetManagers();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    /// <summary>Records the bot's whole story headless and prints the recording's size.</summary>
    public static int WholeStorySize(TextWriter output)
    {
        string config = Directory.CreateTempSubdirectory("gubbo-recsize-").FullName;
        try
        {
            using var host = new GameSession(new HostOptions { ConfigDirectory = config, Seed = 7 }, GameScenes.Loader);
            host.Host.Log.ErrorOut = null;
            var buffer = new MemoryStream();
            using var writer = new StreamWriter(buffer);
            var recorder = Recordings.Record(host.Host, writer, 7, "GameScene");
            host.Load("GameScene");
            int code = AutoplayRun.Headless(host, TextWriter.Null);
            recorder.Finish(host.Host.Step);
            writer.Flush();
            output.WriteLine($"whole story ({(code == 0 ? "complete" : "stuck")}): {host.Host.Step} frames, recording {buffer.Length} bytes ({buffer.Length / 1024.0:0.0} KB)");
            return code;
        }
        finally
        {
            GameScenes.ForgetManagers();
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }
}
