using System.Diagnostics;
using Gubbo.Fuzz;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Scenes;

// The long runs go through tests/fuzz; this keeps a small fixed-seed run in every test pass.
public sealed class LoaderFuzzTests
{
    [Fact]
    public void MutatedShippedFilesAreRejectedOrLoadedNeverCrashOrHang()
    {
        using var fuzzer = new Fuzzer();
        fuzzer.Run(seed: 17, first: 0, count: 600);
        foreach (var (target, s) in fuzzer.Stats)
        {
            Assert.True(s.Crashes == 0, $"{target}: {s.Crashes} crash(es); replay with tests/fuzz");
            Assert.Equal(0, s.Hangs);
            // Both outcomes show up, or the mutations say nothing about the loader.
            Assert.True(s.Accepted > 0 && s.Rejected > 0, $"{target}: {s.Accepted} accepted, {s.Rejected} rejected");
        }
    }

    // A writer killed at any moment leaves the old file or the new one, never a broken one.
    [Fact]
    public void ASettingsWriterKilledMidWriteLeavesAWholeFile() =>
        KillWriterMidWrite("--write-settings", SettingsStore.FileName, seed: 17, dir =>
        {
            var log = new GameLog { ErrorOut = null };
            var store = new SettingsStore(dir, log);
            Assert.Empty(log.Lines);
            Assert.Matches("^v[0-9]+$", store.GetString("lang"));
        });

    [Fact]
    public void ACheckpointWriterKilledMidWriteLeavesTheOldOrTheNewCheckpoint() =>
        KillWriterMidWrite("--write-checkpoint", Gubbo.Game.Checkpoint.FileName, seed: 16, dir =>
        {
            var log = new GameLog { ErrorOut = null };
            Assert.NotNull(Gubbo.Game.Checkpoint.Load(dir, log));
            Assert.Empty(log.Lines);
        });

    // Starts a writer that rewrites its file without end, kills it a few times at random moments once the
    // file exists, and checks what it left after each kill.
    private static void KillWriterMidWrite(string mode, string fileName, int seed, Action<string> checkLeft)
    {
        var dir = Directory.CreateTempSubdirectory("gubbo-kill-").FullName;
        try
        {
            string file = Path.Combine(dir, fileName);
            var rng = new Random(seed);
            string dll = Path.Combine(AppContext.BaseDirectory, "Gubbo.Fuzz.dll");
            for (int round = 0; round < 8; round++)
            {
                using var writer = Process.Start(new ProcessStartInfo("dotnet", [dll, mode, dir]) { RedirectStandardOutput = true })!;
                var seen = Stopwatch.StartNew();
                while (!File.Exists(file) && seen.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
                Thread.Sleep(rng.Next(5, 80));
                writer.Kill();
                writer.WaitForExit();
                checkLeft(dir);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
