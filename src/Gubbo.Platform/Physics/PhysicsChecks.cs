using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Load-time checks shared by bodies and colliders: bad numbers are refused before they can
/// reach the solver.</summary>
internal static class PhysicsChecks
{
    /// <summary>Lightest and heaviest body: a crumb and a car. Outside them the solver's inertia
    /// maths breaks down.</summary>
    public const float MinMass = 1e-3f, MaxMass = 1e5f;
    /// <summary>Smallest and largest collider extent in metres, after the object's scale.</summary>
    public const float MinSize = 1e-3f, MaxSize = 1e3f;
    /// <summary>Farthest a body may be from the origin; the house is about 20 m across.</summary>
    public const float MaxCoordinate = 1e4f;
    /// <summary>Fastest a body may move, in metres per second (a throw is about 20).</summary>
    public const float MaxSpeed = 200f;
    /// <summary>Fastest spin, in radians per second.</summary>
    public const float MaxSpin = 200f;

    public static bool InWorld(Vector3 v) =>
        IsFinite(v) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    /// <summary><paramref name="v"/> shortened to at most <paramref name="max"/>; zero when not finite.</summary>
    public static Vector3 Clamp(Vector3 v, float max)
    {
        if (!IsFinite(v)) return Vector3.Zero;
        // In doubles: the square of a large float component overflows.
        double len = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y + (double)v.Z * v.Z);
        return len > max ? new Vector3((float)(v.X * (max / len)), (float)(v.Y * (max / len)), (float)(v.Z * (max / len))) : v;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static void CheckPose(SceneObject obj, List<string> errors)
    {
        if (!IsFinite(obj.Position)) errors.Add($"'{obj.Name}' has a position that is not a finite number ({obj.Position})");
        else if (!InWorld(obj.Position)) errors.Add($"'{obj.Name}' is placed {obj.Position.Length():0} m from the origin (at most {MaxCoordinate:0} m)");
        if (!IsFinite(obj.Rotation)) errors.Add($"'{obj.Name}' has a rotation that is not a finite number");
        if (!IsFinite(obj.LossyScale)) errors.Add($"'{obj.Name}' has a scale that is not a finite number");
    }
}
