/*
 * Checks run logs, crash reports and the settings store against a temp folder, and against a
 * folder that cannot be created. LogFile.Open ties a file to a GameLog, so lines sent to the log
 * land in that file. When the folder is unusable, the tests expect a null result, an error text or
 * a single log line, not an exception.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Services;

/// <summary>The files a player can send us: the run logs and the crash report.</summary>
public sealed class PlayerFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-logs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A folder that cannot be created, even by root: its parent is a file.
    private string Unwritable()
    {
        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, "gubbo");
    }

    /// <summary>
    /// Shares read and write access, so a log still open for writing can be read too. Empty entries
    /// are dropped, so the final newline adds none and the last entry is real text.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void EachRunGetsAFreshLogAndOnlyTheLastFewRunsAreKept()
    {
        // Makes two runs more than are kept. With KeptRuns at 5 these are runs 1 to 7, and 1 and 2
        // rotate out: the newest file holds run 7, RunFile(1) run 6 and RunFile(4) run 3. Those
        // run numbers are literals below and must change with KeptRuns.
        for (int run = 1; run <= LogFile.KeptRuns + 2; run++)
        {
            var log = new GameLog { ErrorOut = null, Capture = false };
            using var file = LogFile.Open(_dir, log, out string? error);
            Assert.Null(error);
            log.Info($"run {run}");
            log.Event("mission", "Day1_Mession1");
        }

        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, LogFile.KeptRuns).Select(LogFile.RunFile).Order(), names);
        var latest = ReadLines(Path.Combine(_dir, LogFile.FileName));
        Assert.StartsWith($"gubbo {GameVersion.Text} ", latest[0]);
        Assert.Equal(["t=0.00 log run 7", "t=0.00 mission Day1_Mession1"], latest[1..]);
        Assert.Contains("t=0.00 log run 6", ReadLines(Path.Combine(_dir, LogFile.RunFile(1))));
        Assert.Contains("t=0.00 log run 3", ReadLines(Path.Combine(_dir, LogFile.RunFile(LogFile.KeptRuns - 1))));
    }

    [Fact]
    public void ALogStopsAtItsSizeCapWithOneLineSayingSo()
    {
        var log = new GameLog { ErrorOut = null, Capture = false };
        using (var file = LogFile.Open(_dir, log, out _, maxBytes: 400)!)
            for (int i = 0; i < 100; i++) log.Error($"the same fault again, number {i}");

        string path = Path.Combine(_dir, LogFile.FileName);
        // A hundred lines of 30 or more characters would pass 3,000 bytes. The upper bound leaves
        // room above the cap of 400 for one closing line and its newline; the lower bound shows
        // that logging did not stop early.
        Assert.InRange(new FileInfo(path).Length, 300, 400 + LogFile.CapLine.Length + 1);
        var lines = ReadLines(path);
        Assert.Equal(LogFile.CapLine, lines[^1]);
        Assert.Equal(1, lines.Count(l => l == LogFile.CapLine));
    }

    [Fact]
    public void AnUnwritableFolderGivesNoLogAndAReason()
    {
        var log = new GameLog { ErrorOut = null };
        Assert.Null(LogFile.Open(Unwritable(), log, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
        // The log must stay usable with no file attached.
        log.Info("still fine");
    }

    [Fact]
    public void ACrashReportNamesTheVersionSceneMissionMessageAndStack()
    {
        Exception ex;
        // Thrown and caught, because an exception has a stack trace only once thrown, and the
        // report must contain this method's name.
        try { throw new InvalidOperationException("door has no hinge"); }
        catch (InvalidOperationException e) { ex = e; }

        string? path = CrashReport.Write(_dir, ex, "GameScene", "Day2_Mession3");

        Assert.Equal(Path.Combine(_dir, CrashReport.FileName), path);
        string text = File.ReadAllText(path!);
        Assert.Contains($"version: {GameVersion.Text} ", text);
        Assert.Contains("scene: GameScene\n", text);
        Assert.Contains("mission: Day2_Mession3\n", text);
        Assert.Contains("message: System.InvalidOperationException: door has no hinge\n", text);
        Assert.Contains(nameof(ACrashReportNamesTheVersionSceneMissionMessageAndStack), text);
        Assert.Null(CrashReport.Write(Unwritable(), ex, null, null));
        Assert.Contains("scene: (none)", CrashReport.Describe(ex, null, null));
    }

    [Fact]
    public void AnUnwritableSettingsFolderIsReportedOnceAndTheValuesStayInMemory()
    {
        var log = new GameLog { ErrorOut = null };
        var store = new SettingsStore(Unwritable(), log);
        store.SetInt("voiceSwtich", 0);
        store.SetString("lang", "en");
        store.ReportCannotSave("again");

        // Two writes and an explicit report meet the same failure, but together they log one error
        // line.
        var errors = log.Lines.Where(l => l.Kind == "error").ToArray();
        Assert.Single(errors);
        Assert.Contains("settings cannot be saved", errors[0].Text);
        Assert.Equal(0, store.GetInt("voiceSwtich", 1));
        Assert.Equal("en", store.GetString("lang"));
    }

    // Two instances started on one config folder rotate the same files at once.
    [Fact]
    public async Task TwoRunsStartingTogetherBothGetALog()
    {
        // The two opens may miss each other in any one round, so the race is repeated in the same
        // folder. An error text from either of them fails the test.
        for (int round = 0; round < 30; round++)
        {
            var opens = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
            {
                var file = LogFile.Open(_dir, new GameLog { ErrorOut = null }, out string? error);
                file?.Dispose();
                return error;
            })).ToArray();
            foreach (var error in await Task.WhenAll(opens)) Assert.Null(error);
        }
    }
}
