/*
 * Drives the pause panel of a two-scene game through its buttons and checks what they leave
 * behind. Each test gets its game from PausedGame, then clicks and compares the manager's flags,
 * the stored ints, the label texts and the time scale. Retry and home replace the scene, so those
 * tests step one frame and fetch the rig from the host again, because the old one belongs to the
 * game that was left. The store outlives a scene change, which is how a switch flipped in the game
 * shows up elsewhere.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class SettingPanelTests : IDisposable
{
    private readonly TwoSceneGame _g = new();

    public void Dispose() => _g.Dispose();

    private GameRig PausedGame()
    {
        _g.Load("GameScene");
        var game = _g.Game!;
        game.Pause(_g.Host);
        _g.Host.Frames(1);
        return game;
    }

    [Theory]
    [InlineData(null, "开")]
    [InlineData(0, "关")]
    [InlineData(7, "关")]
    public void The_panel_shows_the_game_managers_settings(int? stored, string text)
    {
        // Values go into the store before the scene loads. Null writes nothing and so tests the
        // default, which is on; 7 must show 关 just as 0 does, so being nonzero is not enough to
        // count as on.
        if (stored is int v)
        {
            _g.Host.Store.SetInt("voiceSwtich", v);
            _g.Host.Store.SetInt("soundSwtich", v);
        }
        var game = PausedGame();
        Assert.Equal(text, game.VoiceText.Text);
        Assert.Equal(text, game.SoundText.Text);
    }

    [Fact]
    public void Toggles_change_the_running_game_and_the_store()
    {
        var game = PausedGame();
        game.SoundBtn2.Click();
        Assert.False(game.Gm.soundSwtich);
        Assert.Equal(0, _g.Host.Store.GetInt("soundSwtich", -1));
        Assert.Equal("关", game.SoundText.Text);

        // Both buttons flip the same flag, so three clicks go off, on, off and end switched off.
        game.VoiceBtn1.Click();
        game.VoiceBtn2.Click();
        game.VoiceBtn1.Click();
        Assert.False(game.Gm.voiceSwtich);
        Assert.Equal(0, _g.Host.Store.GetInt("voiceSwtich", -1));
        Assert.Equal("关", game.VoiceText.Text);
    }

    [Fact]
    public void Switching_sound_off_clicks_and_switching_it_on_is_silent()
    {
        var game = PausedGame();
        int Clicks()
        {
            int n = 0;
            foreach (var e in _g.T.Audio.Events)
                if (e.Kind == AudioEventKind.OneShot && e.Source == game.ClickSource) n++;
            return n;
        }

        // The click that turns sound off is still heard (1). The voice click after it is silent,
        // and so is the one turning sound back on, so the count only reaches 2 with the last voice
        // click.
        game.SoundBtn1.Click();
        Assert.Equal(1, Clicks());
        game.VoiceBtn1.Click();
        game.SoundBtn2.Click();
        Assert.Equal(1, Clicks());
        Assert.True(game.Gm.soundSwtich);
        game.VoiceBtn2.Click();
        Assert.Equal(2, Clicks());
    }

    [Fact]
    public void Retry_while_paused_starts_the_new_game_at_full_speed()
    {
        var game = PausedGame();
        Assert.Equal(0f, _g.Host.Time.TimeScale);
        game.RetryBtn.Click();
        _g.Host.Frames(1);
        Assert.Equal(1f, _g.Host.Time.TimeScale);
        // Retry builds a new rig, and the static manager instance must now be the new game's, not
        // the one left behind.
        Assert.NotSame(game, _g.Game);
        Assert.Same(_g.Game!.Gm, GameManager.instance);
    }

    [Fact]
    public void Close_resumes_and_hides_the_panel()
    {
        var game = PausedGame();
        game.CloseBtn.Click();
        Assert.Equal(1f, _g.Host.Time.TimeScale);
        Assert.False(game.PausePanel.ActiveSelf);
    }

    [Fact]
    public void A_setting_changed_while_paused_reaches_the_menu_after_home()
    {
        var game = PausedGame();
        game.VoiceBtn1.Click();
        game.SoundBtn1.Click();
        game.HomeBtn.Click();
        _g.Host.Frames(1);

        var menu = _g.Menu!;
        Assert.False(menu.Menu.voiceSwtich);
        Assert.False(menu.Menu.soundSwtich);
        Assert.Equal("关", menu.VoiceText.Text);
        Assert.Equal("关", menu.SoundText.Text);
        // Home while paused keeps the frozen clock; the menu runs with what it inherits.
        Assert.Equal(0f, _g.Host.Time.TimeScale);
    }

    [Fact]
    public void A_setting_changed_while_paused_is_shown_by_the_panel_after_retry()
    {
        var game = PausedGame();
        game.SoundBtn1.Click();
        game.RetryBtn.Click();
        _g.Host.Frames(1);

        var again = _g.Game!;
        Assert.NotSame(game, again);
        again.Pause(_g.Host);
        _g.Host.Frames(1);
        Assert.Equal("关", again.SoundText.Text);
        Assert.Equal("开", again.VoiceText.Text);
    }

    [Fact]
    public void Coming_back_from_the_game_reports_the_menu_again()
    {
        _g.Load("MenuScene");
        _g.Menu!.StartBtn.Click();
        _g.Host.Frames(1);
        PausedGame().HomeBtn.Click();
        _g.Host.Frames(1);

        var states = new List<string>();
        foreach (var l in _g.Host.Log.Lines) if (l.Kind == "screen") states.Add(l.Text);
        // PausedGame loads the game scene again after the start button was clicked, yet a single
        // "2" is expected between the two menu reports.
        Assert.Equal(["1", "2", "1"], states);
    }
}
