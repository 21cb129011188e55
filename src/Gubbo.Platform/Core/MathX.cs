using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Euler conversions. Angles are degrees, applied Z, then X, then Y (yaw last), left-handed
/// world: +Z forward, +X right, +Y up.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Euler angles of a rotation, each reported in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.999999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: fold roll into yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Rounding can leave 360 after the shift; report it as 0.
        if (d >= 359.9999f) d = 0f;
        if (d < 0.0001f) d = 0f;
        return d;
    }

    /// <summary><see cref="Vector3.Lerp"/> as it comes out where the processor fuses multiply-add, on
    /// every build: the runtime fuses it only when the processor can, and the natively compiled release
    /// is built for processors that cannot, so the two builds of one seeded run would part ways.</summary>
    public static Vector3 FusedLerp(Vector3 a, Vector3 b, float t)
    {
        float u = 1f - t;
        return new Vector3(MathF.FusedMultiplyAdd(a.X, u, b.X * t), MathF.FusedMultiplyAdd(a.Y, u, b.Y * t),
            MathF.FusedMultiplyAdd(a.Z, u, b.Z * t));
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
