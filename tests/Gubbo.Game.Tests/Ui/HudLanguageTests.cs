/*
 * Checks that labels show the chosen language while the game's own texts stay Chinese: Label.Text
 * holds the source text and Label.Shown what the screen displays, so the tests compare the two.
 * Two tests run the shipped game scene, one starting from a stored language and one switching
 * while a plot page, a chat bubble and a hint are open. The last loads the menu or the game scene
 * in English and searches its labels and component fields for Chinese characters. It builds its
 * own session, so it also clears the static managers and the language table itself.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

/// <summary>The HUD and the story follow the chosen language; the game keeps the story's Chinese texts
/// whatever the screen shows.</summary>
public class HudLanguageTests
{
    private static Label LabelAt(ShippedGameScene game, string path) => game.Find(path).GetComponent<Label>()!;

    [Theory]
    [InlineData("zh", "暂停", "游戏结束", "游戏结束", "1.填饱咕宝的肚子")]
    [InlineData("en", "Pause", "Game over", "The End", "1. Fill Gubbo's belly")]
    public void Captions_and_story_texts_follow_the_stored_language(string lang, string pause, string caught, string storyEnd, string mission)
    {
        using var game = new ShippedGameScene(seed: 3, s => s.SetString("lang", lang));
        game.Host.Step(2);
        var hud = GameManager.instance!.gamePlayPanel!;
        Assert.Equal(pause, hud.pauseBtn!.Owner.FindChild("Label")!.GetComponent<Label>()!.Shown);
        // The end screen closes a lost run and the finished story alike; only English tells them apart.
        GameManager.instance.player!.isDie = true;
        // With isDie set, the title is that of a lost run. Revive then clears isDie, so the second
        // GameOverShow gives the title of the finished story.
        hud.GameOverShow();
        game.Host.Step(1);
        Assert.Equal(caught, LabelAt(game, "HUD/GameOverPanel/Title").Shown);
        hud.Revive();
        hud.GameOverShow();
        game.Host.Step(1);
        Assert.Equal(storyEnd, LabelAt(game, "HUD/GameOverPanel/Title").Shown);
        var line = hud.messionListT!.Owner.GetChild(1).GetComponent<Label>()!;
        Assert.Equal(mission, line.Shown);
        Assert.Equal("1.填饱咕宝的肚子", line.Text);
    }

    [Fact]
    public void The_pause_panel_switch_changes_an_open_plot_page_bubble_and_hint_on_the_next_frame_and_is_kept()
    {
        using var game = new ShippedGameScene(seed: 3);
        game.Host.Step(2);
        var gm = GameManager.instance!;
        var hud = gm.gamePlayPanel!;
        gm.StartSequence(gm.ShowPlot(gm.completeTextDic[TargetStage.Day1_Mession1]));
        hud.playerChat!.OpenChatBox(MissionTables.Remarks[0].Text);
        hud.OpenHintPanel(gm.messionHintDic[TargetStage.Day1_Mession1], false);
        // Sixty frames give the plot time to bring up its first line before the labels are
        // compared.
        game.Host.Step(60);
        var plot = gm.plotText!;
        var bubble = hud.playerChat.chatText!;
        var hint = hud.hintText!;
        var catchLabel = hud.catchUIText!;
        Assert.Equal("今天咕宝的胃口很好，", plot.Shown);
        Assert.Equal("新的一天又开始了，今天也要好好照顾咕宝", bubble.Shown);
        Assert.Equal("抓取", catchLabel.Shown);

        game.Find("HUD/PausePanel").SetActive(true);
        game.Host.Step(1);
        game.Find("HUD/PausePanel/Window/EnBtn").GetComponent<Button>()!.Click();
        game.Host.Step(1);

        Assert.Equal("Gubbo had a big appetite today,", plot.Shown);
        Assert.Equal("A new day! Time to take good care of Gubbo again.", bubble.Shown);
        Assert.Equal("Feed Gubbo with the food from the fridge", hint.Shown);
        Assert.Equal("Grab", catchLabel.Shown);
        Assert.Equal("Paused", LabelAt(game, "HUD/PausePanel/Window/Title").Shown);
        Assert.Equal("en", game.Host.Host.Store.GetString("lang"));
        // A second store opened on the same directory has to read the saved file, so this proves
        // the choice was written out and not just held in memory.
        Assert.Equal("en", new SettingsStore(game.Host.Host.Store.Directory).GetString("lang"));
        // The story itself is unchanged: what the game compares and stores stays Chinese.
        Assert.Equal("今天咕宝的胃口很好，", plot.Text);

        game.Find("HUD/PausePanel/Window/ZhBtn").GetComponent<Button>()!.Click();
        game.Host.Step(1);
        Assert.Equal("今天咕宝的胃口很好，", plot.Shown);
        Assert.Equal("暂停", LabelAt(game, "HUD/PausePanel/Window/Title").Shown);
    }

    /// <summary>
    /// Matches the block U+4E00 to U+9FFF, so Chinese punctuation such as "，" does not count as a
    /// Chinese character.
    /// </summary>
    private static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}");

    [Theory]
    [InlineData("MenuScene")]
    [InlineData("GameScene")]
    public void In_english_no_text_of_a_shipped_scene_shows_a_chinese_character(string sceneName)
    {
        var config = Directory.CreateTempSubdirectory("gubbo-lang-scene-").FullName;
        LocalizationManager.Reset();
        try
        {
            using var host = new GameSession(new HostOptions { ConfigDirectory = config, Seed = 1 }, GameScenes.Loader);
            host.Host.Log.ErrorOut = null;
            // The language must be stored before Load, because the table takes its language from
            // the store when it is built.
            host.Host.Store.SetString("lang", "en");
            var scene = host.Load(sceneName);
            host.Step(2);
            var table = LocalizationManager.GetInstance();

            // The language choice names Chinese in Chinese, as language pickers do.
            var ownName = new List<Label>();
            var switches = new List<LanguageSwitch>();
            scene.FindComponents(switches);
            foreach (var sw in switches) sw.zhBtn?.Owner.GetComponentsInChildren(ownName);

            var bad = new List<string>();
            var labels = new List<Label>();
            scene.FindComponents(labels);
            foreach (var l in labels)
                if (!ownName.Contains(l) && Han.IsMatch(l.Shown)) bad.Add($"{l.Owner.Name}: {l.Shown}");
            // Texts the scene hands to labels later: names under the crosshair, hints, cycling tips.
            var components = new List<Component>();
            scene.FindComponents(components);
            foreach (var c in components)
            {
                if (c is Label) continue;
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // A field that holds null or another type gives an empty array and is passed
                    // over; properties and private fields are not looked at. Shown returns a text
                    // unchanged when the table has no English for it, so its Chinese characters
                    // remain and the field lands in the list.
                    var texts = f.GetValue(c) switch { string one => new[] { one }, List<string> many => many.ToArray(), _ => Array.Empty<string>() };
                    foreach (var text in texts)
                        if (Han.IsMatch(table.Shown(text))) bad.Add($"{c.Owner.Name}.{c.GetType().Name}.{f.Name}: {text}");
                }
            }
            Assert.Equal(Array.Empty<string>(), bad.Distinct().ToArray());
            // A table entry without English logs an error when it is shown, so a gap fails here as
            // well.
            Assert.DoesNotContain(host.Host.Log.Lines, l => l.Kind == "error");
        }
        finally
        {
            // The session is declared inside the try block, so it is already disposed here and the
            // directory can go. Clearing the static state keeps this run's managers and language
            // out of the next test.
            GameScenes.ForgetManagers();
            LocalizationManager.Reset();
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }
}
