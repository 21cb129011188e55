/*
 * Checks that SettingsStore keeps typed values in one file and copes with damaged, missing, locked
 * and shared files. The usual pattern is to write through one store and read through a second one
 * on the same folder, so the value must have come from disk. The shared GameLog shows what the
 * stores reported, with kind error for faults and kind log for notes. Integer fallbacks differ
 * from the stored values, so a lost value shows up as a wrong number.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-store-").FullName;
    private readonly GameLog _log = new() { ErrorOut = null };

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    private SettingsStore Open() => new(_dir, _log);

    [Fact]
    public void ValuesSurviveAReopenAndNoTempFileIsLeft()
    {
        var store = Open();
        store.SetInt("voiceSwtich", 0);
        store.SetString("lang", "zh");
        store.SetString("note", "12");
        store.SetString("greeting", "你好");
        // The key changes type: the later string replaces the number, so GetInt below returns its
        // fallback 7 and not 3.
        store.SetInt("lang2", 3);
        store.SetString("lang2", "en");

        var again = Open();
        Assert.Equal(0, again.GetInt("voiceSwtich", 1));
        Assert.Equal("zh", again.GetString("lang"));
        Assert.Equal("12", again.GetString("note"));
        Assert.Equal("你好", again.GetString("greeting"));
        Assert.Equal("en", again.GetString("lang2"));
        Assert.Equal(7, again.GetInt("lang2", 7));
        Assert.True(again.HasKey("lang"));
        Assert.False(again.HasKey("soundSwtich"));
        Assert.Equal(1, again.GetInt("soundSwtich", 1));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each content must be rejected as a whole. The truncated row has a complete voiceSwtich pair
    /// before the cut, which must not be used, and the two-object row fails for what follows a
    /// complete object. The too-big row is well-formed, but at 10 + MaxFileBytes + 2 bytes it is 12
    /// over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "truncated", "{\"voiceSwtich\": 1, \"la"u8.ToArray() },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "plain text", "voiceSwtich=1"u8.ToArray() },
        { "deep", System.Text.Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 100_000)) },
        { "two objects", "{\"lang\": \"en\"} {}"u8.ToArray() },
        { "too big", System.Text.Encoding.UTF8.GetBytes("{\"lang\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFileReadsAsEmptyWithOneLineAndIsReplacedOnWrite(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(FilePath, content);

        var store = Open();
        Assert.False(store.HasKey("voiceSwtich"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal("error", line.Kind);
        Assert.Contains(FilePath, line.Text);
        Assert.Contains("damaged", line.Text);

        // A damaged file may be replaced, unlike one that cannot be read. The log is cleared so
        // that the last check sees only what the next store reports.
        store.SetInt("soundSwtich", 0);
        _log.Clear();
        var again = Open();
        Assert.Equal(0, again.GetInt("soundSwtich", 1));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void MissingFileIsSilentlyEmpty()
    {
        var store = Open();
        Assert.False(store.HasKey("lang"));
        Assert.Empty(_log.Lines);
        // Opening and reading must not create the file; only a write does.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void WriteCutShortLeavesTheLastGoodFile()
    {
        var store = Open();
        store.SetInt("voiceSwtich", 0);
        store.SetString("lang", "en");
        // A process that died mid-write leaves only a partial temp file; the real file is untouched.
        File.WriteAllText(FilePath + ".tmp", "{\"voiceSwtich\": 1, \"lan");

        var again = Open();
        Assert.Equal(0, again.GetInt("voiceSwtich", 1));
        Assert.Equal("en", again.GetString("lang"));
        // Reading ignores the stale temp file, and this save makes it go away.
        again.SetInt("soundSwtich", 1);

        var third = Open();
        Assert.Equal(0, third.GetInt("voiceSwtich", 1));
        Assert.Equal("en", third.GetString("lang"));
        Assert.Equal(1, third.GetInt("soundSwtich", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void StoreCreatesItsMissingDirectory()
    {
        var nested = Path.Combine(_dir, "a", "b");
        var store = new SettingsStore(nested, _log);
        store.SetInt("voiceSwtich", 1);
        Assert.Equal(1, new SettingsStore(nested, _log).GetInt("voiceSwtich", 0));
    }

    // Files a player or another program may leave: each reads without a fault, the last value of a
    // repeated key wins with one plain log line.
    [Theory]
    [InlineData("{\"lang\": \"zh\", \"lang\": \"en\"}", "lang", "en", 1)]
    [InlineData("{\"voiceSwtich\": 1, \"voiceSwtich\": \"x\", \"voiceSwtich\": 0}", "voiceSwtich", "0", 1)]
    [InlineData("{\"lang\": \"en\", \"volume\": 0.5, \"extra\": {\"a\": [1, 2]}, \"flag\": true}", "lang", "en", 0)]
    [InlineData(" \n{\"lang\": \"en\"}\n\n", "lang", "en", 0)]
    public void OddButValidFilesRead(string json, string key, string expected, int infoLines)
    {
        File.WriteAllText(FilePath, json);
        var store = Open();
        // Takes the text if the key has a non-empty one, else the number as text, so one expected
        // string serves both types; a key with neither gives -1. In the second row the last of
        // three values wins, and the repeats still log one line, not two.
        Assert.Equal(expected, store.HasKey(key) && store.GetString(key, "") is { Length: > 0 } t ? t : store.GetInt(key, -1).ToString());
        Assert.Equal(infoLines, _log.Lines.Count(l => l.Kind == "log"));
        Assert.DoesNotContain(_log.Lines, l => l.Kind == "error");
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwritten()
    {
        File.WriteAllText(FilePath, "{\"lang\": \"en\", \"soundSwtich\": 0}");
        SettingsStore store;
        // Another program holding the file exclusively stands for a permission fault (tests run as root).
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Opened while the file is locked, so the store cannot see its content: soundSwtich is
            // 0 on disk but reads as the fallback 1. The two sets that follow must not reach the
            // file.
            store = Open();
            Assert.False(store.CanSave);
            Assert.Equal(1, store.GetInt("soundSwtich", 1));
            store.SetInt("soundSwtich", 1);
            store.SetString("lang", "zh");
        }
        // The failed read and both sets share one error line, which tells of both consequences.
        var error = Assert.Single(_log.Lines, l => l.Kind == "error");
        Assert.Contains("cannot be read", error.Text);
        Assert.Contains("will not be saved", error.Text);
        Assert.Equal("{\"lang\": \"en\", \"soundSwtich\": 0}", File.ReadAllText(FilePath));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public async Task TwoWritersAndAReaderNeverSeeABrokenFile()
    {
        var a = Open();
        var b = new SettingsStore(_dir, _log);
        using var stop = new CancellationTokenSource();
        var writes = new int[2];
        var writers = new[] { a, b }.Select((store, n) => Task.Run(() =>
        {
            // Runs until cancelled, so stop.Cancel must come before the await on the writers. Each
            // value names its writer and step, such as w1-42, so a torn or mixed value would fail
            // the reader's pattern.
            for (int i = 0; !stop.IsCancellationRequested; i++) { store.SetString("lang", $"w{n}-{i}"); Interlocked.Increment(ref writes[n]); }
        })).ToArray();
        var readLog = new GameLog { ErrorOut = null };
        // Goes on until there are at least 300 reads and 100 writes from each store, so a writer
        // that starts late still overlaps with the reads.
        for (int i = 0; i < 300 || Volatile.Read(ref writes[0]) < 100 || Volatile.Read(ref writes[1]) < 100; i++)
        {
            var seen = new SettingsStore(_dir, readLog).GetString("lang", "none");
            // The fallback none is accepted here, as a read can come before the first save. The
            // final check, after both writers have ended, no longer allows it.
            Assert.Matches("^(none|w[01]-[0-9]+)$", seen);
        }
        stop.Cancel();
        await Task.WhenAll(writers);
        Assert.Empty(readLog.Lines);
        Assert.DoesNotContain(_log.Lines, l => l.Kind == "error");
        Assert.Matches("^w[01]-[0-9]+$", Open().GetString("lang"));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ReadersHearOfEachNewValueOnce()
    {
        var store = new SettingsStore(_dir);
        var heard = new List<string>();
        store.Changed += heard.Add;
        // Repeating the number 1 is silent, but the string 1 after it counts as new because the
        // type differs. Deleting b is heard and deleting an absent key is not, which gives a, a,
        // b, b.
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetString("a", "1");
        store.SetString("b", "x");
        store.SetString("b", "x");
        store.DeleteKey("b");
        store.DeleteKey("missing");
        Assert.Equal(new[] { "a", "a", "b", "b" }, heard);
    }
}
