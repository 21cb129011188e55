using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Gubbo.Platform;

/// <summary>Base of every behaviour bound to a scene object. Callbacks run on the main thread in scene
/// order: Awake once when created, OnEnable/OnDisable with activation, Start before the first Update,
/// Update every frame (while it wants one, see WantsUpdate), FixedUpdate every physics step, then
/// trigger, contact and pointer hooks. A frame visits only the components that are active and enabled
/// and have work in a callback.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _owner;

    /// <summary>The object this component is bound to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Scene Scene => Owner.Scene;
    public GameHost Host => Owner.Scene.Host;

    /// <summary>The game clock (scaled time, frame delta, time scale).</summary>
    protected Clock Time => Owner.Scene.Host.Time;
    protected GameLog Log => Owner.Scene.Host.Log;

    public bool IsAlive { get; private set; } = true;
    internal bool Awoken { get; private set; }

    internal bool Started
    {
        get => _started;
        set
        {
            if (_started == value) return;
            _started = value;
            _owner?.Scene.Track(this);
        }
    }
    private bool _started;

    /// <summary>Whether Update has work to do. A component at rest (a door that is not swinging) clears
    /// it, so frames pass it by, and sets it again when something sets it going (see also
    /// <see cref="OnMoved"/>); Start runs either way, and a copy starts with it set.</summary>
    protected bool WantsUpdate
    {
        get => !_resting;
        set
        {
            if (_resting != value) return;
            _resting = !value;
            _owner?.Scene.Track(this);
        }
    }
    private bool _resting;
    internal bool UpdateWanted => !_resting;

    // Where the scene keeps this component: its key in scene order (OrderPass tells which ordering of
    // the scene it belongs to; -1 for none) and the frame lists it is on.
    internal long OrderKey;
    internal int OrderPass = -1;
    internal FrameLists Lists;
    // The frame pass that last visited it, so a pass that goes round again after a re-order skips it.
    internal int VisitedIn;

    /// <summary>Enabled flag; a disabled component gets no frame callbacks (colliders and audio sources
    /// use it as their on/off switch).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.MarkChanged();
            _owner?.Scene.Track(this);
            if (_owner == null || !_owner.ActiveInHierarchy || !IsAlive) return;
            if (value) RaiseEnable(); else RaiseDisable();
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => _owner != null && IsAlive && _enabled && _owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _owner = owner;
    public bool IsAttached => _owner != null;

    /// <summary>A field-by-field copy for <see cref="Scene.Instantiate"/>, not yet attached or created.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c.IsAlive = true;
        c.Awoken = false;
        c._started = false;
        c.OrderPass = -1;
        c.Lists = FrameLists.None;
        c.VisitedIn = 0;
        c._resting = false;
        c.OnCloned();
        return c;
    }

    /// <summary>Lets a copy drop state that must not be shared with its original.</summary>
    internal virtual void OnCloned() { }

    internal void RaiseAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Awake();
    }

    internal void RaiseEnable()
    {
        if (!Awoken) RaiseAwake();
        OnEnable();
    }

    internal void RaiseDisable() => OnDisable();

    internal void RaiseDestroy()
    {
        OnDestroy();
        IsAlive = false;
    }

    /// <summary>Creation. Runs for every component when its scene is loaded, active or not.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>Another collider began to overlap a trigger volume that involves this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A non-trigger contact began / lasts (called every physics step while touching).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }

    /// <summary>Checked by the scene loader once every reference is bound; add one message per fault
    /// (the loader prefixes the component's file:line).</summary>
    public virtual void OnValidate(List<string> errors) { }

    /// <summary>Called when the object's pose was set by code (bodies teleport on it).</summary>
    internal virtual void OnTransformChanged() { }

    /// <summary>The object's world pose changed: moved by physics, by code, or along with something above
    /// it. Lets a component whose work depends only on where its object is rest in between.</summary>
    protected virtual void OnMoved() { }

    internal void RaiseMoved()
    {
        if (Awoken && IsAlive) OnMoved();
    }

    /// <summary>The per-frame callbacks this component's class overrides, so that a frame visits only
    /// the components with work in them.</summary>
    internal ComponentCallbacks Callbacks => _callbacks ??= CallbackTable.Of(GetType());
    private ComponentCallbacks? _callbacks;

    // ---- timed sequences and delayed calls ----

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait and
    /// stops when the object is deactivated or destroyed. Yield <c>null</c> for one frame or a
    /// <see cref="WaitSeconds"/> for scaled game time.</summary>
    public Sequence StartSequence(IEnumerator routine) => Owner.Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => Owner.Scene.Sequences.Stop(sequence);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time,
    /// as a sequence owned by this component (stopped with it). Pass a cached delegate to keep it
    /// allocation-free.</summary>
    public void CallLater(Action action, float delay) => Owner.Scene.Sequences.StartCall(this, action, delay);

    public void StopAllSequences() => Owner.Scene.Sequences.StopOwnedBy(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method == null)
        {
            Log.Error($"{GetType().Name}.{methodName}: no such method to invoke");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        StartSequence(DelayedCall(action, delay));
    }

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Path}:{GetType().Name}";
}

/// <summary>The scene's frame lists a component is on.</summary>
[Flags]
internal enum FrameLists : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    Input = 8,
}

[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    Collision = 8,
    Moved = 16,
}

internal static class CallbackTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentCallbacks> Known = new();

    public static ComponentCallbacks Of(Type type) => Known.GetOrAdd(type, Find);

    private static ComponentCallbacks Find(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Start")) result |= ComponentCallbacks.Start;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "FixedUpdate")) result |= ComponentCallbacks.FixedUpdate;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision)) || Overrides(type, "OnCollisionStay", typeof(Collision)))
            result |= ComponentCallbacks.Collision;
        if (Overrides(type, "OnMoved")) result |= ComponentCallbacks.Moved;
        return result;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, parameters);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

public static class ComponentExtensions
{
    /// <summary>True for a live component; a destroyed one counts as absent.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && c.IsAlive;

    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o is not null && o.IsAlive;
}
