using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

/// <summary>The pause panel's sound switch on the shipped game scene, against the HUD's stick and the
/// game's sound manager.</summary>
public sealed class PauseSoundSceneTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 4);

    public PauseSoundSceneTests() => _game.Host.Step(2);

    public void Dispose() => _game.Dispose();

    private int Clicks()
    {
        int n = 0;
        foreach (var e in ((RecordingAudioBackend)_game.Host.Host.Audio).Events)
            if (e.Kind == AudioEventKind.OneShot && e.Clip == "sounds/click.wav") n++;
        return n;
    }

    [Fact]
    public void Sound_switched_off_while_paused_stays_off_after_resuming_and_a_held_stick_keeps_its_steps()
    {
        var hud = _game.Find("HUD").GetComponent<GamePlayPanel>()!;
        var panel = _game.Find("HUD/PausePanel").GetComponent<SettingPanel>()!;
        var feet = GameManager.instance!.player!.thisSource!;

        hud.JoystickDown();
        Assert.True(feet.Enabled);
        hud.pauseBtn!.Click();
        _game.Host.Step(1);
        Assert.Equal(0f, _game.Host.Host.Time.TimeScale);
        int before = Clicks();

        panel.soundBtn1!.Click();
        Assert.Equal(before + 1, Clicks());
        Assert.Equal("关", panel.soundText!.Text);
        panel.closeBtn!.Click();
        _game.Host.Step(1);
        Assert.Equal(before + 1, Clicks());
        Assert.Equal(1f, _game.Host.Host.Time.TimeScale);
        Assert.False(panel.Owner.ActiveSelf);

        // The step sound already running goes on until the stick is let go, and does not come back.
        Assert.True(feet.Enabled);
        hud.JoystickUp();
        Assert.False(feet.Enabled);
        hud.JoystickDown();
        Assert.False(feet.Enabled);
        hud.pauseBtn.Click();
        Assert.Equal(before + 1, Clicks());
        Assert.Equal(0, _game.Host.Host.Store.GetInt("soundSwtich", -1));
    }
}
