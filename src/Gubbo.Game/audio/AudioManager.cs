/*
 * Plays and stops the scene's sound effects through one shared manager. Awake registers the first
 * copy in instance and fills the clip table; after that the play and stop methods check the sound
 * switch and return early when it is off. OpenSources and CloseSources set the listed sources'
 * Enabled flag without asking the switch.
 */
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The game scene's one entry point for sound effects; every playback obeys the game
/// manager's sound-effects switch.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;
    public Dictionary<SE_Type, AudioClip?> SE_Dic = new();
    [Required] public AudioClip? clickSE_1;
    [Required] public AudioSource? doorSource;
    public AudioSource? thisSource;
    public List<AudioSource> sources = new();

    protected override void Awake()
    {
        // A second copy destroys its own object and leaves the registered one in place, returning
        // before it fills a table.
        if (instance.Exists() && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;

        // Add throws on a key that is already present, so earlier entries are dropped first.
        SE_Dic.Clear();
        SE_Dic.Add(SE_Type.点击音效1, clickSE_1);
        thisSource = Owner.GetComponent<AudioSource>();
    }

    // Without a game manager (menu-less test scenes) the stored default, sound on, applies.
    private static bool SoundOn => !GameManager.instance.Exists() || GameManager.instance.soundSwtich;

    /// <summary>
    /// Logs a line for each refused call; the door methods ask SoundOn directly and log nothing.
    /// </summary>
    private bool Muted()
    {
        if (SoundOn) return false;
        Log.Info("已关闭音效");
        return true;
    }

    public void PlayVoiceByClip(AudioClip clip, bool isLoop)
    {
        if (Muted()) return;
        PlayOn(thisSource, clip, isLoop);
    }

    public void PlayVoiceByClip(AudioClip clip, AudioSource playSource, bool isLoop)
    {
        if (Muted()) return;
        PlayOn(playSource, clip, isLoop);
    }

    private static void PlayOn(AudioSource? source, AudioClip clip, bool isLoop)
    {
        if (source == null) return;
        source.Loop = isLoop;
        source.Clip = clip;
        source.Play();
    }

    public void PlayVoiceByType(SE_Type type, bool isLoop)
    {
        if (Muted() || thisSource == null) return;
        thisSource.Loop = isLoop;
        // A type with no entry or a null clip plays nothing, though Loop has been set by then.
        if (SE_Dic.TryGetValue(type, out var clip) && clip != null) thisSource.PlayOneShot(clip);
    }

    public void StopVoice()
    {
        if (Muted()) return;
        thisSource?.Stop();
    }

    public void DoorSoundOn()
    {
        if (SoundOn) doorSource?.Play();
    }

    public void DoorSoundOff()
    {
        if (SoundOn) doorSource?.Stop();
    }

    public void OpenSources()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Enabled = true;
    }

    public void CloseSources()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Enabled = false;
    }
}
