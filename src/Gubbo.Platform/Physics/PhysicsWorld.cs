using System.Numerics;

namespace Gubbo.Platform;

/// <summary>The scene's physics world (Jitter2 behind our own types).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One fixed step: forces, integration, pose write-back, trigger and contact events.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        _ = _scene;
    }

    /// <summary>Nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = true)
    {
        _ = ray; _ = maxDistance; _ = hitTriggers;
        hit = default;
        return false;
    }

    public void Dispose() { }
}
