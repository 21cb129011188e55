/*
 * Wraps a TestHost for the physics tests: it builds floors, boxes and triggers and runs frames of
 * one physics step each. A test creates its objects, calls Begin, then Steps, and disposes the
 * scene, which disposes the host. PhysicsRecorder is added to an object to note the callbacks it
 * gets, for the test to compare afterwards.
 */
using System.Numerics;

namespace Gubbo.Platform.Tests.Physics;

/// <summary>A headless scene with helpers for bodies and colliders; one frame = one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Must match the clock's fixed step. A shorter frame, such as 1/60 s, may contain no step at
    /// all, and a longer one can contain two.
    /// </summary>
    public const float Step = 0.02f;
    private readonly TestHost _host = new();

    public Scene Scene => _host.Scene;
    public GameHost Host => _host.Host;

    public SceneObject Obj(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = _host.Obj(name, parent);
        // Set after the object has its parent, and in world space, so callers give world positions
        // for children too.
        o.Position = position;
        return o;
    }

    /// <summary>A static box (no body) whose top face is at y = 0.</summary>
    public SceneObject Floor(float size = 20f)
    {
        var o = Obj("Floor", new Vector3(0, -0.5f, 0));
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    /// <summary>
    /// The position is the centre and size the full edge length. Size goes into the collider and
    /// leaves the object's scale at 1.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, float size = 1f, bool gravity = true, float mass = 1f)
    {
        var o = Obj(name, position);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    public SceneObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var o = Obj(name, position);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        // Has no body. Rays report it only when the caller asks for triggers.
        c.IsTrigger = true;
        return o;
    }

    public void Begin() => _host.Begin();

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Steps(int steps) => _host.Frames(steps, Step);

    public void Dispose() => _host.Dispose();
}

/// <summary>Writes every physics callback its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Events = new();
    public int Stays;
    public int Enters;

    /// <summary>
    /// Counts exact matches of the whole entry, including the object's name, as in "hit Floor".
    /// Returns 0 if there are none.
    /// </summary>
    public int Count(string e)
    {
        int n = 0;
        foreach (var x in Events) if (x == e) n++;
        return n;
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Owner.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Owner.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Enters++;
        Events.Add("hit " + collision.Transform.Name);
    }

    /// <summary>
    /// Only counted, so that Events keeps just the beginnings of contacts and the trigger entries.
    /// </summary>
    protected internal override void OnCollisionStay(Collision collision) => Stays++;
}
