using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Turns a stick's raw position into a direction: a round dead zone that ignores a worn
/// stick's drift, the rest rescaled to 0..1 and bent by a power curve, so small tilts give fine
/// control and a full tilt full speed.</summary>
public static class StickShape
{
    public const float DeadZone = 0.2f;
    public const float Curve = 2f;

    public static Vector2 Apply(Vector2 raw, float deadZone = DeadZone, float curve = Curve)
    {
        float m = raw.Length();
        if (!(m > deadZone)) return Vector2.Zero;
        float t = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return raw / m * MathF.Pow(t, curve);
    }
}
