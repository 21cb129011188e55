/*
 * Checks how the sound manager obeys the sound switch, using a StoryFixture scene whose audio
 * events and log can be read back. WithSound puts the switch into the settings store before the
 * scene begins; a test then steps one frame and calls the manager directly. Tests that count
 * events clear the list after that frame, so only their own calls are counted.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

public class SoundManagerTests
{
    /// <summary>
    /// The fixture begins the scene in its constructor, so the value has to be stored through the
    /// beforeBegin hook.
    /// </summary>
    private static StoryFixture WithSound(bool on) =>
        new(beforeBegin: t => t.Host.Store.SetInt("soundSwtich", on ? 1 : 0));

    [Fact]
    public void Switched_off_plays_nothing_and_says_so_for_clip_operations_only()
    {
        using var f = WithSound(false);
        f.Frames(1);
        f.T.Audio.Clear();
        f.Audio.PlayVoiceByType(SE_Type.点击音效1, false);
        f.Audio.PlayVoiceByClip(new AudioClip("sounds/x.wav", 1f), false);
        f.Audio.StopVoice();
        f.Audio.DoorSoundOn();
        f.Audio.DoorSoundOff();
        Assert.Empty(f.T.Audio.Events);
        // Five calls give three log lines: the three voice calls write one each, and the two door
        // calls are refused without a word.
        Assert.Equal(3, f.Log.Count("log", "已关闭音效"));
    }

    [Fact]
    public void Clicks_overlap_as_one_shots_and_the_loop_flag_stays_on_the_source()
    {
        using var f = WithSound(true);
        f.Frames(1);
        f.T.Audio.Clear();
        f.Audio.PlayVoiceByType(SE_Type.点击音效1, true);
        f.Audio.PlayVoiceByType(SE_Type.点击音效1, false);
        Assert.Equal(2, f.T.Audio.Events.Count);
        Assert.All(f.T.Audio.Events, e => Assert.Equal(AudioEventKind.OneShot, e.Kind));
        Assert.False(f.ClickSource.Loop);
        f.Audio.PlayVoiceByType(SE_Type.点击音效1, true);
        // The flag follows the latest call, here true, false, true. The clip stays null because
        // one-shots do not assign it to the source.
        Assert.True(f.ClickSource.Loop);
        Assert.Null(f.ClickSource.Clip);
        Assert.Equal(3, f.Log.Count("sound", "sounds/click.wav"));
    }

    [Fact]
    public void The_switch_is_read_at_each_call()
    {
        using var f = WithSound(true);
        f.Frames(1);
        f.Audio.DoorSoundOn();
        Assert.True(f.T.Audio.IsAudible(f.DoorSource));
        f.Gm.soundSwtich = false;
        f.Audio.DoorSoundOff();
        // The stop request is itself ignored while the switch is off, so the bell sounds on until
        // a stop arrives with the switch on.
        Assert.True(f.T.Audio.IsAudible(f.DoorSource));
        f.Gm.soundSwtich = true;
        f.Audio.DoorSoundOff();
        Assert.False(f.T.Audio.IsPlaying(f.DoorSource));
    }

    [Fact]
    public void Sources_switch_together_whatever_the_switch()
    {
        using var f = WithSound(false);
        var a = f.T.Add<AudioSource>("A");
        var b = f.T.Add<AudioSource>("B");
        f.Audio.sources.AddRange(new[] { a, b });
        f.Audio.CloseSources();
        Assert.False(a.Enabled || b.Enabled);
        f.Audio.OpenSources();
        Assert.True(a.Enabled && b.Enabled);
    }

    [Fact]
    public void A_second_sound_manager_removes_itself_silently()
    {
        using var f = new StoryFixture(beforeBegin: t => t.Add<AudioManager>("Extra"));
        f.Frames(1);
        Assert.Same(f.Audio, AudioManager.instance);
        Assert.Null(f.T.Scene.Find("Extra"));
        Assert.DoesNotContain(f.Log.Lines, l => l.Kind == "error");
    }
}
