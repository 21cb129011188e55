using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gubbo.Platform;

/// <summary>The scene's physics world (Jitter2 behind our own types).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<BodyState> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<BodyState> _dirtyBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayHitTriggers;
    private SceneObject? _rayIgnore;
    private bool _ownersDirty;
    private int _nextColliderId = 1;
    private int _stepIndex;
    private bool _disposed;
    private bool _unloading;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        // The regular solver takes contacts in the broad phase's order, which follows hash codes that
        // differ from one process to the next; this one solves each island sorted by shape ids, so a
        // replay plays the same in any process.
        _world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _world.IslandActivated += IslandWokeOrSlept;
        _world.IslandDeactivated += IslandWokeOrSlept;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Number of physics steps taken so far.</summary>
    internal int StepCount => _stepIndex;

    /// <summary>One fixed step: forces, integration, pose write-back, trigger and contact events.</summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        InOrder(_edited);
        for (int i = 0; i < _edited.Count; i++)
        {
            var st = _edited[i];
            st.EditQueued = false;
            if (st.Component!.State == st) ApplySettings(st);
        }
        _edited.Clear();
        Flush();
        InOrder(_forced);
        for (int i = 0; i < _forced.Count; i++)
        {
            var st = _forced[i];
            st.ForceQueued = false;
            if (st.Component!.State == st) ApplyForce(st, dt);
        }
        _forced.Clear();
        _world.Gravity = Gravity;
        _stepIndex++;
        FindAwake();
        NoteFastBodies(dt);
        int triggersBefore = _triggers.Count;
        _world.Step(dt, false);
        StopTunnelling();
        FindAwake();
        WriteBack();
        UpdateTriggers(triggersBefore);
        UpdateContacts();
        if (_awakeFound)
        {
            _awakeFound = false;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].WasActive = _bodies[i].Body.IsActive;
        }
        Dispatch();
    }

    // Bodies awake in the simulation, in registration order: a step's per-body work visits these only.
    // The set changes when an island wakes or falls asleep and when bodies come and go.
    private readonly List<BodyState> _awake = new();
    private bool _awakeMayChange = true, _awakeFound;
    private int _activeCount = -1;

    private void FindAwake()
    {
        int active = _world.RigidBodies.ActiveCount;
        if (!_awakeMayChange && active == _activeCount) return;
        _awakeMayChange = false;
        _activeCount = active;
        _awakeFound = true;
        _awake.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body.IsActive) _awake.Add(_bodies[i]);
    }

    private readonly List<BodyState> _edited = new();
    private readonly List<BodyState> _forced = new();

    internal void SettingsEdited(BodyState st)
    {
        if (st.EditQueued) return;
        st.EditQueued = true;
        _edited.Add(st);
    }

    internal void ForceAdded(BodyState st)
    {
        if (st.ForceQueued) return;
        st.ForceQueued = true;
        _forced.Add(st);
    }

    private static void InOrder(List<BodyState> bodies)
    {
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int j = i - 1;
            for (; j >= 0 && bodies[j].Order > b.Order; j--) bodies[j + 1] = bodies[j];
            bodies[j + 1] = b;
        }
    }

    /// <summary>Nearest collider along the ray within <paramref name="maxDistance"/>; colliders on
    /// <paramref name="ignore"/> and its subtree are seen through (a camera inside its own body).</summary>
    /// <summary>Brings the physics up to date with the scene now, as every query does first (a replay
    /// repeats a tool's queries this way, since the moment of that update shapes what follows).</summary>
    public void Sync()
    {
        if (!_disposed) Flush();
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = true, SceneObject? ignore = null)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        Vector3 dir = ray.Direction;
        float len = dir.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !PhysicsChecks.IsFinite(ray.Origin)) return false;
        dir /= len;
        Flush();
        _rayHitTriggers = hitTriggers;
        _rayIgnore = ignore;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(ray.Origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(ray.Origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit.Collider = shape.Collider;
        hit.Distance = lambda;
        hit.Point = ray.Origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayHitTriggers || !s.Collider.IsTrigger)
        && (_rayIgnore == null || !s.Collider.Owner.IsDescendantOf(_rayIgnore));

    // A ray that starts inside a shape does not hit it (the player's own body around the camera).
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>The scene is going away: objects leave without trigger exits.</summary>
    internal void BeginUnload() => _unloading = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    private void IslandWokeOrSlept(Island island)
    {
        SleepingContactsMayChange();
        _awakeMayChange = true;
    }

    private static JBody? Live(BodyState? s) => s != null && s.Body.IsValid ? s.Body : null;
}
