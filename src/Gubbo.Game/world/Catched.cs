using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Anything the player can pick up and throw: its display name, its pose in the hand and the
/// switches that hand it between the player, the bed and free physics.</summary>
public class Catched : Component
{
    public string showName = "";
    public Vector3 localpos;
    public Vector3 localrot;
    public bool freezeX;
    public RigidBody? rigd;
    public Collider? thisCollider;

    /// <summary>Start-up step: finds the object's own rigid body.</summary>
    protected override void Start()
    {
        rigd = Owner.GetComponent<RigidBody>();
        if (rigd == null) Log.Error("没找到");
    }

    /// <summary>Per-frame step: brings back an object that fell out of the house. Only a thing that moved
    /// can have fallen, so one found inside rests until it moves again (the fall line stays put).</summary>
    protected override void Update()
    {
        if (HasFallen(Owner)) CallBackCatched();
        else if (GameManager.instance.Exists() && GameManager.instance.fallLine != null) WantsUpdate = false;
    }

    protected override void OnMoved() => WantsUpdate = true;

    /// <summary>Stops the object and puts it in its reset pose under whatever parent it has now.</summary>
    public void ResetState()
    {
        rigd = Owner.GetComponent<RigidBody>();
        if (rigd != null) rigd.Velocity = Vector3.Zero;
        Owner.SetLocalPose(localpos, MathX.FromEuler(localrot));
    }

    /// <summary><paramref name="open"/> false freezes the body completely, true releases it.</summary>
    public void FreezeSwtich(bool open)
    {
        rigd = Owner.GetComponent<RigidBody>();
        if (rigd == null) return;
        if (!open)
        {
            rigd.Constraints = BodyConstraints.FreezeAll;
            return;
        }
        rigd.Constraints = BodyConstraints.None;
        if (freezeX) rigd.Constraints = BodyConstraints.FreezeRotationX;
    }

    public void ColliderSwtich(bool open)
    {
        if (thisCollider != null) thisCollider.Enabled = open;
        var own = Owner.GetComponent<Collider>();
        if (own != null) own.Enabled = open;
    }

    /// <summary>Puts the object back half a metre in front of the player at a fixed height.</summary>
    public void CallBackCatched()
    {
        PlaceInFrontOfPlayer(Owner);
        rigd = Owner.GetComponent<RigidBody>();
        if (rigd != null) rigd.Velocity = Vector3.Zero;
    }

    /// <summary>Below the story's fall line: out of the house.</summary>
    internal static bool HasFallen(SceneObject obj)
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm.fallLine != null && obj.Position.Y < gm.fallLine.Position.Y;
    }

    /// <summary>The rescue spot: 0.5 along the player's forward, at the rescue line's height (plus half
    /// the forward's rise), whatever the player's own height.</summary>
    internal static void PlaceInFrontOfPlayer(SceneObject obj)
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.player.Exists() || gm.rescueLine == null) return;
        var body = gm.player.Owner;
        Vector3 p = body.Position;
        Vector3 f = body.Forward;
        obj.Position = new Vector3(p.X + 0.5f * f.X, 0.5f * f.Y + gm.rescueLine.Position.Y, p.Z + 0.5f * f.Z);
    }
}
