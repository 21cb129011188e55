/*
 * Tests how rigid bodies fall, rest, turn, freeze, collide and are carried. Each test builds its
 * objects in a PhysicsScene, calls Begin and then runs Steps, where each step is 0.02 s. The
 * expected numbers follow from that step length and from a floor whose top is at y = 0, so a box
 * with sides of 1 m rests with its centre at 0.5. Velocities and forces are set after Begin, and
 * the results are read back from the scene objects, to which the simulation writes its poses.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void BoxFallsAndRestsOnTheFloor()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<PhysicsRecorder>();
        var box = s.Box("Box", new Vector3(0, 3, 0));
        var boxLog = box.AddComponent<PhysicsRecorder>();
        s.Begin();

        s.Steps(20);
        Assert.InRange(box.Position.Y, 0.6f, 2.9f); // falling, not yet landed
        s.Steps(130);

        // The centre of a 1 m box rests half a metre above the floor. The range allows for the
        // slight overlap or gap that a contact solver leaves.
        Assert.InRange(box.Position.Y, 0.47f, 0.52f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        // A lasting contact is reported once, when it begins, and to both sides, each naming the
        // other. A bounce that left the floor would add a second entry.
        Assert.Equal(new[] { "hit Floor" }, boxLog.Events);
        Assert.Equal(new[] { "hit Box" }, floorLog.Events);
    }

    [Fact]
    public void ColliderSizeFollowsTheWorldScale()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var parent = s.Obj("Big", Vector3.Zero);
        parent.LocalScale = new Vector3(2f);
        var box = s.Box("Box", new Vector3(0, 3, 0));
        box.SetParent(parent);
        s.Begin();
        s.Steps(150);
        // The box keeps its local scale of 1 under the parent, so its world scale becomes 2. Its
        // collider is then 2 m high and the centre rests at 1.
        Assert.InRange(box.Position.Y, 0.97f, 1.02f);
    }

    [Fact]
    public void ColliderOnAChildMovesWithItsBody()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var body = s.Obj("Pet", new Vector3(0, 3, 0));
        // Keeps the sphere straight below the origin. A body free to turn could tip over its only
        // support, and the heights below would no longer hold.
        body.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        var foot = s.Obj("Foot", new Vector3(0, 2, 0), body);
        foot.AddComponent<SphereCollider>().Radius = 0.5f;
        s.Begin();
        s.Steps(150);
        // The sphere 1 m below the body's origin rests on the floor.
        Assert.InRange(body.Position.Y, 1.46f, 1.52f);
        Assert.InRange(foot.Position.Y, 0.46f, 0.52f);
    }

    [Fact]
    public void ForceActsForOneStepOnly()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", Vector3.Zero, gravity: false, mass: 2f);
        s.Begin();
        var rb = box.GetComponent<RigidBody>()!;
        rb.AddForce(new Vector3(100, 0, 0));
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3); // 100 N × 0.02 s ÷ 2 kg
        s.Steps(10);
        // Ten more steps leave the speed unchanged, so the force was used up by the first step and
        // did not stay on the body.
        Assert.Equal(1f, rb.Velocity.X, 3);
        // 11 steps at 1 m/s make 0.22 m: the first step already moves the body with its new speed.
        Assert.Equal(0.22f, box.Position.X, 2);
    }

    [Fact]
    public void SettingThePoseInCodeTeleportsTheBody()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", Vector3.Zero, gravity: false);
        var rb = box.GetComponent<RigidBody>()!;
        s.Begin();
        rb.Velocity = new Vector3(0, 0, 1);
        s.Steps(5);
        // Overwrites a pose that the simulation has been moving. The new pose must reach the body,
        // or the next step would write the old one back.
        box.Position = new Vector3(10, 0, 0);
        box.EulerAngles = new Vector3(0, 90, 0);
        s.Steps(1);
        Assert.Equal(10f, box.Position.X, 3);
        // The assignment put Z back to 0, dropping the 0.1 m travelled so far, and one step at 1
        // m/s then adds 0.02.
        Assert.Equal(0.02f, box.Position.Z, 3); // velocity kept
        Assert.Equal(90f, box.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Each row gives the constraints, a starting velocity and a starting spin. Most push along a
    /// frozen axis; the FreezePositionY row has no push and leaves that to gravity.
    /// </summary>
    public static TheoryData<BodyConstraints, Vector3, Vector3> Frozen => new()
    {
        { BodyConstraints.FreezePositionX, new Vector3(3, 0, 1), Vector3.Zero },
        { BodyConstraints.FreezePositionY, Vector3.Zero, Vector3.Zero },
        { BodyConstraints.FreezeAll, new Vector3(1, 2, 3), new Vector3(1, 1, 1) },
        { BodyConstraints.FreezeRotationY, Vector3.Zero, new Vector3(0, 2, 0) },
        { BodyConstraints.FreezeRotation, new Vector3(1, 0, 0), new Vector3(2, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Frozen))]
    public void FrozenAxesDoNotMove(BodyConstraints constraints, Vector3 velocity, Vector3 spin)
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 5, 0));
        var rb = box.GetComponent<RigidBody>()!;
        rb.Constraints = constraints;
        s.Begin();
        // Set after the constraints, so the frozen parts of these values must be held back during
        // the steps too.
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        s.Steps(25);

        var p = box.Position;
        var e = box.EulerAngles;
        if (constraints.HasFlag(BodyConstraints.FreezePositionX)) Assert.Equal(0f, p.X, 4);
        if (constraints.HasFlag(BodyConstraints.FreezePositionY)) Assert.Equal(5f, p.Y, 4);
        else Assert.True(p.Y < 4.5f, "gravity still pulls the free axis");
        if (constraints.HasFlag(BodyConstraints.FreezePositionZ)) Assert.Equal(0f, p.Z, 4);
        // The dot product with identity is 1 only if the box has not turned about any axis. That
        // is not too strict for the FreezeRotationY row, which spins about Y alone.
        if (constraints.HasFlag(BodyConstraints.FreezeRotationY)) Assert.Equal(0f, Quaternion.Dot(box.Rotation, Quaternion.Identity) - 1f, 4);
        // Freezing X must leave Z free: 25 steps at 1 m/s make 0.5 m.
        if (constraints == BodyConstraints.FreezePositionX) Assert.Equal(0.5f, p.Z, 2);
        _ = e;
    }

    [Fact]
    public void FreezingThenReleasingLetsTheBodyFall()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 5, 0));
        var rb = box.GetComponent<RigidBody>()!;
        rb.Constraints = BodyConstraints.FreezeAll;
        s.Begin();
        s.Steps(10);
        Assert.Equal(5f, box.Position.Y, 4);
        // Changed while the scene runs and after the box has stood still for 10 steps, so the
        // release must also set a resting body moving again.
        rb.Constraints = BodyConstraints.None;
        s.Steps(10);
        Assert.True(box.Position.Y < 4.9f);
    }

    [Fact]
    public void KinematicBodyIsNotPushed()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(2, 0, 0), gravity: false);
        wall.GetComponent<RigidBody>()!.IsKinematic = true;
        var ball = s.Box("Ball", Vector3.Zero, gravity: false);
        s.Begin();
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
        s.Steps(30);
        Assert.Equal(2f, wall.Position.X, 4);
        // Two 1 m boxes touch when their centres are 1 m apart, so the ball can get to about x =
        // 1. Unhindered it would have reached 3 after 0.6 s.
        Assert.True(ball.Position.X < 1.1f, "the ball bounced off the wall");
    }

    /// <summary>Moves its object by code every physics step, like the player does.</summary>
    private sealed class Walker : Component
    {
        public Vector3 PerStep;
        /// <summary>
        /// Writes the position directly instead of setting a velocity, so the body is moved by its
        /// object's pose once per physics step.
        /// </summary>
        protected internal override void FixedUpdate() => Owner.Position += PerStep;
    }

    [Fact]
    public void CarriedBodyFollowsItsMovingParentThenFliesWhenThrown()
    {
        using var s = new PhysicsScene();
        s.Floor(100f);
        var player = s.Obj("Player", new Vector3(0, 1, 0));
        var prb = player.AddComponent<RigidBody>();
        prb.Constraints = BodyConstraints.FreezeRotation;
        player.AddComponent<CapsuleCollider>().Height = 2f;
        player.AddComponent<Walker>().PerStep = new Vector3(0, 0, 0.05f);
        var hold = s.Obj("CatchT", new Vector3(0, 1.5f, 1f), player);
        var ball = s.Box("Ball", new Vector3(5, 0.5f, 5), 0.3f);
        s.Begin();
        s.Steps(10);

        // Pick up: parent to the hold point, gravity off, still, colliders off.
        var brb = ball.GetComponent<RigidBody>()!;
        ball.SetParent(hold);
        // SetParent keeps the world pose, so the ball is still where it lay until its local
        // position is zeroed.
        ball.LocalPosition = Vector3.Zero;
        brb.UseGravity = false;
        brb.Velocity = Vector3.Zero;
        ball.GetComponent<BoxCollider>()!.Enabled = false;
        s.Steps(40);
        // The ball has a body of its own, yet must follow the hold point exactly while the player
        // moves underneath it.
        Assert.Equal(0f, Vector3.Distance(hold.Position, ball.Position), 3);
        // 10 steps before the pick-up and 40 after it, at 0.05 each, bring the player to 2.5.
        Assert.InRange(player.Position.Z, 2.4f, 2.6f);

        // Throw: gravity on, force forward, back to the root, colliders on.
        brb.UseGravity = true;
        // 500 N for one step of 0.02 s on 1 kg gives 10 m/s, or about 2 m in the 10 steps below.
        // The force is added while the ball is still a child and must survive the change of
        // parent.
        brb.AddForce(new Vector3(0, 0, 500));
        ball.SetParent(null);
        ball.GetComponent<BoxCollider>()!.Enabled = true;
        var from = ball.Position;
        player.GetComponent<Walker>()!.PerStep = Vector3.Zero;
        s.Steps(10);
        Assert.True(ball.Position.Z - from.Z > 1.5f, $"thrown ball flew from {from} to {ball.Position}");
    }
}
