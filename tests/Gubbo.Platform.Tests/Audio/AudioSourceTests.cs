/*
 * Checks AudioSource playback rules without real sound: the test host's audio backend records each
 * call as an event and can tell whether a source is audible. Build supplies the host, a source and
 * that recorder. The tests keep two things apart, whether a source is playing and whether it can
 * be heard, because disabling changes only the second.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The clips are only a name and a length in seconds; those lengths decide when playback that
    /// does not loop ends.
    /// </summary>
    private static readonly AudioClip Door = new("sounds/door.wav", 2f);
    private static readonly AudioClip Click = new("sounds/click.wav", 0.2f);

    private static (TestHost T, AudioSource Source, RecordingAudioBackend Rec) Build()
    {
        var t = new TestHost();
        var s = t.Obj("Speaker").AddComponent<AudioSource>();
        t.Begin();
        return (t, s, (RecordingAudioBackend)t.Host.Audio);
    }

    [Fact]
    public void A_one_shot_plays_over_a_looping_clip_without_replacing_it()
    {
        var (t, s, rec) = Build();
        using var _ = t;
        s.Clip = Door;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Click);
        s.PlayOneShot(Click);       // two quick clicks overlap
        // At 60 frames a second this is 5 s, against lengths of 2 s and 0.2 s, so only looping can
        // keep the source playing.
        t.Frames(300);               // long past both lengths

        Assert.Same(Door, s.Clip);
        Assert.True(s.IsPlaying);
        Assert.True(rec.IsAudible(s));
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.OneShot, AudioEventKind.OneShot },
            rec.Events.Select(e => e.Kind));
        Assert.Equal("sounds/door.wav", rec.Events[0].Clip);
        Assert.True(rec.Events[0].Loop);
        Assert.False(rec.Events[1].Loop);
    }

    [Fact]
    public void A_disabled_source_is_silent_but_keeps_its_clip_and_playback()
    {
        var (t, s, rec) = Build();
        using var _ = t;
        s.Clip = Door;
        s.Loop = true;
        s.Play();

        s.Enabled = false;
        s.PlayOneShot(Click);       // dropped: a disabled source plays nothing
        t.Frames(10);
        Assert.False(rec.IsAudible(s));
        Assert.True(s.IsPlaying);
        Assert.Same(Door, s.Clip);
        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.OneShot);

        s.Enabled = true;
        Assert.True(rec.IsAudible(s));
        // Enabling makes the running clip audible again without a second Play, so the backend
        // still has a single Play event.
        Assert.Equal(1, rec.Events.Count(e => e.Kind == AudioEventKind.Play));
    }

    [Fact]
    public void Play_while_disabled_starts_muted_and_enabling_makes_it_heard()
    {
        var (t, s, rec) = Build();
        using var _ = t;
        s.Enabled = false;
        s.Clip = Door;
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.False(rec.IsAudible(s));
        s.Enabled = true;
        Assert.True(rec.IsAudible(s));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_after_its_length_and_stop_ends_a_loop()
    {
        var (t, s, rec) = Build();
        using var _ = t;
        s.Clip = Click;
        s.Play();
        t.Frames(6);                 // 0.1 s
        Assert.True(s.IsPlaying);
        // 18 frames in all make 0.3 s, past the click's 0.2 s.
        t.Frames(12);
        Assert.False(s.IsPlaying);

        s.Clip = Door;
        s.Loop = true;
        s.Play();
        // 10 s is five times the door clip's length, so only Stop can end it.
        t.Frames(600);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, rec.Events[^1].Kind);
    }
}
