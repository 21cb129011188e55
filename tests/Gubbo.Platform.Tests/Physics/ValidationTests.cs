using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class ValidationTests
{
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
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadPhysicsInputIsALoadError(string name, Action<SceneObject> build, string message)
    {
        using var s = new PhysicsScene();
        var o = s.Obj(name, Vector3.Zero);
        build(o);
        var errors = new List<string>();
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
        box.GetComponent<BoxCollider>()!.Size = Vector3.Zero;
        box.LocalScale = new Vector3(1, 1, 1.0001f); // a pose change makes the size be read again
        s.Steps(50);
        Assert.True(PhysicsChecksFinite(box.Position));
        Assert.Contains(s.Host.Log.Lines, l => l.Text.Contains("invalid size"));
    }

    private static bool PhysicsChecksFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
