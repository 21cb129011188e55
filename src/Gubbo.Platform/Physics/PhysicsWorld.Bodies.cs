/*
 * Links scene components to Jitter2 bodies. Registering or moving something mostly just sets dirty
 * flags and fills the dirty lists; Flush then drains them, colliders before bodies, because
 * refreshing a collider can mark its body for a shape rebuild in the same pass. A collider below a
 * registered RigidBody becomes one of that body's shapes, and any other gets a static body of its
 * own. WriteBack carries simulated poses the other way, and SyncedPosition and SyncedRotation keep
 * the pose both sides last agreed on, so that a later difference means code moved the object.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gubbo.Platform;

// Registration of bodies and colliders, and keeping their poses in sync with the scene objects.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list for WakeAround, emptied after use so that it holds on to no shapes between
    /// calls.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _overlaps = new();
    private int _nextBodyOrder;

    /// <summary>
    /// Does nothing for a body that is already registered. The new body has no shapes yet:
    /// ShapesDirty makes the next Flush build them and place the body at its object's pose.
    /// </summary>
    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.State != null) return;
        var jb = _world.CreateRigidBody();
        jb.Damping = (0f, 0f);
        jb.Tag = rb;
        var st = new BodyState(jb, rb) { Order = _nextBodyOrder++ };
        rb.State = st;
        _bodies.Add(st);
        _awakeMayChange = true;
        if (rb.PendingForce != Vector3.Zero) ForceAdded(st);
        ApplySettings(st);
        jb.Velocity = rb.StoredVelocity;
        jb.AngularVelocity = rb.StoredAngularVelocity;
        st.ShapesDirty = true;
        MarkDirty(st);
        // Colliders registered earlier may sit below this body, so all of them have to look for
        // their owner again.
        _ownersDirty = true;
        SleepingContactsMayChange();
    }

    /// <summary>
    /// The velocities are saved on the component, so a later AddBody carries on with the same
    /// motion.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        var st = rb.State;
        if (st == null) return;
        rb.State = null;
        if (st.Body.IsValid)
        {
            rb.StoredVelocity = st.Body.Velocity;
            rb.StoredAngularVelocity = st.Body.AngularVelocity;
            if (!_disposed) _world.Remove(st.Body);
        }
        // The colliders stay registered but lose body and shape; once marked dirty, the next Flush
        // gives them to another body up the tree or makes them static. DetachShape is not used
        // here because it removes entries from the very list being walked.
        for (int i = 0; i < st.Colliders.Count; i++)
        {
            var c = st.Colliders[i];
            if (c.State == null) continue;
            if (c.State.Shape != null) UnregisterShape(c.State.Shape);
            c.State.Body = null;
            c.State.Shape = null;
            MarkDirty(c);
        }
        st.Colliders.Clear();
        _bodies.Remove(st);
        _awakeMayChange = true;
        _ownersDirty = true;
        SleepingContactsMayChange();
    }

    /// <summary>
    /// Only creates the state; the shape comes with the next Flush, when the owner and the world
    /// scale are read.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (_disposed || c.State != null) return;
        c.State = new ColliderState(_nextColliderId++);
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        var cs = c.State;
        if (cs == null) return;
        // Must come before State is cleared, since DetachShape finds the body and shape through
        // it. An entry left in the dirty list is skipped by Flush once State is null.
        DetachShape(c);
        c.State = null;
        _colliders.Remove(c);
        ForgetPairs(c);
        Dispatch();
    }

    internal void MarkDirty(RigidBody rb)
    {
        if (rb.State != null) MarkDirty(rb.State);
    }

    /// <summary>
    /// The flag keeps a body in the list at most once until Flush clears it.
    /// </summary>
    private void MarkDirty(BodyState st)
    {
        if (st.Dirty) return;
        st.Dirty = true;
        _dirtyBodies.Add(st);
    }

    internal void MarkDirty(Collider c)
    {
        var cs = c.State;
        if (cs == null || cs.Dirty) return;
        cs.Dirty = true;
        _dirtyColliders.Add(c);
    }

    /// <summary>Brings the simulation up to date with the scene: owners, shapes and poses set by code.</summary>
    private void Flush()
    {
        // Runs first so that the colliders it marks are handled by the loop just below.
        if (_ownersDirty)
        {
            _ownersDirty = false;
            for (int i = 0; i < _colliders.Count; i++) MarkDirty(_colliders[i]);
        }
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.State == null) continue;
            c.State.Dirty = false;
            RefreshCollider(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var st = _dirtyBodies[i];
            st.Dirty = false;
            // Skips a body that was removed, or removed and registered again with a new state,
            // while it waited in the list.
            if (st.Component?.State != st || !st.Body.IsValid) continue;
            // RebuildShapes ends with a forced pose sync of its own, so both branches leave the
            // body at its object's pose.
            if (st.ShapesDirty) RebuildShapes(st);
            else SyncFromObject(st, false);
        }
        _dirtyBodies.Clear();
    }

    /// <summary>
    /// Starts at the collider's own object and climbs, so the nearest body wins. Bodies without
    /// State are passed over: their colliders go to the next registered body above, or become
    /// static when the result is null.
    /// </summary>
    private static BodyState? FindOwner(Collider c)
    {
        for (var p = c.Owner; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { State: not null } rb) return rb.State;
        }
        return null;
    }

    private void RefreshCollider(Collider c)
    {
        var cs = c.State!;
        var owner = FindOwner(c);
        var obj = c.Owner;
        cs.Receiver = ContactReceiver(c);
        var size = c.ScaledSize(obj.LossyScale);
        if (owner == null)
        {
            // Leaves the old moving body first, so that RefreshStatic only ever meets a static
            // body or none.
            if (cs.Body != null && !cs.Body.IsStatic) DetachShape(c);
            RefreshStatic(c, cs, size);
            return;
        }
        var ownerObj = owner.Component!.Owner;
        var inv = Quaternion.Inverse(ownerObj.Rotation);
        // The collider's centre in the owner's frame, with rotation taken out but scale left in,
        // so it is in world units. With the owner at (10,0,0) turned 90 degrees about Y, a centre
        // at (10,0,-2) becomes (2,0,0).
        var localPos = Vector3.Transform(obj.TransformPoint(c.Center) - ownerObj.Position, inv);
        var localRot = Quaternion.Normalize(inv * obj.Rotation);
        if (cs.Body != owner)
        {
            DetachShape(c);
            cs.Body = owner;
            owner.Colliders.Add(c);
        }
        else if (cs.Size == size && NearlyEqual(cs.LocalPosition, localPos) && NearlyEqual(cs.LocalRotation, localRot))
        {
            // Moving a body together with its child colliders leaves size and relative pose the
            // same, so it costs no shape rebuild.
            return;
        }
        cs.Size = size;
        cs.LocalPosition = localPos;
        cs.LocalRotation = localRot;
        owner.ShapesDirty = true;
        MarkDirty(owner);
    }

    /// <summary>A collider without a body up the tree: a static body of its own at its object's pose.</summary>
    private void RefreshStatic(Collider c, ColliderState cs, ShapeSize size)
    {
        var obj = c.Owner;
        var pos = obj.Position;
        var rot = obj.Rotation;
        // The object's rotation is not applied here, because the static body itself takes that
        // rotation and turns the offset with it.
        var center = c.Center * obj.LossyScale;
        if (!size.IsValid || !PhysicsChecks.InWorld(pos) || !PhysicsChecks.IsFinite(rot) || !PhysicsChecks.InWorld(center))
        {
            // Logged only when an existing body is given up. DetachShape then clears Body, so a
            // collider that stays invalid does not log again at each refresh.
            if (cs.Body != null) _scene.Host.Log.Error($"{c}: collider has an invalid size or pose and is left out of physics");
            DetachShape(c);
            return;
        }
        // A new size or offset needs a new shape and body; a plain move falls through to the
        // cheaper pose update below.
        if (cs.Body == null || cs.Size != size || !NearlyEqual(cs.LocalPosition, center))
        {
            DetachShape(c);
            var jb = _world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Tag = c;
            var st = new BodyState(jb, null);
            st.Colliders.Add(c);
            cs.Body = st;
            cs.Size = size;
            cs.LocalPosition = center;
            cs.Shape = new ColliderShape(c, ColliderShape.CreatePrimitive(size), center, JMatrix.Identity);
            jb.Position = pos;
            jb.Orientation = rot;
            jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
            RegisterShape(cs.Shape);
            st.SyncedPosition = pos;
            st.SyncedRotation = rot;
            _staticVersion++;
            SleepingContactsMayChange();
            WakeAround(cs);
            return;
        }
        var body = cs.Body;
        // Compared exactly, so a slow drift is never swallowed by a tolerance.
        if (body.SyncedPosition == pos && body.SyncedRotation == rot) return;
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.Body.Position = pos;
        body.Body.Orientation = rot;
        // Refreshes the shape's box in the tree before WakeAround queries with it.
        if (cs.Shape != null) _world.DynamicTree.Update(cs.Shape);
        _staticVersion++;
        SleepingContactsMayChange();
        WakeAround(cs);
    }

    /// <summary>A static collider appeared or moved: sleeping bodies it touches (or touched) must look again.</summary>
    private void WakeAround(ColliderState cs)
    {
        // Pairs recorded before the change reach bodies the collider has just left, which the
        // overlap query at its new place would miss.
        for (int i = 0; i < _triggers.Count; i++)
        {
            var p = _triggers[i];
            if (p.A.State == cs) Wake(p.B.State);
            else if (p.B.State == cs) Wake(p.A.State);
        }
        // Matches by bounding box, so a body that is near but not touching may be woken too.
        if (cs.Shape == null) return;
        _overlaps.Clear();
        var box = cs.Shape.WorldBoundingBox;
        _world.DynamicTree.Query(_overlaps, box);
        for (int i = 0; i < _overlaps.Count; i++)
            if (_overlaps[i] is ColliderShape s) Wake(s.Collider.State);
        _overlaps.Clear();
    }

    private static void Wake(ColliderState? cs)
    {
        var b = cs?.Body;
        if (b == null || b.IsStatic || !b.Body.IsValid || b.Body.IsActive) return;
        b.Body.SetActivationState(true);
    }

    /// <summary>
    /// Undoes the link between a collider and its body, and does nothing when there is none. The
    /// collider stays registered and can be attached again.
    /// </summary>
    private void DetachShape(Collider c)
    {
        var cs = c.State;
        var b = cs?.Body;
        if (cs == null || b == null) return;
        if (cs.Shape != null) UnregisterShape(cs.Shape);
        // A static body exists for this one collider and goes with it. A moving body lives on with
        // its other shapes, but needs a rebuild because its centre of mass and inertia may have
        // changed.
        if (b.IsStatic)
        {
            if (b.Body.IsValid && !_disposed) _world.Remove(b.Body);
            _staticVersion++;
        }
        else
        {
            if (cs.Shape != null && b.Body.IsValid && ContainsShape(b.Body, cs.Shape))
                b.Body.RemoveShape(cs.Shape, MassInertiaUpdateMode.Preserve);
            b.Colliders.Remove(c);
            b.ShapesDirty = true;
            MarkDirty(b);
        }
        cs.Body = null;
        cs.Shape = null;
        SleepingContactsMayChange();
    }

    private static bool ContainsShape(Jitter2.Dynamics.RigidBody body, RigidBodyShape shape)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i] == shape) return true;
        return false;
    }

    /// <summary>Re-creates a body's shapes around its centre of mass and recomputes its mass.</summary>
    private void RebuildShapes(BodyState st)
    {
        st.ShapesDirty = false;
        var rb = st.Component!;
        var jb = st.Body;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        SleepingContactsMayChange();

        Vector3 com = Vector3.Zero;
        // A given centre of mass is scaled like the object and used only if finite and at most
        // MaxSize from the origin; otherwise the centre is worked out from the shapes.
        if (rb.CenterOfMass is { } given && PhysicsChecks.IsFinite(given * rb.Owner.LossyScale) && (given * rb.Owner.LossyScale).Length() <= PhysicsChecks.MaxSize)
            com = given * rb.Owner.LossyScale;
        else
        {
            // Average of the solid shapes' positions weighted by volume, as if all had one
            // density. A 2x1x1 box at x = 0 and a 1x1x1 box at x = 3 give (0*2 + 3*1) / 3 = 1.
            // With no solid shape it stays at the object's origin.
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < st.Colliders.Count; i++)
            {
                var c = st.Colliders[i];
                var cs = c.State!;
                if (c.IsTrigger || !cs.Size.IsValid) continue;
                float v = Volume(cs.Size);
                total += v;
                sum += cs.LocalPosition * v;
            }
            if (total > 0f) com = sum / total;
        }
        st.ComOffset = com;
        st.InnerRadius = 0f;

        for (int i = 0; i < st.Colliders.Count; i++)
        {
            var c = st.Colliders[i];
            var cs = c.State!;
            if (cs.Shape != null) UnregisterShape(cs.Shape);
            cs.Shape = null;
            if (!cs.Size.IsValid || !PhysicsChecks.IsFinite(cs.LocalPosition) || !PhysicsChecks.IsFinite(cs.LocalRotation))
            {
                _scene.Host.Log.Error($"{c}: collider has an invalid size or pose and is left out of physics");
                continue;
            }
            // Jitter2 takes a body's position as its centre of mass, so shapes are shifted back by
            // com and SyncFromObject shifts the body forward by the same offset.
            JVector offset = cs.LocalPosition - com;
            var rot = JMatrix.CreateFromQuaternion(cs.LocalRotation);
            cs.Shape = new ColliderShape(c, ColliderShape.CreatePrimitive(cs.Size), offset, rot);
            jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
            RegisterShape(cs.Shape);
            if (!c.IsTrigger)
            {
                float inner = InscribedRadius(cs.Size);
                // Keeps the smallest inscribed radius of the solid shapes; 0 means none has been
                // seen yet.
                st.InnerRadius = st.InnerRadius == 0f ? inner : MathF.Min(st.InnerRadius, inner);
            }
        }
        // Needs the shapes just created, as it reads their offsets from the centre of mass. The
        // sync after it is forced because ComOffset may have changed although the object did not
        // move.
        ApplyMass(st);
        SyncFromObject(st, true);
    }

    /// <summary>
    /// Radius of the largest ball that fits inside: half the shortest edge for a box (2x1x4 gives
    /// 0.5), the radius itself for spheres and capsules.
    /// </summary>
    private static float InscribedRadius(ShapeSize s) => s.Kind switch
    {
        ColliderKind.Box => 0.5f * MathF.Min(s.Value.X, MathF.Min(s.Value.Y, s.Value.Z)),
        _ => s.Value.X,
    };

    /// <summary>
    /// For a capsule, Value.Y is the length between the caps, so this is a cylinder plus one full
    /// sphere. Radius 0.5 and length 1 give about 1.31.
    /// </summary>
    private static float Volume(ShapeSize s) => s.Kind switch
    {
        ColliderKind.Box => s.Value.X * s.Value.Y * s.Value.Z,
        ColliderKind.Sphere => 4f / 3f * MathF.PI * s.Value.X * s.Value.X * s.Value.X,
        _ => MathF.PI * s.Value.X * s.Value.X * (s.Value.Y + 4f / 3f * s.Value.X),
    };

    /// <summary>Mass from the component, inertia from the solid shapes about the centre of mass.</summary>
    private static void ApplyMass(BodyState st)
    {
        var rb = st.Component!;
        // A mass that is not finite or not positive becomes 1; others are held within the limits,
        // so 0.0001 becomes 0.001.
        float mass = float.IsFinite(rb.Mass) && rb.Mass > 0f ? Math.Clamp(rb.Mass, PhysicsChecks.MinMass, PhysicsChecks.MaxMass) : 1f;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        for (int i = 0; i < st.Colliders.Count; i++)
        {
            var c = st.Colliders[i];
            var shape = c.State?.Shape;
            if (shape == null || c.IsTrigger) continue;
            shape.OriginalShape.CalculateMassInertia(out var si, out _, out float sm);
            var r = JMatrix.CreateFromQuaternion(c.State!.LocalRotation);
            si = JSymmetricMatrix.Transform(si, r);
            JVector d = shape.Translation;
            float dd = JVector.Dot(d, d);
            // Parallel axis theorem: moves the inertia from the shape's own centre to the body's.
            // With sm = 3 and d = (2,0,0) it adds nothing about X and 12 about Y and Z.
            si += sm * (dd * JSymmetricMatrix.Identity - JSymmetricMatrix.Outer(d));
            inertia += si;
            total += sm;
        }
        // Scales the summed inertia so that the shapes together weigh the wanted mass. Without
        // solid shapes a plain diagonal stands in, 0.2 on each axis for mass 2.
        inertia = total > 0f ? inertia * (mass / total) : JSymmetricMatrix.Identity * (0.1f * mass);
        try
        {
            st.Body.SetMassInertia(inertia, mass, false);
        }
        catch (ArgumentException)
        {
            // Reached when Jitter2 refuses the computed inertia; the body then gets the same
            // diagonal as one without solid shapes.
            st.Body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass, false);
        }
        // Stores the component's raw value, not the clamped one; otherwise ApplySettings would see
        // a clamped mass as a fresh edit each time.
        st.AppliedMass = rb.Mass;
        st.AppliedCom = rb.CenterOfMass;
    }

    /// <summary>Pushes field edits (kinematic, gravity, constraints, mass) to the body.</summary>
    private void ApplySettings(BodyState st)
    {
        var rb = st.Component!;
        var jb = st.Body;
        if (!jb.IsValid) return;
        // An AppliedConstraints of -1 forces motion type and gravity to be written whatever the
        // stored values say. The constraints block must stay after both, because it overwrites
        // that marker.
        if (rb.IsKinematic != st.AppliedKinematic || st.AppliedConstraints == (BodyConstraints)(-1))
        {
            st.AppliedKinematic = rb.IsKinematic;
            jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            SleepingContactsMayChange();
        }
        if (rb.UseGravity != st.AppliedGravity || st.AppliedConstraints == (BodyConstraints)(-1))
        {
            st.AppliedGravity = rb.UseGravity;
            jb.AffectedByGravity = rb.UseGravity;
            // A sleeping body would not start to fall by itself.
            if (rb.UseGravity) jb.SetActivationState(true);
        }
        if (rb.Constraints != st.AppliedConstraints)
        {
            st.AppliedConstraints = rb.Constraints;
            jb.AllowedMotion = ToAxes(rb.Constraints);
            jb.SetActivationState(true);
            SleepingContactsMayChange();
        }
        // NaN differs even from itself, so without the check a NaN mass would ask for a rebuild at
        // each call.
        if ((rb.Mass != st.AppliedMass && !float.IsNaN(st.AppliedMass)) || !Nullable.Equals(rb.CenterOfMass, st.AppliedCom))
        {
            st.ShapesDirty = true;
            MarkDirty(st);
        }
    }

    /// <summary>
    /// Turns frozen axes into allowed ones: freezing rotation about X and Z leaves all three linear
    /// axes and AngularY.
    /// </summary>
    private static MotionAxes ToAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void ApplyForce(BodyState st, float dt)
    {
        var rb = st.Component!;
        var f = rb.PendingForce;
        if (f == Vector3.Zero) return;
        // Cleared before the checks, so a force that cannot be used is dropped and not kept for a
        // later step.
        rb.PendingForce = Vector3.Zero;
        var jb = st.Body;
        if (rb.IsKinematic || !jb.IsValid || !PhysicsChecks.IsFinite(f)) return;
        // Force times time over mass: 100 for 0.02 s on mass 2 adds 1 m/s. The resulting speed is
        // capped at MaxSpeed.
        jb.Velocity = PhysicsChecks.Clamp((Vector3)jb.Velocity + f * (dt / jb.Mass), PhysicsChecks.MaxSpeed);
        jb.SetActivationState(true);
    }

    /// <summary>Teleports the body to its object's pose when code has moved the object.</summary>
    private void SyncFromObject(BodyState st, bool force)
    {
        var obj = st.Component!.Owner;
        var pos = obj.Position;
        var rot = obj.Rotation;
        if (!force && pos == st.SyncedPosition && rot == st.SyncedRotation) return;
        if (!PhysicsChecks.InWorld(pos) || !PhysicsChecks.IsFinite(rot))
        {
            // The synced pose is left alone, so the body stays where it was and is moved once the
            // object has a usable pose again.
            ReportOnce(st, $"{obj.Path}: pose is not a finite number or far outside the world; its body was not moved");
            return;
        }
        st.SyncedPosition = pos;
        st.SyncedRotation = rot;
        var jb = st.Body;
        // Moving a body clears its contacts, sleeping ones included.
        if (!jb.IsActive) SleepingContactsMayChange();
        jb.Position = pos + Vector3.Transform(st.ComOffset, rot);
        jb.Orientation = rot;
        var shapes = jb.Shapes;
        // Keeps the tree's boxes in step with the new pose, so queries made before the next step
        // find the body there.
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
    }

    /// <summary>After a step: every moving body's pose goes to its object.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _awake.Count; i++)
        {
            var st = _awake[i];
            var jb = st.Body;
            // A body whose object was just carried along by a parent's write-back follows the parent.
            if (!jb.IsActive || st.Dirty) continue;
            Quaternion rot = jb.Orientation;
            // Inverse of the placement in SyncFromObject: from the centre of mass back to the
            // object's origin.
            Vector3 pos = (Vector3)jb.Position - Vector3.Transform(st.ComOffset, rot);
            if (!PhysicsChecks.InWorld(pos) || !PhysicsChecks.IsFinite(rot) || !PhysicsChecks.IsFinite(jb.Velocity) || !PhysicsChecks.IsFinite(jb.AngularVelocity))
            {
                ResetBody(st);
                continue;
            }
            var obj = st.Component!.Owner;
            obj.SetWorldPoseFromPhysics(pos, rot);
            // Read back from the object instead of reusing pos and rot, so that rounding in its
            // transform is not taken for a move by code.
            st.SyncedPosition = obj.Position;
            st.SyncedRotation = obj.Rotation;
        }
    }

    /// <summary>A body the solver sent to NaN or out of the world goes back to its last good pose, at rest.</summary>
    private void ResetBody(BodyState st)
    {
        // The object needs no change, since WriteBack calls this before writing the bad pose to
        // it.
        var jb = st.Body;
        ReportOnce(st, $"{st.Component!.Owner.Path}: physics went out of range; the body is put back at rest");
        SleepingContactsMayChange();
        jb.Velocity = Vector3.Zero;
        jb.AngularVelocity = Vector3.Zero;
        jb.Orientation = PhysicsChecks.IsFinite(st.SyncedRotation) ? st.SyncedRotation : Quaternion.Identity;
        jb.Position = st.SyncedPosition + Vector3.Transform(st.ComOffset, st.SyncedRotation);
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
    }

    /// <summary>Writes the simulation's own position and velocity past every check, as a solver
    /// blow-up would (tests of the recovery).</summary>
    internal void ForceRawState(RigidBody rb, Vector3 position, Vector3 velocity)
    {
        if (rb.State is not { } st || !st.Body.IsValid) return;
        SleepingContactsMayChange();
        // The synced pose is left untouched, which gives ResetBody a good pose to return to.
        st.Body.Position = position;
        st.Body.Velocity = velocity;
    }

    private void ReportOnce(BodyState st, string message)
    {
        // Both callers share this flag, so a body logs only the first of its problems for as long
        // as this state lives.
        if (st.Reported) return;
        st.Reported = true;
        _scene.Host.Log.Error(message);
    }

    /// <summary>
    /// The limit is on the squared distance, so it means 1e-5 units. NaN compares false and so
    /// counts as a change.
    /// </summary>
    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation.
    /// </summary>
    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
