using System.Numerics;

namespace Gubbo.Platform.Testing;

/// <summary>For tests that drive one component's rules directly: raise its physics and pointer hooks
/// without the overlap or the hit test that would find them, skip its start-up, read what it queued
/// for the next physics step.</summary>
public static class ComponentProbe
{
    /// <summary>Marks <paramref name="c"/> as started so the scene never calls its Start.</summary>
    public static void SkipStart(Component c) => c.Started = true;

    public static void TriggerEnter(Component c, Collider other) => c.OnTriggerEnter(other);
    public static void TriggerExit(Component c, Collider other) => c.OnTriggerExit(other);
    public static void CollisionEnter(Component c, Collider other) => c.OnCollisionEnter(new Collision(other));
    public static void CollisionStay(Component c, Collider other) => c.OnCollisionStay(new Collision(other));
    public static void Down(Component c, int id, float x, float y) => c.OnPointerDown(new PointerEvent(id, new Vector2(x, y)));
    public static void Drag(Component c, int id, float x, float y) => c.OnDrag(new PointerEvent(id, new Vector2(x, y)));
    public static void Up(Component c, int id, float x, float y) => c.OnPointerUp(new PointerEvent(id, new Vector2(x, y)));
    public static void Exit(Component c, int id, float x, float y) => c.OnPointerExit(new PointerEvent(id, new Vector2(x, y)));

    /// <summary>The force <see cref="RigidBody.AddForce"/> has queued for the next physics step.</summary>
    public static Vector3 PendingForce(RigidBody body) => body.PendingForce;
}
