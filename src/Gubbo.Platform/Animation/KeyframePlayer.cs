/*
 * Drives child objects from a clip's keyframes. Play resets the time and the event index, has Bind
 * turn paths and method names into objects and delegates, and shows the pose at time 0. After that
 * each Update goes through Advance, which applies the pose first and then calls the events that
 * have come due; FinishNow takes the same route in one step.
 */
using System.Numerics;
using System.Reflection;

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

    /// <summary>
    /// The clip whose tracks and events the arrays below match index by index. A null entry there
    /// was not found and is passed over.
    /// </summary>
    private AnimationClip? _bound;
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();
    private IFadable?[] _fadables = Array.Empty<IFadable?>();
    private Action?[] _calls = Array.Empty<Action?>();
    private int _nextEvent;
    // Bumped by Play and FinishNow so an event that restarts or stops the clip ends the running pass.
    private int _generation;

    public void Play()
    {
        _generation++;
        PlayTime = 0f;
        _nextEvent = 0;
        IsPlaying = Clip != null;
        if (!IsPlaying) return;
        Bind();
        // Sets only the pose; an event at time 0 waits for the first Advance.
        ApplyPose(0f);
    }

    /// <summary>Stops where it is; nothing more fires.</summary>
    public void Stop()
    {
        // Also ends a running event pass, so an event that calls Stop keeps later ones from
        // firing.
        _generation++;
        IsPlaying = false;
    }

    /// <summary>Runs the rest of the clip at once: its end pose applies and every remaining event fires once, in order.</summary>
    public void FinishNow()
    {
        if (!IsPlaying || Clip == null) return;
        // Bumped before Advance reads it: when an event calls FinishNow, the inner pass fires the
        // rest and the outer one returns.
        _generation++;
        Advance(Length - PlayTime);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void Update()
    {
        if (IsPlaying && Clip != null) Advance(Time.DeltaTime);
    }

    private void Advance(float dt)
    {
        var clip = Clip!;
        // A clip swapped during play is bound here, but PlayTime and _nextEvent carry over; only
        // Play starts from the top.
        if (_bound != clip) Bind();
        int gen = _generation;
        PlayTime = MathF.Min(PlayTime + dt, clip.Length);
        ApplyPose(PlayTime);
        var events = clip.Events;
        // Needs events sorted by time, as the first later one ends the loop. From 0.05 with dt
        // 0.2, events at 0.1 and 0.2 both fire, with the pose already at 0.25.
        while (_nextEvent < events.Count && events[_nextEvent].Time <= PlayTime)
        {
            // The index moves on before the call, so a FinishNow inside the event does not fire it
            // again.
            var call = _calls[_nextEvent++];
            call?.Invoke();
            if (gen != _generation) return;
        }
        if (PlayTime >= clip.Length) IsPlaying = false;
    }

    private void ApplyPose(float t)
    {
        var tracks = _bound!.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || !target.IsAlive) continue;
            var tr = tracks[i];
            if (tr.Position.Length > 0) target.LocalPosition = Sample(tr.Position, t);
            // Euler values are blended per component before conversion: 350 to 10 passes through
            // 180, not the short way round.
            if (tr.Rotation.Length > 0) target.LocalRotation = MathX.FromEuler(Sample(tr.Rotation, t));
            if (tr.Opacity.Length > 0 && _fadables[i] is { } f && f.IsAlive) f.Alpha = SampleFloat(tr.Opacity, t);
            if (tr.Active.Length > 0)
            {
                bool on = Step(tr.Active, t);
                if (target.ActiveSelf != on) target.SetActive(on);
            }
        }
    }

    /// <summary>
    /// Paths are looked up only here, so an object added or renamed during play is not picked up
    /// until the next bind.
    /// </summary>
    private void Bind()
    {
        var clip = Clip!;
        _bound = clip;
        _targets = new SceneObject?[clip.Tracks.Count];
        _fadables = new IFadable?[clip.Tracks.Count];
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            _targets[i] = Owner.Find(clip.Tracks[i].Path);
            _fadables[i] = _targets[i] == null ? null : FindFadable(_targets[i]!);
        }
        _calls = new Action?[clip.Events.Count];
        for (int i = 0; i < clip.Events.Count; i++) _calls[i] = FindMethod(Owner, clip.Events[i].Method);
    }

    /// <summary>
    /// Uses the same lookups as Bind, so it reports what playback would skip silently.
    /// </summary>
    public override void OnValidate(List<string> errors)
    {
        if (Clip == null) return;
        foreach (var t in Clip.Tracks)
        {
            var target = Owner.Find(t.Path);
            if (target == null)
                errors.Add($"{Clip.Path}:{t.Line}: track path '{t.Path}' names no object under '{Owner.Path}'");
            else if (t.Opacity.Length > 0 && FindFadable(target) == null)
                errors.Add($"{Clip.Path}:{t.Line}: '{target.Path}' has no Image, Label or PictureRenderer for its opacity track");
        }
        foreach (var e in Clip.Events)
            if (FindMethod(Owner, e.Method) == null)
                errors.Add($"{Clip.Path}:{e.Line}: event method {e.Method}() is not a public parameterless method of a component on '{Owner.Path}'");
    }

    private static IFadable? FindFadable(SceneObject o) =>
        (IFadable?)o.GetComponent<Image>() ?? (IFadable?)o.GetComponent<Label>() ?? o.GetComponent<PictureRenderer>();

    /// <summary>
    /// The first component in order with a matching void method wins; this player is a candidate
    /// too, so an event named Stop can reach its own Stop.
    /// </summary>
    private static Action? FindMethod(SceneObject o, string name)
    {
        foreach (var c in o.Components)
        {
            var m = c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        }
        return null;
    }

    internal override void OnCloned()
    {
        // The copy shares the original's arrays; clearing this forces a new bind before they are
        // used.
        _bound = null;
        _generation = 0;
        IsPlaying = false;
    }

    private static Vector3 Sample(Keyframe<Vector3>[] keys, float t)
    {
        int i = Segment(keys, t, out float f);
        return i < 0 ? keys[0].Value : i >= keys.Length - 1 ? keys[^1].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, f);
    }

    private static float SampleFloat(Keyframe<float>[] keys, float t)
    {
        int i = Segment(keys, t, out float f);
        return i < 0 ? keys[0].Value : i >= keys.Length - 1 ? keys[^1].Value : keys[i].Value + (keys[i + 1].Value - keys[i].Value) * f;
    }

    private static bool Step(Keyframe<bool>[] keys, float t)
    {
        // Holds each key's value until the next key's time, without blending.
        int i = Segment(keys, t, out _);
        return i < 0 ? keys[0].Value : keys[Math.Min(i, keys.Length - 1)].Value;
    }

    // Index of the last key at or before t (-1 before the first) and the fraction towards the next key.
    private static int Segment<T>(Keyframe<T>[] keys, float t, out float fraction)
    {
        fraction = 0f;
        // Reads the first key unchecked, so callers must pass at least one.
        if (t < keys[0].Time) return -1;
        int i = 0;
        while (i + 1 < keys.Length && keys[i + 1].Time <= t) i++;
        // Keys at 0, 1 and 3 with t = 1.5 give index 1 and fraction 0.25; from the last key on,
        // the fraction stays 0.
        if (i + 1 < keys.Length)
        {
            float span = keys[i + 1].Time - keys[i].Time;
            fraction = span > 0f ? (t - keys[i].Time) / span : 1f;
        }
        return i;
    }
}
