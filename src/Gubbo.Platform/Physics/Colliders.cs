using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Base of the collider shapes. Enabled is the collider's on/off switch. Sizes are in the
/// object's local units (scaled by its world scale).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: reports enter/exit, never pushes.</summary>
    public bool IsTrigger;
    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider belongs to: the nearest one up the tree, or none (static).</summary>
    public RigidBody? AttachedBody => Owner.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A capsule standing along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>A contact reported to a component: the other collider, its body and the object that
/// represents it (the body's object, or the collider's own object when it has no body).</summary>
public readonly struct Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
        Body = collider.AttachedBody;
    }

    public Collider Collider { get; }
    public RigidBody? Body { get; }
    public SceneObject Transform => Body != null ? Body.Owner : Collider.Owner;
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
