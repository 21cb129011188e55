using System.Text.RegularExpressions;
using Gubbo.Desktop;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Autoplay;

/// <summary>The bot plays the whole story headless on the shipped GameScene, through the game's own controls.</summary>
public sealed class AutoplayStoryTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-autoplay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private (int Code, string[] Lines, string Err) Autoplay(params string[] extra)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = new[] { "--headless", "--autoplay", "--seed", "7", "--config-dir", _config }.Concat(extra).ToArray();
        int code = Program.Run(args, o, e);
        return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), e.ToString());
    }

    private static string[] Events(string[] lines, string kind) =>
        lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == kind).Select(p => p[2]).ToArray();

    [Fact]
    public void The_bot_finishes_the_story_with_every_mission_in_order_and_no_error()
    {
        var (code, lines, err) = Autoplay();

        Assert.Equal(0, code);
        Assert.Equal("story complete", lines[^1]);
        Assert.Equal(Enum.GetNames<Gubbo.Game.TargetStage>().Skip(1), Events(lines, "mission"));
        Assert.Equal(new[] { "第一天", "第二天", "最终阶段" }, Events(lines, "day"));
        Assert.Empty(Events(lines, "error"));
        Assert.Equal("", err);

        // Caught once on purpose, revived, and the story went on to the end screen without revive.
        Assert.Single(Events(lines, "caught"));
        Assert.Equal(new[] { "revive=true", "revive=false" }, Events(lines, "gameover"));
        Assert.Contains("3", Events(lines, "screen"));
    }

    [Fact]
    public void A_run_that_ends_before_the_story_does_says_where_it_stuck()
    {
        var (code, lines, _) = Autoplay("--frames", "30");

        Assert.Equal(1, code);
        Assert.Equal("stuck at Day1_Mession1", lines[^1]);
    }

    // Han characters and the full-width marks that come with them.
    private static readonly Regex Chinese = new(@"[\p{IsCJKUnifiedIdeographs}\u3000-\u303f\uff00-\uffef]");
    private static readonly string[] TextKinds = { "say", "plot", "hint", "caught" };

    private static List<string> StoryTexts(string[] lines)
    {
        var texts = new List<string>();
        foreach (var l in lines)
        {
            var p = l.Split(' ', 3);
            if (p.Length == 3 && TextKinds.Contains(p[1]) && !(p[1] == "plot" && p[2].EndsWith(" lines"))) texts.Add(p[1] + " " + p[2]);
        }
        return texts;
    }

    /// <summary>Runs the bot and, a few times a second, reads every label the screen shows.</summary>
    private (int Code, string[] Lines, HashSet<string> Shown) AutoplayWatchingLabels(params string[] extra)
    {
        var shown = new HashSet<string>();
        var labels = new List<Label>();
        int frame = 0;
        void Watch(GameHost host) => host.FrameDone += () =>
        {
            if (++frame % 10 != 0 || host.Scene == null) return;
            labels.Clear();
            host.Scene.FindComponents(labels);
            foreach (var l in labels)
                if (l.Enabled && l.Owner.ActiveInHierarchy && l.Color.A > 0.01f && l.Shown.Length > 0) shown.Add(l.Owner.Name + ": " + l.Shown);
        };
        Program.HostCreated += Watch;
        try
        {
            var (code, lines, _) = Autoplay(extra);
            return (code, lines, shown);
        }
        finally
        {
            Program.HostCreated -= Watch;
        }
    }

    [Fact]
    public void In_english_the_whole_story_is_told_and_shown_without_a_chinese_character()
    {
        var (code, lines, shown) = AutoplayWatchingLabels("--channel", "overseas");

        Assert.Equal(0, code);
        Assert.Empty(Events(lines, "error"));
        var texts = StoryTexts(lines);
        Assert.Contains(texts, t => t.StartsWith("plot "));
        Assert.Equal(Array.Empty<string>(), texts.Where(t => Chinese.IsMatch(t)).ToArray());
        Assert.Contains(shown, s => s.Contains("Fill Gubbo's belly"));
        Assert.Equal(Array.Empty<string>(), shown.Where(s => Chinese.IsMatch(s)).ToArray());
    }

    [Fact]
    public void The_chinese_run_tells_the_tables_texts_and_the_english_run_their_english_at_the_same_moments()
    {
        var zh = Autoplay();
        var zhTexts = StoryTexts(zh.Lines);
        Dispose();
        Directory.CreateDirectory(_config);
        var en = Autoplay("--channel", "overseas");
        var enTexts = StoryTexts(en.Lines);

        // Every plot page of the Chinese run is one of the story's pages, line for line.
        var t = LocalizationManager.GetInstance();
        var pages = new List<string>();
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.GameOver; s++)
            for (int n = 1; t.dic1.ContainsKey($"plot.{s}.{n}"); n++) pages.Add(t.dic1[$"plot.{s}.{n}"]);
        foreach (var line in zhTexts.Where(x => x.StartsWith("plot ")))
            Assert.True(pages.Contains(line[5..]) || line == "plot " + t.dic1["plot.caught"], line);
        Assert.True(zhTexts.Count > 80, $"{zhTexts.Count} texts told");

        Assert.Equal(zhTexts.Count, enTexts.Count);
        t.setLang("en");
        try
        {
            for (int i = 0; i < zhTexts.Count; i++)
            {
                var (kind, text) = (zhTexts[i][..zhTexts[i].IndexOf(' ')], zhTexts[i][(zhTexts[i].IndexOf(' ') + 1)..]);
                string speaker = kind == "say" ? text[..(text.IndexOf(' ') + 1)] : "";
                Assert.Equal(kind + " " + speaker + t.Shown(text[speaker.Length..]), enTexts[i]);
            }
        }
        finally
        {
            t.setLang("zh");
        }
    }
}
