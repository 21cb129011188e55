/*
 * Plays clips on a backend opened without a device and checks what it reports as playing while the
 * test feeds it time through Update. The constructor runs a scene holding one audio source, and
 * the play state is asked for by that source. No real time passes, so a clip ends according to the
 * seconds handed over. Dispose shuts the host down, closes the backend and deletes the temporary
 * folder.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The raylib sound backend without a sound device: silent, but it keeps play state like one.</summary>
public sealed class SilentAudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-audio-").FullName;
    private readonly GameHost _host;
    private readonly RaylibAudioBackend _audio;
    private readonly AudioSource _source;

    public SilentAudioTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        var scene = new Scene(_host, "Audio");
        _source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        _host.Run(scene);
        _audio = new RaylibAudioBackend(_host.Assets, _host.Log, openDevice: false);
    }

    public void Dispose()
    {
        _host.Shutdown();
        _audio.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_device_it_logs_once_and_keeps_play_state_by_clip_length()
    {
        // Assert.Single fails on zero matches as well as on two, so the line must appear exactly
        // once.
        Assert.Single(_host.Log.Lines, l => l.Text.StartsWith("sound:"));
        var bell = _host.Assets.Clip("sounds/doorbell.wav");
        Assert.True(bell.Length > 1f);
        _audio.Play(_source, bell, loop: false, volume: 1f);
        _audio.Update(bell.Length * 0.5f);
        Assert.True(_audio.IsPlaying(_source));
        // Half a length plus a whole one makes 1.5 lengths, which is past the end whatever the
        // bell's real length is.
        _audio.Update(bell.Length);
        Assert.False(_audio.IsPlaying(_source));

        _audio.Play(_source, _host.Assets.Clip("sounds/footsteps.wav"), loop: true, volume: 1f);
        _audio.Update(10f);
        Assert.True(_audio.IsPlaying(_source), "a loop ends only when stopped");
        _audio.Stop(_source);
        Assert.False(_audio.IsPlaying(_source));
    }

    [Fact]
    public void It_takes_over_what_the_previous_backend_was_playing()
    {
        var recording = new RecordingAudioBackend();
        var loop = _host.Assets.Clip("sounds/footsteps.wav");
        _source.Clip = loop;
        _source.Loop = true;
        recording.Play(_source, loop, true, 1f);
        _audio.TakeOver(recording, _host.Scene);
        Assert.True(_audio.IsPlaying(_source));
    }

    [Fact]
    public void Calls_after_disposal_are_ignored()
    {
        _audio.Dispose();
        _audio.Play(_source, _host.Assets.Clip("sounds/click.wav"), false, 1f);
        _audio.PlayOneShot(_source, _host.Assets.Clip("sounds/click.wav"), 1f);
        _audio.Update(0.1f);
        // The fixture's own Dispose closes the backend once more after this, so three calls in all
        // must pass without throwing.
        _audio.Dispose();
        Assert.False(_audio.IsPlaying(_source));
    }
}
