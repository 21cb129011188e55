/*
 * Checks the text table: how lines of key, Chinese and English are split, which faults are logged,
 * and how the language is chosen and kept. Most tests go through Table, which writes a language
 * file in a temporary directory, configures the static LocalizationManager with it and returns the
 * instance. Faults are then read back from the shared log. Store values and the channel must be
 * set before Table is called, since the language is picked by the time it returns.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class LocalizationManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-lang-").FullName;
    private readonly GameLog _log = new() { ErrorOut = null };
    private readonly SettingsStore _store;
    private readonly PublisherBridge _bridge;

    public LocalizationManagerTests()
    {
        LocalizationManager.Reset();
        _store = new SettingsStore(Path.Combine(_dir, "config"), _log);
        _bridge = new PublisherBridge(_log);
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The file lands where the asset store finds the resource My/lang. A test that needs a second
    /// table calls Reset first, because the manager keeps one instance.
    /// </summary>
    private LocalizationManager Table(string text)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "resources", "My"));
        File.WriteAllText(Path.Combine(_dir, "assets", "resources", "My", "lang.txt"), text);
        LocalizationManager.Configure(new AssetStore(Path.Combine(_dir, "assets"), _log), _store, _bridge, _log);
        return LocalizationManager.GetInstance();
    }

    /// <summary>
    /// Gives the error lines in the order logged. The log lives as long as the test, so a second
    /// table's errors come after those of the first.
    /// </summary>
    private List<string> Errors()
    {
        var list = new List<string>();
        foreach (var l in _log.Lines) if (l.Kind == "error") list.Add(l.Text);
        return list;
    }

    // Windows line ends and texts holding "=" read as the line rules say, and show in the log.
    [Theory]
    [InlineData("a=甲=A", "a", "甲", "A", null)]
    [InlineData("a=甲=A=ignored", "a", "甲", "A", "My/lang:1: more than three fields")]
    [InlineData("x=乙=B\na=甲=A=B=C", "a", "甲", "A", "My/lang:2: more than three fields")]
    [InlineData("a=甲=A\r\nb=乙=B\r\n", "a", "甲", "A\r", "My/lang:1: line ends with a carriage return")]
    [InlineData("a=甲=A\rb", "a", "甲", "A\rb", "My/lang:1: a carriage return inside a line")]
    [InlineData("a=甲=A\nb=乙=B\n", "b", "乙", "B", null)]
    [InlineData(" a = 甲 = A ", " a ", " 甲 ", " A ", null)]
    [InlineData("a==", "a", "", "", null)]
    public void Lines_split_at_equals_signs_with_nothing_trimmed(string text, string key, string zh, string en, string? report)
    {
        var table = Table(text);
        // Set by hand so that the result does not hang on the channel or on a stored language.
        table.setLang("zh");
        Assert.Equal(zh, table.GetValue(key));
        table.setLang("en");
        Assert.Equal(en, table.GetValue(key));
        if (report == null) Assert.Empty(Errors());
        else Assert.StartsWith(report, Assert.Single(Errors()));
    }

    [Fact]
    public void A_huge_damaged_table_reports_its_first_faults_and_a_too_big_one_is_refused()
    {
        // Of the 1000 broken lines the first 20 are logged one by one and a last line counts the
        // other 980, which makes 21. The good line after them must still load.
        var table = Table(string.Concat(Enumerable.Repeat("broken\n", 1000)) + "a=甲=A");
        table.setLang("zh");
        Assert.Equal("甲", table.GetValue("a"));
        var errors = Errors();
        Assert.Equal(21, errors.Count);
        Assert.Equal("My/lang: 980 more fault(s) not shown", errors[^1]);

        LocalizationManager.Reset();
        // The text before the padding already takes six bytes in UTF-8, so the file is just over
        // the limit. It is refused whole: even the key "a" is missing.
        table = Table("a=甲=" + new string('=', (int)AssetStore.MaxTextBytes));
        Assert.Null(table.GetValue("a"));
        Assert.Contains("file is too big", Errors()[^1]);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void A_missing_key_yields_none(string lang)
    {
        var table = Table("a=甲=A");
        table.setLang(lang);
        Assert.Null(table.GetValue("b"));
        // Keys match exactly: neither a different case nor a trailing space finds "a".
        Assert.Null(table.GetValue("A"));
        Assert.Null(table.GetValue("a "));
    }

    [Theory]
    [InlineData("overseas", "en", "A")]
    [InlineData("Overseas", "zh", "甲")]
    [InlineData("taptap", "zh", "甲")]
    [InlineData("", "zh", "甲")]
    public void First_run_picks_the_language_from_the_channel(string channel, string lang, string text)
    {
        // The channel is compared with its case, so "overseas" gives English while "Overseas"
        // gives Chinese like the other channels. The choice is also written to the store.
        _bridge.Channel = channel;
        var table = Table("a=甲=A");
        Assert.Equal(lang, _store.GetString("lang"));
        Assert.Equal(lang, table.language);
        Assert.Equal(text, table.GetValue("a"));
    }

    [Theory]
    [InlineData("zh", "甲")]
    [InlineData("en", "A")]
    [InlineData("fr", "A")]
    [InlineData("ZH", "A")]
    [InlineData("", "A")]
    public void A_stored_language_wins_over_the_channel_and_any_code_but_zh_reads_english(string stored, string text)
    {
        _store.SetString("lang", stored);
        _bridge.Channel = "overseas";
        var table = Table("a=甲=A");
        // The stored code is kept as it is, even one such as "fr" that has no texts; only the
        // lookup treats it as English.
        Assert.Equal(stored, table.language);
        Assert.Equal(text, table.GetValue("a"));
    }

    [Fact]
    public void The_language_switch_is_remembered_and_the_table_is_built_once()
    {
        var table = Table("a=甲=A");
        table.setLang("en");
        // Read through a new store, so the switch must have reached the disk without any further
        // call to save.
        Assert.Equal("en", new SettingsStore(_store.Directory).GetString("lang"));
        Assert.Same(table, LocalizationManager.GetInstance());
        Assert.Equal("A", LocalizationManager.GetInstance().GetValue("a"));
    }

    [Fact]
    public void Bad_lines_are_reported_with_their_number_and_the_first_entry_of_a_key_is_kept()
    {
        var table = Table("a=甲=A\n\nbroken\nb=乙\na=丙=C\n\r\nc=丁=D\n");
        table.setLang("zh");

        Assert.Equal("甲", table.GetValue("a"));
        Assert.Equal("丁", table.GetValue("c"));
        Assert.Null(table.GetValue("b"));
        Assert.Null(table.GetValue("broken"));
        var errors = Errors();
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("My/lang:3: ", errors[0]);
        Assert.StartsWith("My/lang:4: ", errors[1]);
        Assert.StartsWith("My/lang:5: ", errors[2]);
        Assert.Contains("'a'", errors[2]);
        Assert.StartsWith("My/lang:6: ", errors[3]);
    }

    [Fact]
    public void A_missing_resource_gives_an_empty_table()
    {
        // Table is not called here, so no language file exists under this root; lookups must give
        // null and not throw.
        LocalizationManager.Configure(new AssetStore(_dir, _log), _store, _bridge, _log);
        var table = LocalizationManager.GetInstance();
        Assert.Null(table.GetValue("title"));
    }

    [Fact]
    public void The_shipped_table_has_both_texts_for_every_key()
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "c2"), Log = _log });
        var text = host.Assets.LoadTextResource("My/lang");
        Assert.NotNull(text);
        // Built directly from the shipped text, past the singleton, so the language setting plays
        // no part and both dictionaries can be read side by side.
        var table = new LocalizationManager(text, _log);
        Assert.Empty(Errors());
        Assert.Equal("咕宝", table.dic1["title"]);
        // The carriage return is looked for in the English text only, because that is the last
        // field and a Windows line end would stay attached to it.
        foreach (var (key, zh) in table.dic1)
        {
            Assert.NotEqual("", zh);
            Assert.NotEqual("", table.dic2[key]);
            Assert.DoesNotContain('\r', table.dic2[key]);
        }
    }
}
