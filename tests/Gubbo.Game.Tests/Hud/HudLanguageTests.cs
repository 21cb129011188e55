/*
 * Checks that the HUD and the story show the chosen language while the stored story text stays
 * Chinese. The tests compare a label's Shown, which is what the screen displays, with its Text,
 * which is what the game keeps. One test sets the language before the scene loads, and the other
 * switches it from the pause panel while texts are open.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

/// <summary>The HUD and the story follow the chosen language; the game keeps the story's Chinese texts
/// whatever the screen shows.</summary>
public class HudLanguageTests
{
    private static Label LabelAt(ShippedGameScene game, string path) => game.Find(path).GetComponent<Label>()!;

    [Theory]
    [InlineData("zh", "暂停", "游戏结束", "1.填饱咕宝的肚子")]
    [InlineData("en", "Pause", "Game over", "1. Fill Gubbo's belly")]
    public void Captions_and_story_texts_follow_the_stored_language(string lang, string pause, string gameOver, string mission)
    {
        // The language goes into the store through the setup callback, so the HUD comes up in it
        // without a switch.
        using var game = new ShippedGameScene(seed: 3, s => s.SetString("lang", lang));
        game.Host.Step(2);
        var hud = GameManager.instance!.gamePlayPanel!;
        Assert.Equal(pause, hud.pauseBtn!.Owner.FindChild("Label")!.GetComponent<Label>()!.Shown);
        hud.GameOverShow();
        game.Host.Step(1);
        Assert.Equal(gameOver, LabelAt(game, "HUD/GameOverPanel/Title").Shown);
        // The first mission's line is the child at index 1, not 0.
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
        // One second of frames gives the plot page and the bubble time to appear before the
        // switch.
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
        // A single frame must be enough to change the texts that are already open.
        game.Host.Step(1);

        Assert.Equal("Gubbo had a big appetite today,", plot.Shown);
        Assert.Equal("A new day! Time to take good care of Gubbo again.", bubble.Shown);
        Assert.Equal("Feed Gubbo with the food from the fridge", hint.Shown);
        Assert.Equal("Grab", catchLabel.Shown);
        Assert.Equal("Paused", LabelAt(game, "HUD/PausePanel/Window/Title").Shown);
        Assert.Equal("en", game.Host.Host.Store.GetString("lang"));
        // A second store opened on the same folder has to read the saved file, so this proves the
        // choice was written to disk and not only held in memory.
        Assert.Equal("en", new SettingsStore(game.Host.Host.Store.Directory).GetString("lang"));
        // The story itself is unchanged: what the game compares and stores stays Chinese.
        Assert.Equal("今天咕宝的胃口很好，", plot.Text);

        game.Find("HUD/PausePanel/Window/ZhBtn").GetComponent<Button>()!.Click();
        game.Host.Step(1);
        // Switching back works because the Chinese Text was never overwritten by the English.
        Assert.Equal("今天咕宝的胃口很好，", plot.Shown);
        Assert.Equal("暂停", LabelAt(game, "HUD/PausePanel/Window/Title").Shown);
    }
}
