using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Where a throw goes. The hand sits below the crosshair, so a push along the view lands short
/// and low: the throw starts towards the point the crosshair rests on, and when that point belongs to
/// one of the carried thing's targets (the toilet for the camera, a pet for food, the bed or the game
/// room for a pet) it is lobbed so that it drops into the target's volume.</summary>
public static class ThrowAim
{
    /// <summary>Seconds of flight per metre to the target: slow enough to be seen and to be caught by a
    /// thin trigger volume, quick enough to look like a throw.</summary>
    private const float FlightPerMetre = 0.2f;
    private const float MinFlight = 0.25f, MaxFlight = 0.8f;
    /// <summary>How far outside a target's volume the crosshair may rest and still count as on it.</summary>
    private const float Slack = 0.35f;

    /// <summary>The launch velocity for a lob from <paramref name="from"/> that passes through
    /// <paramref name="to"/>, under <paramref name="gravity"/>.</summary>
    public static Vector3 Lob(Vector3 from, Vector3 to, Vector3 gravity)
    {
        float d = Vector3.Distance(from, to);
        float t = Math.Clamp(d * FlightPerMetre, MinFlight, MaxFlight);
        return (to - from) / t - 0.5f * gravity * t;
    }

    /// <summary>The point inside a target of <paramref name="item"/> that the crosshair picks, or null
    /// when the crosshair (collider <paramref name="aimed"/>, point <paramref name="aim"/>) is on none.</summary>
    public static Vector3? TargetPoint(Catched item, Collider? aimed, Vector3 aim)
    {
        var gm = GameManager.instance;
        if (item is InteractiveProp prop)
        {
            for (int i = 0; i < prop.interactiveTargets.Count; i++)
                if (Match(prop.interactiveTargets[i], aimed, aim) is { } p) return p;
            return null;
        }
        if (item is gubbo pet && gm.Exists())
        {
            var beds = item.Scene.FindComponent<bed>();
            if (beds != null && beds.interactiveTargets.Contains(pet.Owner) && Match(beds.Owner, aimed, aim) is { } b) return b;
            if (gm.gameRoomPlane.Exists() && Match(gm.gameRoomPlane.Owner, aimed, aim) is { } r) return r;
        }
        return null;
    }

    private static Vector3? Match(SceneObject? target, Collider? aimed, Vector3 aim)
    {
        if (!target.Exists() || !target.ActiveInHierarchy) return null;
        var volume = target.GetComponent<Collider>();
        if (volume == null || !volume.Enabled) return null;
        var (min, max) = Bounds(volume);
        bool on = InBox(aim, min - new Vector3(Slack), max + new Vector3(Slack));
        // The crosshair on the thing the volume belongs to counts too: the toilet round its bowl, the
        // pet's body round its feeding sphere, the walls and floor of the game room.
        if (!on && aimed != null)
        {
            var seen = aimed.Owner;
            var owner = target.Parent;
            on = seen == target || target.IsDescendantOf(seen) || seen.IsDescendantOf(target)
                 || (owner != null && seen.Parent == owner && IsCreature(owner))
                 || (owner != null && Extent(min, max) > 3f && seen.IsDescendantOf(owner));
        }
        if (!on) return null;
        // A small volume is aimed at its middle; a large one (a room's floor) where the crosshair is,
        // kept a little inside its edges and just above it.
        var centre = (min + max) * 0.5f;
        if (Extent(min, max) <= 3f) return centre;
        var inset = Vector3.Min((max - min) * 0.25f, new Vector3(1f));
        var p = Vector3.Clamp(aim, min + inset, max - inset);
        return new Vector3(p.X, max.Y + 0.15f, p.Z);
    }

    private static bool IsCreature(SceneObject o) => o.GetComponent<gubbo>() != null || o.GetComponent<gubbo_Adlut>() != null;

    private static float Extent(Vector3 min, Vector3 max) => MathF.Max(max.X - min.X, max.Z - min.Z);

    private static bool InBox(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>World box round a collider (its rotation taken into account).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Collider c)
    {
        var o = c.Owner;
        var scale = o.LossyScale;
        Vector3 half = c switch
        {
            BoxCollider b => b.Size * 0.5f * Vector3.Abs(scale),
            SphereCollider s => new Vector3(s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))),
            CapsuleCollider k => new Vector3(k.Radius, k.Height * 0.5f, k.Radius) * Vector3.Abs(scale),
            _ => Vector3.Zero,
        };
        var centre = o.TransformPoint(c.Center);
        var m = Matrix4x4.CreateFromQuaternion(o.Rotation);
        var ext = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * half.X + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * half.Y
                  + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * half.Z;
        return (centre - ext, centre + ext);
    }
}
