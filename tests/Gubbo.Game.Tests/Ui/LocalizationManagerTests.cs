/*
 * Tests the language table: how it reads its line format, how it picks and stores the language,
 * and how it finds texts. Table writes a lang and a story file into a temporary directory,
 * configures the static manager with them and returns the built instance, and Errors gathers what
 * was logged meanwhile. The store and the bridge must be set before Table is called, because the
 * language is chosen when the table is built. Some tests read the shipped files instead and build
 * a manager directly from their text. The static manager is reset around each test.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class LocalizationManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-lang-").FullName;
    /// <summary>
    /// Without an ErrorOut the expected errors are not printed, but they stay in Lines for Errors
    /// to read.
    /// </summary>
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
    /// A test that gives no story gets an empty story file, because a missing one would log an
    /// error and upset the error counts. To build a second table in one test, call Reset first, or
    /// GetInstance returns the one already built.
    /// </summary>
    private LocalizationManager Table(string text, string? story = null)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "resources", "My"));
        File.WriteAllText(Path.Combine(_dir, "assets", "resources", "My", "lang.txt"), text);
        File.WriteAllText(Path.Combine(_dir, "assets", "resources", "My", "story.txt"), story ?? "");
        LocalizationManager.Configure(new AssetStore(Path.Combine(_dir, "assets"), _log), _store, _bridge, _log);
        return LocalizationManager.GetInstance();
    }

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
        // Lines are cut at "\n" alone, so a Windows line end leaves "\r" on the English text:
        // "a=甲=A\r\n" yields "A\r". In that case both lines end so, yet one report is expected for
        // the file. A fourth field is reported and dropped, while "a==" is a valid entry with two
        // empty texts.
        var table = Table(text);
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
        var table = Table(string.Concat(Enumerable.Repeat("broken\n", 1000)) + "a=甲=A");
        table.setLang("zh");
        Assert.Equal("甲", table.GetValue("a"));
        var errors = Errors();
        // The first 20 faults are logged one by one and a last line counts the rest: 1000 - 20 =
        // 980. The good entry after them is still read.
        Assert.Equal(21, errors.Count);
        Assert.Equal("My/lang: 980 more fault(s) not shown", errors[^1]);

        LocalizationManager.Reset();
        // The filler alone reaches the limit, and "a=甲=" puts the file six bytes over it in UTF-8.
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
        // Keys must match exactly, so a different case or a trailing space finds nothing.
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
        // The channel is compared with its case, so "Overseas" counts as any other channel and
        // gives Chinese. The pick is also stored, which makes it the stored language of the next
        // run.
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
        // An empty stored value still counts as a choice: the language stays "" and the channel is
        // not asked.
        Assert.Equal(stored, table.language);
        Assert.Equal(text, table.GetValue("a"));
    }

    [Fact]
    public void The_language_switch_is_remembered_and_the_table_is_built_once()
    {
        var table = Table("a=甲=A");
        table.setLang("en");
        Assert.Equal("en", new SettingsStore(_store.Directory).GetString("lang"));
        // GetInstance must hand back the same object, or a language set on one would be lost on
        // the other.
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
        // The asset root here is a directory with no resources in it, so neither file can be
        // found.
        LocalizationManager.Configure(new AssetStore(_dir, _log), _store, _bridge, _log);
        var table = LocalizationManager.GetInstance();
        Assert.Null(table.GetValue("title"));
        // Without its story file the game still runs: a story text shows its key, never an empty label.
        Assert.Contains(Errors(), e => e.Contains("My/story.txt"));
        Assert.Equal("mission.Day1_Mession1", table.Text("mission.Day1_Mession1"));
    }

    [Fact]
    public void The_shipped_table_has_both_texts_for_every_key()
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "c2"), Log = _log });
        var text = host.Assets.LoadTextResource("My/lang");
        Assert.NotNull(text);
        // The constructor takes the text directly, so the static manager and the stored language
        // play no part.
        var table = new LocalizationManager(text, _log);
        Assert.Empty(Errors());
        Assert.Equal("咕宝", table.dic1["title"]);
        // dic1 holds the Chinese texts and dic2 the English ones under the same keys; a key absent
        // from dic2 would throw here.
        foreach (var (key, zh) in table.dic1)
        {
            Assert.NotEqual("", zh);
            Assert.NotEqual("", table.dic2[key]);
            Assert.DoesNotContain('\r', table.dic2[key]);
        }
    }

    [Theory]
    [InlineData("zh", "s.both", "乙", false)]
    [InlineData("en", "s.both", "B", false)]
    [InlineData("en", "s.zh_only", "丙", true)]
    [InlineData("zh", "s.en_only", "D", true)]
    [InlineData("en", "s.nowhere", "s.nowhere", true)]
    public void A_story_text_missing_in_one_language_shows_the_other_and_logs_its_key_once(string lang, string key, string shown, bool logged)
    {
        var table = Table("a=甲=A", "s.both=乙=B\ns.zh_only=丙=\ns.en_only==D");
        table.setLang(lang);

        Assert.Equal(shown, table.Text(key));
        // The second call checks that the same gap is not logged again, since a label may ask for
        // its text many times.
        Assert.Equal(shown, table.Text(key));
        var errors = Errors();
        Assert.Equal(logged ? 1 : 0, errors.Count);
        if (logged) Assert.Contains($"'{key}'", errors[0]);
        // The lookup of the table itself keeps its rule: an empty text is a text, a missing key is none.
        Assert.Null(table.GetValue("s.nowhere"));
        // GetValue does not turn to the other language: with "s.zh_only=丙=" it returns the empty
        // English text, where Text returns "丙".
        Assert.Equal("", table.GetValue(lang == "zh" ? "s.en_only" : "s.zh_only"));
    }

    [Fact]
    public void In_english_a_chinese_text_of_the_table_shows_as_its_english_text()
    {
        var table = Table("a=甲=A", "s.1=乙=B\ns.2=丙=");
        table.setLang("zh");
        Assert.Equal("乙", table.Shown("乙"));
        table.setLang("en");
        // Shown is given a Chinese text, not a key, and finds the entry by that text. One that is
        // in no entry, like the coordinates below, comes back as it is and logs nothing.
        Assert.Equal("B", table.Shown("乙"));
        Assert.Equal("A", table.Shown("甲"));
        Assert.Equal("丙", table.Shown("丙"));           // no English: the Chinese text, key logged
        Assert.Equal("(1.00, 2.00)", table.Shown("(1.00, 2.00)"));
        Assert.Equal("", table.Shown(""));
        Assert.Single(Errors());
    }

    [Fact]
    public void A_bad_line_of_the_story_file_is_reported_with_its_own_name_and_line()
    {
        var table = Table("a=甲=A", "s.1=乙=B\nbroken\na=丁=D");
        table.setLang("en");
        Assert.Equal("B", table.Text("s.1"));
        Assert.Equal("A", table.Text("a"));
        var errors = Errors();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("My/story:2: ", errors[0]);
        Assert.StartsWith("My/story:3: ", errors[1]);
    }

    [Fact]
    public void The_shipped_story_has_both_texts_for_every_key_and_each_chinese_text_one_english_reading()
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "c3"), Log = _log });
        var table = new LocalizationManager(host.Assets.LoadTextResource("My/lang"), _log);
        // The keys are copied before Load adds the story's entries to the same dictionary;
        // afterwards the two sets could not be told apart.
        var lang = new Dictionary<string, string>(table.dic1);
        table.Load("My/story", host.Assets.LoadTextResource("My/story"));
        Assert.Empty(Errors());

        var english = new Dictionary<string, string>();
        foreach (var (key, zh) in table.dic1)
        {
            if (lang.ContainsKey(key)) continue;
            string en = table.dic2[key];
            Assert.False(zh.Length == 0 || en.Length == 0, key);
            Assert.DoesNotContain('\r', en);
            Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", en);
            // The screen finds the English text by the Chinese one: one Chinese text, one reading.
            if (english.TryGetValue(zh, out var before)) Assert.Equal(before, en);
            english[zh] = en;
        }
        // Texts of the lang file are found by their Chinese text too, so one that also occurs in
        // the story must have the same English.
        foreach (var (key, zh) in lang)
            if (english.TryGetValue(zh, out var en)) Assert.Equal(en, table.dic2[key]);
    }

    /// <summary>In English the first day's texts call its doors what the crosshair calls them: the key
    /// found in the toilet opens the bedroom's cabinet, and the pizza waits at the front door (the
    /// living room has five doors), so a player does not try the other furniture or doors first.</summary>
    [Fact]
    public void In_english_the_first_days_texts_name_its_doors_as_the_crosshair_does()
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "c4"), Log = _log });
        var table = new LocalizationManager(host.Assets.LoadTextResource("My/lang"), _log);
        table.Load("My/story", host.Assets.LoadTextResource("My/story"));
        // Takes the first word of the door's name in lower case, so a name like "Cabinet door"
        // would make the texts below have to contain "cabinet key". The expected words come from
        // the table, so renaming the door also requires changing these texts.
        string cabinet = table.dic2["name.cabinet_door"].Split(' ')[0].ToLowerInvariant();
        Assert.Contains(cabinet + " key", table.dic2["hint.key"]);
        Assert.Contains(cabinet + " key", table.dic2["plot.Day1_Mession3.3"]);
        string pizzaHint = table.dic2["hint.Day1_Mession5"];
        Assert.Contains(cabinet, pizzaHint);
        Assert.Contains(table.dic2["name.front_door"].ToLowerInvariant(), pizzaHint);
    }

    [Theory]
    [InlineData("{0} needs {1} more", "Gubbo needs 3 more", 0)]
    [InlineData("{0} needs {5} more", "咕宝还要吃3份", 1)]
    [InlineData("", "咕宝还要吃3份", 1)]
    public void A_filled_template_shows_in_english_and_a_broken_one_keeps_the_chinese_text(string english, string shown, int errors)
    {
        // The doubled braces are escapes of the interpolated string, so the file receives
        // "t={0}还要吃{1}份=" followed by the English template.
        var table = Table("a=甲=A", $"t={{0}}还要吃{{1}}份={english}\nn=咕宝=Gubbo");
        table.setLang("zh");
        string zh = table.Compose(table.Chinese("t"), table.Chinese("n"), 3);
        Assert.Equal("咕宝还要吃3份", zh);
        Assert.Equal(zh, table.Shown(zh));
        table.setLang("en");
        // The finished Chinese sentence is in no entry, so Shown has to get back to the template
        // and its parts: "咕宝" becomes "Gubbo" and 3 stays. "{5}" has no matching part, and an
        // empty template has nothing to fill, so both keep the Chinese sentence and log one error.
        Assert.Equal(shown, table.Shown(zh));
        Assert.Equal(errors, Errors().Count);
    }
}
