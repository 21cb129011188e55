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
        for (int i = 0; i < _bodies.Count; i++) ApplySettings(_bodies[i]);
        Flush();
        for (int i = 0; i < _bodies.Count; i++) ApplyForce(_bodies[i], dt);
        _world.Gravity = Gravity;
        _stepIndex++;
        NoteFastBodies(dt);
        int triggersBefore = _triggers.Count;
        _world.Step(dt, false);
        StopTunnelling();
        WriteBack();
        UpdateTriggers(triggersBefore);
        UpdateContacts();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WasActive = _bodies[i].Body.IsActive;
        Dispatch();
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

    private void IslandWokeOrSlept(Island island) => SleepingContactsMayChange();

    private static JBody? Live(BodyState? s) => s != null && s.Body.IsValid ? s.Body : null;
}
