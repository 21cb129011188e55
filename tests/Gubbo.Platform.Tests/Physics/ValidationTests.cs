/*
 * Checks how physics components deal with unusable values at load and at run time. For loading,
 * OnValidate adds messages to a list, which the tests search for a fragment or expect to be empty.
 * While running, a bad collider size is logged and velocities are limited as they are set. A body
 * whose simulated state is no longer finite goes back to where it was.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class ValidationTests
{
    /// <summary>
    /// Each row holds an object name, a step that builds the bad component, and a fragment expected
    /// in one of its errors. The step itself must not throw, as validation comes only later.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> BadInput => new()
    {
        { "zero box", o => o.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1), "BoxCollider.Size" },
        { "negative box", o => o.AddComponent<BoxCollider>().Size = new Vector3(-1, 1, 1), "BoxCollider.Size" },
        { "zero sphere", o => o.AddComponent<SphereCollider>().Radius = 0f, "SphereCollider.Radius" },
        { "NaN sphere", o => o.AddComponent<SphereCollider>().Radius = float.NaN, "SphereCollider.Radius" },
        { "zero capsule", o => o.AddComponent<CapsuleCollider>().Height = 0f, "CapsuleCollider.Height" },
        { "flat scale", o => { o.LocalScale = new Vector3(1, 0, 1); o.AddComponent<BoxCollider>(); }, "zero size" },
        { "NaN position", o => { o.Position = new Vector3(float.NaN, 0, 0); o.AddComponent<BoxCollider>(); }, "position" },
        { "infinite position", o => { o.Position = new Vector3(0, float.PositiveInfinity, 0); o.AddComponent<RigidBody>(); }, "position" },
        { "negative mass", o => o.AddComponent<RigidBody>().Mass = -1f, "RigidBody.Mass" },
        { "zero mass", o => o.AddComponent<RigidBody>().Mass = 0f, "RigidBody.Mass" },
        // Values that passed as finite and then stopped the solver.
        { "tiny mass", o => o.AddComponent<RigidBody>().Mass = 1e-30f, "RigidBody.Mass must be between" },
        { "huge mass", o => o.AddComponent<RigidBody>().Mass = 1e38f, "RigidBody.Mass must be between" },
        { "huge radius", o => o.AddComponent<SphereCollider>().Radius = 1e30f, "SphereCollider is" },
        { "huge scale", o => { o.LocalScale = new Vector3(1e25f); o.AddComponent<BoxCollider>(); }, "BoxCollider is" },
        { "dust-sized capsule", o => { o.AddComponent<CapsuleCollider>().Radius = 1e-6f; }, "CapsuleCollider is" },
        { "far away", o => { o.Position = new Vector3(0, 0, 1e6f); o.AddComponent<BoxCollider>(); }, "from the origin" },
        { "far centre of mass", o => o.AddComponent<RigidBody>().CenterOfMass = new Vector3(1e20f, 0, 0), "CenterOfMass" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadPhysicsInputIsALoadError(string name, Action<SceneObject> build, string message)
    {
        using var s = new PhysicsScene();
        var o = s.Obj(name, Vector3.Zero);
        build(o);
        var errors = new List<string>();
        // The components share one list, so a fault may come from whichever of them notices it,
        // and further errors do no harm.
        foreach (var c in o.Components) c.OnValidate(errors);
        Assert.Contains(errors, e => e.Contains(message));
    }

    [Fact]
    public void SoundInputHasNoErrors()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Box", new Vector3(1, 2, 3));
        o.AddComponent<SphereCollider>();
        o.AddComponent<CapsuleCollider>();
        var errors = new List<string>();
        foreach (var c in o.Components) c.OnValidate(errors);
        Assert.Empty(errors);
    }

    [Fact]
    public void ZeroSizeColliderAtRunTimeIsLeftOutInsteadOfExploding()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 2, 0));
        s.Begin();
        // The size was sound at Begin, so the running simulation has to notice this one.
        box.GetComponent<BoxCollider>()!.Size = Vector3.Zero;
        box.LocalScale = new Vector3(1, 1, 1.0001f); // a pose change makes the size be read again
        s.Steps(50);
        Assert.True(PhysicsChecksFinite(box.Position));
        Assert.Contains(s.Host.Log.Lines, l => l.Text.Contains("invalid size"));
    }

    [Fact]
    public void VelocitiesAreClampedAndABodyTheSolverLosesIsPutBackAtRest()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 0.5f, 0));
        var rb = box.GetComponent<RigidBody>()!;
        s.Begin();
        s.Steps(1);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        // Read back without a step between, so setting the value is what turns a non-finite vector
        // into zero.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.Velocity = new Vector3(1e30f, 0, 0);
        // 1e30 is finite, but its square overflows a float, so Length() of the raw vector would be
        // infinity. The result must still have the length MaxSpeed.
        Assert.Equal(PhysicsChecks.MaxSpeed, rb.Velocity.Length(), 1);
        rb.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        rb.AddForce(new Vector3(0, 0, 3e38f));
        s.Steps(1);
        // The force is finite yet near the largest float, so the limit must also hold for speed
        // gained in a step. NaN would fail this comparison too.
        Assert.True(rb.Velocity.Length() <= PhysicsChecks.MaxSpeed + 1f);

        rb.Velocity = Vector3.Zero;
        s.Steps(10);
        // Taken after ten quiet steps, as the place the body must return to.
        var good = box.Position;
        // As if the solver itself had produced NaN.
        s.Scene.Physics.ForceRawState(rb, box.Position, new Vector3(float.NaN, 1, 0));
        s.Steps(1);
        s.Scene.Physics.ForceRawState(rb, new Vector3(0, float.PositiveInfinity, 0), Vector3.Zero);
        s.Steps(3);
        // A comparison with a NaN distance is false, so this also rules out a NaN position.
        Assert.True(Vector3.Distance(good, box.Position) < 0.1f);
        Assert.True(PhysicsChecksFinite(rb.Velocity));
        // The state is spoiled twice, first by velocity and then by position, but only one line
        // may be logged.
        Assert.Single(s.Host.Log.Lines, l => l.Text.Contains("physics went out of range"));
    }

    private static bool PhysicsChecksFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
