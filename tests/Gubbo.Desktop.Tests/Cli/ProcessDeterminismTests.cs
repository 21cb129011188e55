using System.Diagnostics;
using Xunit;

namespace Gubbo.Desktop.Tests.Cli;

/// <summary>A seeded run plays the same in every process: hash codes and the like differ between
/// processes, and a replay must not notice.</summary>
public sealed class ProcessDeterminismTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-determinism-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Each run gets a config folder of its own, so runs at the same time share no settings or log.
    private async Task<string> Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gubbo.Desktop.dll"));
        psi.ArgumentList.Add("--config-dir");
        psi.ArgumentList.Add(Directory.CreateDirectory(Path.Combine(_dir, "config-" + Guid.NewGuid().ToString("N"))).FullName);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, $"{string.Join(' ', args)}: exit {p.ExitCode}: {await stderr}");
        return await stdout;
    }

    private static string StoryLines(string output) =>
        string.Join("\n", output.Split('\n').Where(l => l.StartsWith("t=", StringComparison.Ordinal)));

    // Before the physics solved contacts in a fixed order, these seeds came out two to four ways
    // in eight runs; three runs each all agreed about one time in a hundred.
    [Fact]
    public async Task Clumsy_runs_with_one_seed_tell_the_same_story_in_separate_processes()
    {
        int[] seeds = [20, 31];
        var runs = seeds.SelectMany(s => Enumerable.Range(0, 3).Select(_ =>
            (Seed: s, Output: Run("--headless", "--autoplay", "--clumsy", "--seed", s.ToString(), "--trace")))).ToList();
        await Task.WhenAll(runs.Select(r => r.Output));
        foreach (var seed in seeds)
        {
            var outputs = runs.Where(r => r.Seed == seed).Select(r => r.Output.Result).ToList();
            Assert.Contains("story complete", outputs[0]);
            for (int i = 1; i < outputs.Count; i++) Assert.True(outputs[0] == outputs[i], $"seed {seed}: run {i + 1} differs from run 1");
        }
    }

    [Fact]
    public async Task A_clumsy_run_recorded_in_one_process_replays_the_same_in_another()
    {
        string file = Path.Combine(_dir, "seed5.rec");
        string recorded = await Run("--headless", "--autoplay", "--clumsy", "--seed", "5", "--trace", "--record", file);
        string replayed = await Run("--headless", "--replay", file, "--trace");
        Assert.Contains("gameover", recorded);
        Assert.Contains("replay complete", replayed);
        Assert.Equal(StoryLines(recorded), StoryLines(replayed));
    }
}
