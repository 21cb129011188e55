using System.Numerics;

namespace Gubbo.Platform;

[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A rigid body on Jitter2. Its object's pose follows the body after each step; setting the
/// object's pose in code teleports the body. Colliders on this object and on child objects without a
/// body of their own belong to it.</summary>
public class RigidBody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    /// <summary>Moved only by code (and by its parent); pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic;
    public BodyConstraints Constraints;
    /// <summary>Local centre of mass; null keeps the shapes' own centre.</summary>
    public Vector3? CenterOfMass;

    internal Vector3 PendingForce;
    internal Vector3 StoredVelocity, StoredAngularVelocity;

    public virtual Vector3 Velocity
    {
        get => StoredVelocity;
        set => StoredVelocity = value;
    }

    public virtual Vector3 AngularVelocity
    {
        get => StoredAngularVelocity;
        set => StoredAngularVelocity = value;
    }

    /// <summary>A continuous force acting during the next physics step only
    /// (velocity gain = force × step ÷ mass).</summary>
    public void AddForce(Vector3 force) => PendingForce += force;
}
