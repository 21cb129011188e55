namespace Gubbo.Platform;

/// <summary>Plays clips through the host's audio backend. A disabled source is silent but keeps its
/// state (clip, looping, playing), so enabling it again makes a running loop audible.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    /// <summary>Starts the clip when the source becomes active and enabled.</summary>
    public bool PlayOnAwake;

    public bool IsPlaying => Host.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null) return;
        // The trace tells what is heard: a loop started on a disabled source shows when it is enabled.
        if (IsActiveAndEnabled) Log.Event("sound", Clip.Path);
        Host.Audio.Play(this, Clip, Loop, Volume);
        if (!IsActiveAndEnabled) Host.Audio.SetMuted(this, true);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, without replacing it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Log.Event("sound", clip.Path);
        Host.Audio.PlayOneShot(this, clip, Volume * volumeScale);
    }

    public void Stop() => Host.Audio.Stop(this);

    protected override void OnEnable()
    {
        Host.Audio.SetMuted(this, false);
        if (PlayOnAwake && !IsPlaying) Play();
        else if (IsPlaying && Clip != null) Log.Event("sound", Clip.Path);
    }

    protected override void OnDisable() => Host.Audio.SetMuted(this, true);

    protected override void OnDestroy()
    {
        Host.Audio.Stop(this);
        Host.Audio.Forget(this);
    }
}

/// <summary>Turns the audio model into sound. The desktop has a real one; tests record.</summary>
public interface IAudioBackend : IDisposable
{
    float MasterVolume { get; set; }
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void SetMuted(AudioSource source, bool muted);
    bool IsPlaying(AudioSource source);
    /// <summary>Once per frame with unscaled seconds.</summary>
    void Update(float dt);
    /// <summary>The source is destroyed (alone or with its scene): nothing kept for it may hold it,
    /// or an unloaded scene would stay in memory.</summary>
    void Forget(AudioSource source);
}

public enum AudioEventKind { Play, OneShot, Stop, Mute, Unmute }

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, string Clip, bool Loop);

/// <summary>Records what plays, when and how; keeps play state so IsPlaying answers like a device.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed class State
    {
        public AudioClip? Clip;
        public bool Loop, Playing, Muted;
        public float Left;
    }

    private readonly Dictionary<AudioSource, State> _states = new();
    private readonly List<AudioEvent> _events = new();

    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<AudioEvent> Events => _events;

    public void Clear() => _events.Clear();

    private State Get(AudioSource s)
    {
        if (!_states.TryGetValue(s, out var st)) _states[s] = st = new State();
        return st;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        var st = Get(source);
        st.Clip = clip; st.Loop = loop; st.Playing = true; st.Left = clip.Length;
        _events.Add(new AudioEvent(AudioEventKind.Play, source, clip.Path, loop));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) =>
        _events.Add(new AudioEvent(AudioEventKind.OneShot, source, clip.Path, false));

    public void Stop(AudioSource source)
    {
        if (_states.TryGetValue(source, out var st) && st.Playing)
        {
            st.Playing = false;
            _events.Add(new AudioEvent(AudioEventKind.Stop, source, st.Clip?.Path ?? "", st.Loop));
        }
    }

    public void SetMuted(AudioSource source, bool muted)
    {
        var st = Get(source);
        if (st.Muted == muted) return;
        st.Muted = muted;
        _events.Add(new AudioEvent(muted ? AudioEventKind.Mute : AudioEventKind.Unmute, source, st.Clip?.Path ?? "", st.Loop));
    }

    public bool IsPlaying(AudioSource source) => _states.TryGetValue(source, out var st) && st.Playing;

    /// <summary>True when the source plays and is not muted.</summary>
    public bool IsAudible(AudioSource source) => _states.TryGetValue(source, out var st) && st.Playing && !st.Muted;

    public void Update(float dt)
    {
        foreach (var st in _states.Values)
        {
            if (!st.Playing || st.Loop || st.Clip == null || st.Clip.Length <= 0) continue;
            st.Left -= dt;
            if (st.Left <= 0) st.Playing = false;
        }
    }

    /// <summary>Drops the play state of a destroyed source. When its scene is being unloaded, the
    /// events of scenes unloaded before it go too: what the last scene played stays readable (a
    /// button that loads a scene clicked first), older scenes are not kept alive by their sources.</summary>
    public void Forget(AudioSource source)
    {
        _states.Remove(source);
        var scene = source.Scene;
        if (!scene.IsUnloading || scene == _purgedFor) return;
        _purgedFor = scene;
        int kept = 0;
        for (int i = 0; i < _events.Count; i++)
            if (!_events[i].Source.Scene.IsUnloaded) _events[kept++] = _events[i];
        _events.RemoveRange(kept, _events.Count - kept);
    }

    private Scene? _purgedFor;

    public void Dispose() => _states.Clear();
}
