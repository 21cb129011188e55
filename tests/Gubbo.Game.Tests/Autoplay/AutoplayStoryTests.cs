using System.Text.RegularExpressions;
using Gubbo.Autoplay;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Autoplay;

/// <summary>The bot plays the whole story headless on the shipped GameScene, through the game's own controls.</summary>
public sealed class AutoplayStoryTests
{
    private static (int Code, string[] Said, Func<string, string[]> Of) Autoplay(int frameLimit = AutoplayRun.FrameLimit) =>
        Autoplay(frameLimit, null, null);

    /// <summary>A run in the given language; <paramref name="shown"/>, when given, collects every label
    /// the screen shows, read a few times a second.</summary>
    private static (int Code, string[] Said, Func<string, string[]> Of) Autoplay(int frameLimit, string? lang, HashSet<string>? shown)
    {
        using var game = new ShippedGameScene(seed: 7, s => { if (lang != null) s.SetString("lang", lang); });
        var labels = new List<Label>();
        int frame = 0;
        void Watch()
        {
            var scene = game.Host.Host.Scene;
            if (shown == null || ++frame % 10 != 0 || scene == null) return;
            labels.Clear();
            scene.FindComponents(labels);
            foreach (var l in labels)
                if (l.Enabled && l.Owner.ActiveInHierarchy && l.Color.A > 0.01f && l.Shown.Length > 0) shown.Add(l.Owner.Name + ": " + l.Shown);
        }
        game.Host.Host.FrameDone += Watch;
        var said = new StringWriter();
        int code = AutoplayRun.Headless(game.Host, said, frameLimit);
        var lines = game.Host.Host.Log.Lines.ToArray();
        string[] Of(string kind) => lines.Where(l => l.Kind == kind).Select(l => l.Text).ToArray();
        return (code, said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), Of);
    }

    [Fact]
    public void The_bot_finishes_the_story_with_every_mission_in_order_and_no_error()
    {
        var (code, said, of) = Autoplay();

        Assert.Equal(0, code);
        Assert.Equal("story complete", said[^1]);
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), of("mission"));
        Assert.Equal(new[] { "第一天", "第二天", "最终阶段" }, of("day"));
        Assert.Empty(of("error"));

        // Caught once on purpose, revived, and the story went on to the end screen without revive.
        Assert.Single(of("caught"));
        Assert.Equal(new[] { "revive=true", "revive=false" }, of("gameover"));
        Assert.Contains("3", of("screen"));
    }

    [Fact]
    public void A_run_that_ends_before_the_story_does_says_where_it_stuck()
    {
        var (code, said, _) = Autoplay(frameLimit: 30);

        Assert.Equal(1, code);
        Assert.Equal("stuck at Day1_Mession1", said[^1]);
    }

    // Han characters and the full-width marks that come with them.
    private static readonly Regex Chinese = new(@"[\p{IsCJKUnifiedIdeographs}\u3000-\u303f\uff00-\uffef]");

    /// <summary>What the run told in the story's own words, in order: bubbles, plot lines, hints, the catch.</summary>
    private static List<string> StoryTexts(Func<string, string[]> of, int code)
    {
        Assert.Equal(0, code);
        var texts = new List<string>();
        foreach (var kind in new[] { "say", "hint", "caught" }) foreach (var t in of(kind)) texts.Add(kind + " " + t);
        foreach (var t in of("plot")) if (!t.EndsWith(" lines")) texts.Add("plot " + t);
        return texts;
    }

    [Fact]
    public void In_english_the_whole_story_is_told_and_shown_without_a_chinese_character()
    {
        var shown = new HashSet<string>();
        var (code, _, of) = Autoplay(AutoplayRun.FrameLimit, "en", shown);

        var texts = StoryTexts(of, code);
        Assert.Empty(of("error"));
        Assert.Contains(texts, t => t.StartsWith("plot "));
        Assert.Equal(Array.Empty<string>(), texts.Where(t => Chinese.IsMatch(t)).ToArray());
        Assert.Contains(shown, s => s.Contains("Fill Gubbo's belly"));
        Assert.Equal(Array.Empty<string>(), shown.Where(s => Chinese.IsMatch(s)).ToArray());
    }

    [Fact]
    public void The_chinese_run_tells_the_tables_texts_and_the_english_run_their_english()
    {
        var zh = Autoplay(AutoplayRun.FrameLimit, "zh", null);
        var zhTexts = StoryTexts(zh.Of, zh.Code);
        var en = Autoplay(AutoplayRun.FrameLimit, "en", null);
        var enTexts = StoryTexts(en.Of, en.Code);

        // Every plot line of the Chinese run is a line of the story's pages (or the catch).
        var t = LocalizationManager.GetInstance();
        var pages = new List<string> { t.dic1["plot.caught"] };
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.GameOver; s++)
            for (int n = 1; t.dic1.ContainsKey($"plot.{s}.{n}"); n++) pages.Add(t.dic1[$"plot.{s}.{n}"]);
        foreach (var line in zhTexts.Where(x => x.StartsWith("plot "))) Assert.Contains(line[5..], pages);
        Assert.True(zhTexts.Count > 80, $"{zhTexts.Count} texts told");

        // The same run in English tells the English of each of them, in the same order.
        Assert.Equal(zhTexts.Count, enTexts.Count);
        t.setLang("en");
        try
        {
            for (int i = 0; i < zhTexts.Count; i++)
            {
                string kind = zhTexts[i][..zhTexts[i].IndexOf(' ')];
                string text = zhTexts[i][(kind.Length + 1)..];
                string speaker = kind == "say" ? text[..(text.IndexOf(' ') + 1)] : "";
                string story = text[speaker.Length..];
                // Texts filled from a template (a name and a count) are not in the table as they stand.
                if (t.dic1.ContainsValue(story)) Assert.Equal(kind + " " + speaker + t.Shown(story), enTexts[i]);
                else Assert.StartsWith(kind + " " + speaker, enTexts[i]);
            }
        }
        finally
        {
            LocalizationManager.Reset();
        }
    }
}
