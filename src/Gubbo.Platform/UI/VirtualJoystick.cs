using System.Numerics;

namespace Gubbo.Platform;

/// <summary>On-screen stick: press and drag inside its base to get a direction (each axis -1..1,
/// clamped to the unit circle); release returns (0, 0). Keys can inject a direction while no finger
/// holds the stick.</summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>The knob drawn inside the base; it follows the finger.</summary>
    public SceneObject? Knob;
    /// <summary>Travel of the knob in canvas units at full deflection.</summary>
    public float Radius = 100f;
    public EventHook OnDown = new();
    public EventHook OnUp = new();

    internal Vector2 TouchDirection;
    internal bool Held;

    /// <summary>Direction from the keyboard; used while no finger holds the stick.</summary>
    public Vector2 InjectedDirection { get; set; }

    public bool IsHeld => Held;

    public Vector2 Direction => Held ? TouchDirection : InjectedDirection;
}
