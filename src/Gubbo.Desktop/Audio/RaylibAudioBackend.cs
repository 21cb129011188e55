/*
 * Drives raylib sounds for audio sources and keeps a play state that also works without a device.
 * The constructor settles once whether a device is open; TryBase then loads a clip's base sound on
 * first use, and Play and PlayOneShot both make aliases of it. Update has to run each frame,
 * because it restarts loops and ends finished clips. Forget and Prune free the aliases of sources
 * that are gone, and Dispose frees the rest before it closes the device.
 */
using Gubbo.Platform;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>Plays the audio model through raylib. Each source has its own voice (an alias of the clip's
/// sound) so sources never cut each other off; one-shots take a free voice from a small pool per clip.
/// Without a sound device everything keeps its play state by the clip lengths and stays silent.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Counted per clip path: when six aliases of one clip are all sounding, the next shot restarts
    /// the first in the pool instead of loading another.
    /// </summary>
    private const int MaxOneShotVoices = 6;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound, Loop, Playing, Muted;
        /// <summary>
        /// Volume keeps the unmuted level, so muting loses nothing. Left is the time still to run,
        /// in the unit of Update's dt, and is counted down just for voices without a sound.
        /// </summary>
        public float Volume = 1f, Left;
    }

    private readonly GameLog _log;
    private readonly AssetStore _assets;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    /// <summary>
    /// Base sounds by clip path. The aliases in _voices and _oneShots share their sample data, so a
    /// base must outlive its aliases.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly HashSet<string> _failed = new();
    private readonly Dictionary<string, List<Sound>> _oneShots = new();
    private float _master = 1f;
    private bool _disposed;

    /// <param name="openDevice">False keeps it silent without trying the sound card (tests).</param>
    public RaylibAudioBackend(AssetStore assets, GameLog log, bool openDevice = true)
    {
        _assets = assets;
        _log = log;
        if (!openDevice || !LooksLikeSoundIsAvailable())
        {
            log.Info("sound: no audio device found, running silently");
            return;
        }
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) log.Info("sound: audio device did not open, running silently");
    }

    /// <summary>
    /// Fixed once the constructor ends. While it is false TryBase refuses every clip, no voice gets
    /// a sound, and Update counts time instead.
    /// </summary>
    public bool DeviceReady { get; }

    // Opening ALSA on a machine without sound hardware prints dozens of lines; skip the attempt there.
    private static bool LooksLikeSoundIsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // On Linux one sign is enough: an entry in /dev/snd, an ALSA configuration, or a
        // PulseAudio or PipeWire socket in the runtime folder.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            // The clamped value is kept without a device too: setting 1.5 reads back as 1.
            _master = Math.Clamp(value, 0f, 1f);
            if (DeviceReady && !_disposed) Raylib.SetMasterVolume(_master);
        }
    }

    private bool TryBase(AudioClip clip, out Sound sound)
    {
        sound = default;
        if (!DeviceReady || _disposed || !clip.Exists || !clip.Readable) return false;
        if (_sounds.TryGetValue(clip.Path, out sound)) return true;
        // A path that failed once is not tried again, so repeated plays neither reread the file
        // nor log the error each time.
        if (_failed.Contains(clip.Path)) return false;
        sound = Raylib.LoadSound(_assets.FullPath(clip.Path));
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(clip.Path);
            _log.Error($"{clip.Path}: sound cannot be read, playing silence");
            return false;
        }
        _sounds[clip.Path] = sound;
        return true;
    }

    private Voice Get(AudioSource s)
    {
        if (!_voices.TryGetValue(s, out var v)) _voices[s] = v = new Voice();
        return v;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (_disposed) return;
        var v = Get(source);
        // An alias is tied to one clip, so a change of clip frees it first. The same clip keeps
        // its alias, and PlaySound below starts it from the beginning.
        if (v.HasSound && v.Clip != clip)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.HasSound = false;
        }
        // Set before a sound is sought, so IsPlaying turns true even when the clip stays silent.
        v.Clip = clip; v.Loop = loop; v.Volume = volume; v.Playing = true; v.Left = clip.Length;
        if (!v.HasSound && TryBase(clip, out var b))
        {
            v.Sound = Raylib.LoadSoundAlias(b);
            v.HasSound = true;
        }
        if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, v.Muted ? 0f : volume);
            Raylib.PlaySound(v.Sound);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (_disposed || !TryBase(clip, out var b)) return;
        if (!_oneShots.TryGetValue(clip.Path, out var pool)) _oneShots[clip.Path] = pool = new List<Sound>();
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < pool.Count; i++)
            if (!Raylib.IsSoundPlaying(pool[i])) { voice = pool[i]; found = true; break; }
        if (!found)
        {
            if (pool.Count < MaxOneShotVoices) { voice = Raylib.LoadSoundAlias(b); pool.Add(voice); }
            else voice = pool[0];
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var v)) return;
        v.Playing = false;
        if (v.HasSound) Raylib.StopSound(v.Sound);
    }

    public void SetMuted(AudioSource source, bool muted)
    {
        if (_disposed) return;
        var v = Get(source);
        // Remembered even when the source has no sound yet; Play reads it when it sets the volume.
        v.Muted = muted;
        if (v.HasSound) Raylib.SetSoundVolume(v.Sound, muted ? 0f : v.Volume);
    }

    public bool IsPlaying(AudioSource source) => _voices.TryGetValue(source, out var v) && v.Playing;

    public void Update(float dt)
    {
        if (_disposed) return;
        foreach (var v in _voices.Values)
        {
            if (!v.Playing) continue;
            if (v.HasSound)
            {
                // Raylib stops a sound at its end, so a loop is started again by the first Update
                // that finds it stopped.
                if (Raylib.IsSoundPlaying(v.Sound)) continue;
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else v.Playing = false;
            }
            else if (!v.Loop && v.Clip != null)
            {
                // Silent clip: a length of 0.5 with dt 0.2 leaves 0.3, 0.1, then -0.1, and ends on
                // the third update. A silent loop skips this and plays until Stop.
                v.Left -= dt;
                if (v.Left <= 0f) v.Playing = false;
            }
        }
    }

    public void Forget(AudioSource source)
    {
        if (!_voices.Remove(source, out var v) || !v.HasSound || _disposed) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>Forgets the voices of sources that no longer exist (after a scene change).</summary>
    public void Prune()
    {
        // Dead sources are gathered first and removed after the loop, so the dictionary is not
        // changed while it is read; with none dead, no list is made.
        List<AudioSource>? dead = null;
        foreach (var (s, v) in _voices)
        {
            if (s.IsAlive) continue;
            (dead ??= new List<AudioSource>()).Add(s);
            if (v.HasSound) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        }
        if (dead != null) foreach (var s in dead) _voices.Remove(s);
    }

    /// <summary>Takes over what another backend was playing (the host starts with a recording one).</summary>
    public void TakeOver(IAudioBackend previous, Scene? scene)
    {
        if (scene == null) return;
        var sources = new List<AudioSource>();
        scene.FindComponents(sources);
        foreach (var s in sources)
        {
            if (s.Clip == null || !previous.IsPlaying(s)) continue;
            // Muting comes before Play, which then starts a disabled source at volume 0 rather
            // than letting it be heard briefly.
            SetMuted(s, !s.IsActiveAndEnabled);
            Play(s, s.Clip, s.Loop, s.Volume);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!DeviceReady) return;
        // Aliases go before the base sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values)
            if (v.HasSound) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var pool in _oneShots.Values)
            foreach (var s in pool) Raylib.UnloadSoundAlias(s);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear(); _oneShots.Clear(); _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
