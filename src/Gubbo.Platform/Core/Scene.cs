using System.Numerics;
using System.Reflection;

namespace Gubbo.Platform;

/// <summary>A loaded scene: its object tree, its physics world, UI event system, timed sequences and
/// tweens. The host steps it one frame at a time.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private int _passes;

    public Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Sequences = new SequenceRunner(host.Log);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public GameHost Host { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    /// <summary>Intensity of the ambient light (the renderer's ambient term follows it).</summary>
    public float AmbientIntensity { get; set; } = 1f;
    public bool IsRunning { get; private set; }
    /// <summary>True once every component active at the first frame has had its Start.</summary>
    public bool StartPassDone { get; private set; }
    /// <summary>Raised once, after the Start calls of the first frame and before its first physics
    /// step: the world is set up and nothing has moved yet.</summary>
    public event Action? FirstStartsDone;
    public bool IsUnloaded { get; private set; }
    /// <summary>From the start of the unload: its objects are being destroyed along with it.</summary>
    public bool IsUnloading { get; private set; }
    /// <summary>Bumped on every pose change made by code; lets caches notice movement cheaply.</summary>
    public long TransformVersion { get; internal set; }
    /// <summary>What <see cref="SceneObject.ChangeStamp"/> marks a change with. A reader that wants to know
    /// what changed since it last looked calls <see cref="NextChangeEpoch"/> and keeps the value.</summary>
    public long ChangeEpoch { get; private set; } = 1;

    /// <summary>Returns the current epoch and starts a new one: changes stamped up to the returned value
    /// happened before this call.</summary>
    public long NextChangeEpoch() => ChangeEpoch++;

    /// <summary>The first active camera marked main, else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            EnsureOrder();
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.IsMain) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Every live canvas in scene order.</summary>
    internal IReadOnlyList<Canvas> Canvases
    {
        get { EnsureOrder(); return _canvases; }
    }

    /// <summary>Every live component in scene order (depth first, components in order).</summary>
    public IReadOnlyList<Component> OrderedComponents
    {
        get { EnsureOrder(); return _ordered; }
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent == null) AddRoot(obj); else parent.AttachChildAtLoad(obj);
        if (IsRunning) obj.RefreshActivation();
        return obj;
    }

    /// <summary>Finds an object by its path from the scene root ("House/Kitchen/Fridge").</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
        {
            if (r.Name != parts[0] || !r.IsAlive) continue;
            return parts.Length == 1 ? r : r.Find(parts[1]);
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        EnsureOrder();
        for (int i = 0; i < _ordered.Count; i++) if (_ordered[i] is T t && _ordered[i].IsAlive) return t;
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        EnsureOrder();
        for (int i = 0; i < _ordered.Count; i++) if (_ordered[i] is T t && _ordered[i].IsAlive) into.Add(t);
    }

    // ---- copying ----

    /// <summary>Copies <paramref name="original"/> with its subtree and components under
    /// <paramref name="parent"/>, keeping its local pose. References that point inside the copied subtree
    /// are re-pointed at the copies.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, parent, map);
        foreach (var (src, dst) in map)
            if (src is Component && dst is Component c) RemapFields(c, map);
        if (IsRunning)
        {
            var comps = new List<Component>();
            copy.GetComponentsInChildren(comps);
            foreach (var c in comps) c.RaiseAwake();
            copy.RefreshActivation();
        }
        return copy;
    }

    private SceneObject CloneTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(this, src.Name);
        map[src] = dst;
        if (parent == null) AddRoot(dst); else parent.AttachChildAtLoad(dst);
        dst.SetLocalPose(src.LocalPosition, src.LocalRotation);
        dst.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) dst.SetActiveSelfAtLoad(false);
        foreach (var c in src.Components)
        {
            var cc = c.CloneForCopy();
            map[c] = cc;
            dst.AttachComponentAtLoad(cc);
        }
        foreach (var child in src.Children) CloneTree(child, dst, map);
        return dst;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                if (v == null) continue;
                if (v is EventHook hook)
                {
                    f.SetValue(c, hook.CopyFor(map));
                }
                else if (v is SceneObject or Component)
                {
                    if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
                }
                else if (v is System.Collections.IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var fresh = (System.Collections.IList)Activator.CreateInstance(f.FieldType)!;
                    foreach (var item in list) fresh.Add(item != null && map.TryGetValue(item, out var mi) ? mi : item);
                    f.SetValue(c, fresh);
                }
            }
        }
    }

    // ---- lifecycle ----

    /// <summary>Starts the scene: every component is created (Awake, active or not), then the active
    /// ones are enabled.</summary>
    public void Begin()
    {
        if (IsRunning) return;
        IsRunning = true;
        EnsureOrder();
        var all = new List<Component>(_ordered);
        foreach (var c in all) c.RaiseAwake();
        foreach (var r in _roots.ToArray()) r.RefreshActivation();
    }

    internal void DestroyLater(SceneObject o)
    {
        if (o.DestroyPending || !o.IsAlive) return;
        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    /// <summary>One frame: starts, fixed steps with physics, pointer events, Update, sequences, tweens,
    /// then end-of-frame destruction.</summary>
    internal void Frame(int fixedSteps, float dt)
    {
        RunStarts();
        if (!StartPassDone)
        {
            StartPassDone = true;
            var started = FirstStartsDone;
            FirstStartsDone = null;
            started?.Invoke();
        }
        HandleInput();
        for (int s = 0; s < fixedSteps; s++)
        {
            EnsureOrder();
            Visit(_fixedUpdaters, FrameLists.FixedUpdate);
            Physics.Step(Clock.FixedStep);
        }
        Ui.ProcessInput(Host.Input);
        EnsureOrder();
        // A component woken by an earlier one's Update starts and updates in this pass; one without Start
        // or Update is marked started by the next frame's start pass, before anything asks.
        Visit(_updaters, FrameLists.Update);
        Sequences.Tick(dt);
        Tweens.Tick(dt);
        Ui.UpdateOcclusion();
        FlushDestroyed();
    }

    private void HandleInput()
    {
        var input = Host.Input;
        // The handlers answer afresh each frame; a scene without one asks nothing of the devices.
        input.LookArea = null;
        input.KeyHint = null;
        EnsureOrder();
        Visit(_inputHandlers, FrameLists.Input);
    }

    /// <summary>Starts, in scene order, every component that is active and enabled and has not started:
    /// only those woken since the last pass are on the list.</summary>
    private void RunStarts()
    {
        EnsureOrder();
        Visit(_starts, FrameLists.Start);
    }

    /// <summary>One pass over a frame list, in scene order, each component at most once; the list may
    /// change under it as callbacks wake, start or put components to sleep.</summary>
    private void Visit(FrameList list, FrameLists pass)
    {
        int stamp = ++_passes;
        var outer = _visitingPass;
        _visitingPass = pass;
        try { Walk(list, pass, stamp); }
        finally { _visitingPass = outer; }
    }

    private void Walk(FrameList list, FrameLists pass, int stamp)
    {
        for (int i = 0; i < list.Count;)
        {
            var c = list[i];
            int version = list.Version;
            if (c.VisitedIn != stamp)
            {
                c.VisitedIn = stamp;
                switch (pass)
                {
                    case FrameLists.Start:
                        c.Started = true;
                        c.Start();
                        break;
                    case FrameLists.Input:
                        if (c.Started) ((IInputHandler)c).HandleInput(Host.Input);
                        break;
                    case FrameLists.FixedUpdate:
                        if (c.Started) c.FixedUpdate();
                        break;
                    default:
                        if (!c.Started) { c.Started = true; c.Start(); }
                        if (c.IsActiveAndEnabled && c.UpdateWanted) c.Update();
                        break;
                }
            }
            i = list.Next(i, c, version);
        }
    }

    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (!o.IsAlive) continue;
                o.DestroyNow();
                o.DetachAfterDestroy();
            }
        }
    }

    /// <summary>Destroys every object (scene change or shutdown).</summary>
    internal void Unload()
    {
        IsUnloading = true;
        Physics.BeginUnload();
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _roots.Clear();
        _ordered.Clear();
        ClearFrameLists();
        _cameras.Clear();
        _canvases.Clear();
        Physics.Dispose();
        IsRunning = false;
        IsUnloaded = true;
    }

    public Vector2 ScreenSize => new(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
}
