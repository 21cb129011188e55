using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gubbo.Platform;

/// <summary>The simulated side of a <see cref="RigidBody"/> (or of a collider without one, which gets a
/// static body of its own).</summary>
internal sealed class BodyState
{
    public BodyState(JBody body, RigidBody? component)
    {
        Body = body;
        Component = component;
    }

    public JBody Body { get; }
    /// <summary>Null for the static body of a lone collider.</summary>
    public RigidBody? Component { get; }
    public readonly List<Collider> Colliders = new();
    /// <summary>Offset of the body's centre of mass from its object's origin, in the object's frame.</summary>
    public Vector3 ComOffset;
    /// <summary>The object's world pose as last synced with the body (either way).</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public bool Dirty;
    public bool ShapesDirty = true;
    public bool WasActive;
    /// <summary>Registration order: the order bodies are handled in within a step.</summary>
    public int Order;
    /// <summary>Waiting for the next step: settings edited, a force added.</summary>
    public bool EditQueued, ForceQueued;
    /// <summary>Radius of a sphere at the centre of mass that lies inside the solid shapes (0: none);
    /// what a fast body sweeps so it cannot pass through a wall between two steps.</summary>
    public float InnerRadius;
    /// <summary>An out-of-range pose or velocity was logged for this body (once is enough).</summary>
    public bool Reported;

    // Settings last pushed to the body, to notice field edits.
    public float AppliedMass = float.NaN;
    public bool AppliedKinematic;
    public bool AppliedGravity = true;
    public BodyConstraints AppliedConstraints = (BodyConstraints)(-1);
    public Vector3? AppliedCom;

    public bool IsStatic => Component == null;
    public SceneObject Owner(Collider lone) => Component != null ? Component.Owner : lone.Owner;
}

/// <summary>The simulated side of a <see cref="Collider"/>.</summary>
internal sealed class ColliderState
{
    public ColliderState(int id) => Id = id;

    public int Id { get; }
    /// <summary>The body the shape lives on (a component's body, or its own static one).</summary>
    public BodyState? Body;
    public ColliderShape? Shape;
    public ShapeSize Size;
    /// <summary>Pose of the shape's centre in the body object's frame (before the centre-of-mass shift).</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public bool Dirty;
    /// <summary>Where its contact events go: the object of its body, or its own object without one. Kept
    /// from the last refresh, which every change of parent or of bodies up the tree brings about.</summary>
    public SceneObject? Receiver;
}
