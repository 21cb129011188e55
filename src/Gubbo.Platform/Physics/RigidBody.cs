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
    private float _mass = 1f;
    private bool _useGravity = true, _isKinematic;
    private BodyConstraints _constraints;
    private Vector3? _centerOfMass;

    // An edit reaches the simulation at the next step, which looks only at the bodies edited since.
    public float Mass { get => _mass; set { _mass = value; Edited(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Edited(); } }
    /// <summary>Moved only by code (and by its parent); pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; Edited(); } }
    public BodyConstraints Constraints { get => _constraints; set { _constraints = value; Edited(); } }
    /// <summary>Local centre of mass; null keeps the shapes' own centre.</summary>
    public Vector3? CenterOfMass { get => _centerOfMass; set { _centerOfMass = value; Edited(); } }

    private void Edited()
    {
        if (State != null) Scene.Physics.SettingsEdited(State);
    }

    internal Vector3 PendingForce;
    internal Vector3 StoredVelocity, StoredAngularVelocity;
    /// <summary>The simulated body while this component is registered with its scene's physics.</summary>
    internal BodyState? State;

    public virtual Vector3 Velocity
    {
        get => State != null ? State.Body.Velocity : StoredVelocity;
        set
        {
            StoredVelocity = value = PhysicsChecks.Clamp(value, PhysicsChecks.MaxSpeed);
            if (State != null) State.Body.Velocity = value;
        }
    }

    public virtual Vector3 AngularVelocity
    {
        get => State != null ? State.Body.AngularVelocity : StoredAngularVelocity;
        set
        {
            StoredAngularVelocity = value = PhysicsChecks.Clamp(value, PhysicsChecks.MaxSpin);
            if (State != null) State.Body.AngularVelocity = value;
        }
    }

    /// <summary>A continuous force acting during the next physics step only
    /// (velocity gain = force × step ÷ mass).</summary>
    public void AddForce(Vector3 force)
    {
        PendingForce += force;
        if (State != null) Scene.Physics.ForceAdded(State);
    }

    /// <summary>The simulation has put the body to rest; it stays put until something wakes it.</summary>
    public bool IsSleeping => State != null && !State.Body.IsActive;

    /// <summary>Brings a resting body back into the simulation.</summary>
    public void WakeUp()
    {
        if (State != null && !State.IsStatic && State.Body.IsValid) State.Body.SetActivationState(true);
    }

    protected override void OnEnable() => Scene.Physics.AddBody(this);

    protected override void OnDisable() => Scene.Physics.RemoveBody(this);

    protected override void OnDestroy() => Scene.Physics.RemoveBody(this);

    internal override void OnTransformChanged()
    {
        if (State != null) Scene.Physics.MarkDirty(this);
    }

    internal override void OnCloned()
    {
        State = null;
        PendingForce = Vector3.Zero;
    }

    public override void OnValidate(List<string> errors)
    {
        if (!float.IsFinite(Mass) || Mass <= 0f) errors.Add($"RigidBody.Mass must be a positive number (got {Mass})");
        else if (Mass < PhysicsChecks.MinMass || Mass > PhysicsChecks.MaxMass)
            errors.Add($"RigidBody.Mass must be between {PhysicsChecks.MinMass} and {PhysicsChecks.MaxMass} kg (got {Mass})");
        if (CenterOfMass is { } c && (!PhysicsChecks.IsFinite(c) || c.Length() > PhysicsChecks.MaxSize))
            errors.Add($"RigidBody.CenterOfMass must be finite and within {PhysicsChecks.MaxSize} m");
        PhysicsChecks.CheckPose(Owner, errors);
    }
}
