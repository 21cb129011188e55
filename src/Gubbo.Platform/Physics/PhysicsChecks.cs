using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Load-time checks shared by bodies and colliders: bad numbers are refused before they can
/// reach the solver.</summary>
internal static class PhysicsChecks
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static void CheckPose(SceneObject obj, List<string> errors)
    {
        if (!IsFinite(obj.Position)) errors.Add($"'{obj.Name}' has a position that is not a finite number ({obj.Position})");
        if (!IsFinite(obj.Rotation)) errors.Add($"'{obj.Name}' has a rotation that is not a finite number");
        if (!IsFinite(obj.LossyScale)) errors.Add($"'{obj.Name}' has a scale that is not a finite number");
    }
}
