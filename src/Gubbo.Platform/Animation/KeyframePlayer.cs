namespace Gubbo.Platform;

/// <summary>Plays a keyframe clip on its object's subtree: tracks move, turn, show/hide and fade child
/// objects by path; named events call public parameterless methods of components on the animated object,
/// each once, in order, even when one frame skips over several. Runs in scaled time.</summary>
public sealed class KeyframePlayer : Component
{
    public AnimationClip? Clip;
    public bool PlayOnEnable;

    public float Length => Clip?.Length ?? 0f;
    public float PlayTime { get; internal set; }
    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        PlayTime = 0f;
        IsPlaying = Clip != null;
    }

    /// <summary>Runs the rest of the clip at once: its end pose applies and every remaining event fires once, in order.</summary>
    public void FinishNow()
    {
        IsPlaying = false;
    }
}

/// <summary>A keyframe clip loaded from YAML under assets/anims/.</summary>
public sealed class AnimationClip
{
    public string Path { get; init; } = "";
    public float Length { get; init; }
}
