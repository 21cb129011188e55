using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

public class Catched : Component
{
    public string showName = "";
    public Vector3 localpos;
    public Vector3 localrot;
    public bool freezeX;
    public RigidBody? rigd;
    public Collider? thisCollider;

    public void ResetState() { }
    public void FreezeSwtich(bool open) { _ = open; }
    public void ColliderSwtich(bool open) { _ = open; }
    public void CallBackCatched() { }
}
