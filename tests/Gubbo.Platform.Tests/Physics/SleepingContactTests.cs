using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class SleepingContactTests
{
    /// <summary>Writes every contact event with the step it came in.</summary>
    private sealed class ContactLog : Component
    {
        public List<string> Into = null!;

        private string Line(string kind, Collision c) => $"{Scene.Physics.StepCount} {kind} {Owner.Name} {c.Transform.Name}";

        protected internal override void OnCollisionEnter(Collision collision) => Into.Add(Line("enter", collision));
        protected internal override void OnCollisionStay(Collision collision) => Into.Add(Line("stay", collision));
    }

    // A pile that falls asleep, then everything that can reach a sleeping contact from outside: a
    // teleport, a push, a static collider moved, a collider turned into a trigger and back, switched off
    // and on, a listener added, a collider handed to another body, a body destroyed, a kinematic body
    // shoving into the pile.
    private static List<string> Run(bool reference, out int skipped, out int sleepingAt)
    {
        var log = new List<string>();
        using var ps = new PhysicsScene();
        ps.Floor();
        var ledge = ps.Obj("Ledge", new Vector3(6, 0.25f, 0));
        ledge.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var b = ps.Box("B" + i, new Vector3(i % 4 * 1.2f, 0.55f + i / 4 * 1.02f, 0));
            // Half the pile is heard, so some contacts are heard by nobody.
            if (i % 2 == 0 || i == 3) b.AddComponent<ContactLog>().Into = log;
            boxes.Add(b);
        }
        var onLedge = ps.Box("OnLedge", new Vector3(6, 1.05f, 0));
        onLedge.AddComponent<ContactLog>().Into = log;
        var handle = ps.Obj("Handle", boxes[1].Position + new Vector3(0, -0.35f, 0.7f), boxes[1]);
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var pusher = ps.Box("Pusher", new Vector3(-3, 0.55f, 0), gravity: false);
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        pusher.AddComponent<ContactLog>().Into = log;
        ps.Scene.Physics.ReferenceContacts = reference;
        ps.Begin();
        sleepingAt = -1;
        for (int step = 0; step < 1100; step++)
        {
            switch (step)
            {
                case 320: boxes[0].Position += new Vector3(0, 0.001f, 0); break;
                case 380: boxes[3].GetComponent<RigidBody>()!.Velocity = new Vector3(0.5f, 0, 0); break;
                case 450: ledge.Position += new Vector3(0.2f, 0, 0); break;
                case 520: boxes[5].GetComponent<BoxCollider>()!.IsTrigger = true; break;
                case 560: boxes[5].GetComponent<BoxCollider>()!.IsTrigger = false; break;
                case 600: boxes[6].GetComponent<BoxCollider>()!.Enabled = false; break;
                case 620: boxes[6].GetComponent<BoxCollider>()!.Enabled = true; break;
                case 650: boxes[7].AddComponent<ContactLog>().Into = log; break;
                case 700: boxes[8].Destroy(); break;
                case 750: handle.SetParent(boxes[2]); break;
            }
            if (step >= 800 && step < 900) pusher.Position += new Vector3(0.01f, 0, 0);
            ps.Steps(1);
            if (sleepingAt < 0 && boxes.TrueForAll(b => b.GetComponent<RigidBody>()!.IsSleeping)) sleepingAt = step;
        }
        skipped = ps.Scene.Physics.SleepingContactsSkipped;
        return log;
    }

    [Fact]
    public void Kept_contacts_and_listeners_give_the_events_of_reading_every_contact_and_listener_each_step()
    {
        var all = Run(reference: true, out _, out int sleptAll);
        var kept = Run(reference: false, out int skipped, out int slept);
        Assert.InRange(sleptAll, 1, 319);
        Assert.Equal(sleptAll, slept);
        // Most steps of a sleeping pile leave its contacts unread, or this compares nothing.
        Assert.True(skipped > 500, $"sleeping contacts left unread in {skipped} steps");
        Assert.Contains($"{sleptAll + 10} stay B4 B0", kept);
        int n = Math.Min(all.Count, kept.Count);
        for (int i = 0; i < n; i++)
            if (all[i] != kept[i]) Assert.Fail($"event {i}: \"{kept[i]}\" where reading every contact gave \"{all[i]}\"");
        Assert.Equal(all.Count, kept.Count);
    }

    public enum Wake { Force, Velocity, GravityOn, KinematicOff, ConstraintsOff, Teleport, ReEnable, Contact }

    // A box asleep in mid-air, held by its settings or by the lack of gravity: each way of waking it
    // must set it moving again, though a step looks only at the bodies edited or awake.
    [Theory]
    [InlineData(Wake.Force)]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.GravityOn)]
    [InlineData(Wake.KinematicOff)]
    [InlineData(Wake.ConstraintsOff)]
    [InlineData(Wake.Teleport)]
    [InlineData(Wake.ReEnable)]
    [InlineData(Wake.Contact)]
    public void A_sleeping_body_wakes_on_every_kind_of_nudge(Wake how)
    {
        using var ps = new PhysicsScene();
        ps.Floor();
        var box = ps.Box("Box", new Vector3(0, 3, 0), gravity: how is Wake.Teleport or Wake.ReEnable or Wake.Contact);
        var rb = box.GetComponent<RigidBody>()!;
        if (how == Wake.KinematicOff) { rb.UseGravity = true; rb.IsKinematic = true; }
        if (how == Wake.ConstraintsOff) { rb.UseGravity = true; rb.Constraints = BodyConstraints.FreezePosition; }
        if (how is Wake.Teleport or Wake.ReEnable or Wake.Contact) box.Position = new Vector3(0, 0.5f, 0);
        ps.Begin();
        ps.Steps(200);
        Assert.True(rb.IsSleeping, "asleep before the nudge");
        float y = box.Position.Y;
        switch (how)
        {
            case Wake.Force: rb.AddForce(new Vector3(0, 500, 0)); break;
            case Wake.Velocity: rb.Velocity = new Vector3(0, 2, 0); break;
            case Wake.GravityOn: rb.UseGravity = true; break;
            case Wake.KinematicOff: rb.IsKinematic = false; break;
            case Wake.ConstraintsOff: rb.Constraints = BodyConstraints.None; break;
            case Wake.Teleport: box.Position = new Vector3(0, 3, 0); y = 3; break;
            case Wake.ReEnable: rb.Enabled = false; box.Position = new Vector3(0, 3, 0); y = 3; rb.Enabled = true; break;
            case Wake.Contact: ps.Box("Dropped", new Vector3(0.3f, 1.6f, 0)); break;
        }
        ps.Steps(15);
        Assert.False(rb.IsSleeping, "awake after the nudge");
        // Resting on the floor, the box hit from above only has to take part again.
        if (how != Wake.Contact) Assert.True(MathF.Abs(box.Position.Y - y) > 0.02f, $"moved from {y} (now {box.Position.Y})");
    }
}
