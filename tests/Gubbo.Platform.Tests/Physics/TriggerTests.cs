/*
 * Checks which enter, stay and exit events the physics raises for trigger volumes and for touching
 * colliders. Each test builds its own PhysicsScene, attaches PhysicsRecorder components before
 * Begin, then advances with Steps and compares the logs. An entry names the other object, so the
 * two sides of a pair log different names. At 0.02 s a step, the step counts decide whether a body
 * is inside a volume when a log is read.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void ThrownBodyFliesThroughATriggerWithOneEnterAndOneExitAndNoPush()
    {
        using var s = new PhysicsScene();
        var gate = s.Trigger("Gate", new Vector3(3, 0, 0), new Vector3(1, 2, 2));
        var gateLog = gate.AddComponent<PhysicsRecorder>();
        var ball = s.Box("Ball", Vector3.Zero, 0.5f, gravity: false);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        s.Begin();
        var rb = ball.GetComponent<RigidBody>()!;
        rb.AddForce(new Vector3(250, 0, 0)); // 5 m/s after one step

        // At 0.1 m a step the ball's centre is near x = 3 after 30 steps, inside the gate (2.5 to
        // 3.5). After 60 it is near 6, well past it.
        s.Steps(30);
        Assert.Equal(new[] { "enter Ball" }, gateLog.Events);
        s.Steps(30);

        Assert.Equal(new[] { "enter Ball", "exit Ball" }, gateLog.Events);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, ballLog.Events);
        Assert.Equal(new Vector3(5, 0, 0), rb.Velocity);
        Assert.Equal(0f, ball.Position.Y, 5);
        Assert.Equal(0f, ball.Position.Z, 5);
    }

    /// <summary>
    /// The sensor's object has no RigidBody of its own, so its events go both to Mouth, which owns
    /// the collider, and to Pet, which owns the body. Food is told of the collider's owner, Mouth.
    /// </summary>
    [Fact]
    public void TriggerOnAChildReportsToItsObjectAndToTheBodyObject()
    {
        using var s = new PhysicsScene();
        var pet = s.Obj("Pet", Vector3.Zero);
        pet.AddComponent<RigidBody>().UseGravity = false;
        var petLog = pet.AddComponent<PhysicsRecorder>();
        var mouth = s.Obj("Mouth", Vector3.Zero, pet);
        var sensor = mouth.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        var mouthLog = mouth.AddComponent<PhysicsRecorder>();
        var food = s.Box("Food", new Vector3(0, 3, 0), 0.2f, gravity: false);
        var foodLog = food.AddComponent<PhysicsRecorder>();
        s.Begin();
        food.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -5, 0);
        // 27 steps at 5 m/s bring the food from y = 3 down to about 0.3, still inside the sensor,
        // so no exit is due yet.
        s.Steps(27);

        Assert.Equal(new[] { "enter Food" }, mouthLog.Events);
        Assert.Equal(new[] { "enter Food" }, petLog.Events);
        Assert.Equal(new[] { "enter Mouth" }, foodLog.Events);
        Assert.Equal(0f, pet.Position.Y, 5); // a trigger is not pushed either
    }

    public enum Leave { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    public void ColliderThatLeavesWhileInsideRaisesOneExit(Leave how)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var box = s.Box("Box", new Vector3(0, 0.5f, 0));
        s.Begin();
        s.Steps(10);
        Assert.Equal(new[] { "enter Box" }, zoneLog.Events);

        switch (how)
        {
            case Leave.DisableCollider: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.DeactivateObject: box.SetActive(false); break;
            case Leave.DestroyObject: box.Destroy(); break;
        }
        s.Steps(10);
        Assert.Equal(new[] { "enter Box", "exit Box" }, zoneLog.Events);
        // The ray may still hit the floor, so a hit alone is no failure. Triggers are left out
        // because the zone lies in the ray's path.
        Assert.False(s.Scene.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out var hit, hitTriggers: false)
                     && hit.Collider.Owner == box);

        // With its collider off for 10 steps the box can fall only about 0.2 m and is still inside
        // the zone, so switching it on must raise a second enter.
        if (how == Leave.DisableCollider)
        {
            box.GetComponent<BoxCollider>()!.Enabled = true;
            s.Steps(2);
            Assert.Equal(new[] { "enter Box", "exit Box", "enter Box" }, zoneLog.Events);
        }
    }

    [Fact]
    public void AWorldPutBackAsItWasRaisesNoEnterForWhatIsAlreadyInsideButStillTheExit()
    {
        using var s = new PhysicsScene();
        var zone = s.Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var box = s.Box("Box", Vector3.Zero, 0.5f, gravity: false);
        s.Begin();
        // Must come before the first step: that step finds the box already in the zone and has to
        // take the overlap as known.
        s.Scene.Physics.TreatNextOverlapsAsOld();
        s.Steps(5);
        Assert.Empty(zoneLog.Events);

        box.GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        // At 0.2 m a step the box travels 4 m out, beyond the zone's edge at 1, and the next 20
        // steps bring it back. Only the first overlap was silenced, so the return is logged.
        s.Steps(20);
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(-10, 0, 0);
        s.Steps(20);
        Assert.Equal(new[] { "exit Box", "enter Box" }, zoneLog.Events);
    }

    [Fact]
    public void BodyAsleepInsideATriggerStaysInside()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Trigger("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var box = s.Box("Box", new Vector3(0, 0.6f, 0));
        s.Begin();
        s.Steps(300);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping, "the box fell asleep");

        box.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 2, 0); // wakes it, still inside
        s.Steps(5);
        Assert.Equal(new[] { "enter Box" }, zoneLog.Events);
    }

    /// <summary>Moves a trigger volume without a body towards a resting body, as a patrol does.</summary>
    [Fact]
    public void TriggerWithoutBodyMovedByCodeCatchesARestingBody()
    {
        using var s = new PhysicsScene();
        s.Floor(50f);
        var player = s.Box("Player", new Vector3(0, 0.5f, 0));
        var catcher = s.Trigger("Catcher", new Vector3(10, 1, 0), new Vector3(1, 2, 1));
        var catcherLog = catcher.AddComponent<PhysicsRecorder>();
        s.Begin();
        s.Steps(300);
        Assert.True(player.GetComponent<RigidBody>()!.IsSleeping, "the player fell asleep");

        s.Scene.Tweens.MoveTo(catcher, new Vector3(-10, 1, 0), 2f);
        // The tween moves 0.2 m a step, so the one-metre catcher overlaps the one-metre player for
        // about ten steps. 120 steps last 2.4 s, enough for the 2 s tween to finish.
        s.Steps(120);
        Assert.Equal(new[] { "enter Player", "exit Player" }, catcherLog.Events);
    }

    [Fact]
    public void ContactStayIsRaisedEveryStepWhileTouching()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<PhysicsRecorder>();
        var box = s.Box("Box", new Vector3(0, 0.5f, 0));
        var boxLog = box.AddComponent<PhysicsRecorder>();
        s.Begin();
        s.Steps(5);
        int before = boxLog.Stays;
        Assert.True(before > 0);
        s.Steps(200); // through falling asleep
        // One stay for each step on both sides, even while the box sleeps; falling asleep must not
        // end the contact and raise a second enter.
        Assert.Equal(before + 200, boxLog.Stays);
        Assert.Equal(boxLog.Stays, floorLog.Stays);
        Assert.Equal(1, boxLog.Enters);

        box.Position = new Vector3(0, 5, 0);
        s.Steps(3);
        int lifted = boxLog.Stays;
        s.Steps(3);
        Assert.Equal(lifted, boxLog.Stays);
    }

    /// <summary>
    /// Moves its owner by setting the position, 0.05 m a step, so the body is carried along without
    /// being given a velocity.
    /// </summary>
    private sealed class Walker : Component
    {
        protected internal override void FixedUpdate() => Owner.Position += new Vector3(0.05f, 0, 0);
    }

    [Fact]
    public void BodyMovedByCodeEveryStepKeepsOneContact()
    {
        using var s = new PhysicsScene();
        s.Floor(50f);
        var player = s.Box("Player", new Vector3(0, 0.5f, 0));
        player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeRotation;
        var log = player.AddComponent<PhysicsRecorder>();
        s.Begin();
        s.Steps(10);
        int before = log.Stays;
        player.AddComponent<Walker>();
        s.Steps(100);
        // 100 moves of 0.05 m give x = 5. Each must keep the existing floor contact: dropping and
        // remaking it would add enters or lose stays.
        Assert.Equal(1, log.Enters);
        Assert.Equal(before + 100, log.Stays);
        Assert.Equal(5f, player.Position.X, 2);
        Assert.InRange(player.Position.Y, 0.45f, 0.52f);
    }
}
