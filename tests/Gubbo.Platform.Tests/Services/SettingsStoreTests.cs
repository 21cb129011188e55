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

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "truncated", "{\"voiceSwtich\": 1, \"la"u8.ToArray() },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "plain text", "voiceSwtich=1"u8.ToArray() },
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

    [Fact]
    public void ReadersHearOfEachNewValueOnce()
    {
        var store = new SettingsStore(_dir);
        var heard = new List<string>();
        store.Changed += heard.Add;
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
