using Xunit;

namespace Gubbo.Game.Tests.Hud;

/// <summary>The HUD's fixed captions follow the chosen language; the story's own texts stay as written.</summary>
public class HudLanguageTests
{
    [Theory]
    [InlineData("zh", "暂停", "游戏结束")]
    [InlineData("en", "Pause", "Game over")]
    public void Captions_follow_the_stored_language(string lang, string pause, string gameOver)
    {
        using var game = new ShippedGameScene(seed: 3, s => s.SetString("lang", lang));
        game.Host.Step(2);
        var hud = GameManager.instance!.gamePlayPanel!;
        Assert.Equal(pause, hud.pauseBtn!.Owner.FindChild("Label")!.GetComponent<Gubbo.Platform.Label>()!.Text);
        hud.GameOverShow();
        game.Host.Step(1);
        Assert.Equal(gameOver, game.Find("HUD/GameOverPanel/Title").GetComponent<Gubbo.Platform.Label>()!.Text);
        // Mission names are the story's and stay Chinese.
        Assert.Equal("1.填饱咕宝的肚子", hud.messionListT!.Owner.GetChild(1).GetComponent<Gubbo.Platform.Label>()!.Text);
    }
}
