using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>Decides each frame which visibility zones (rooms) the camera may see into, so that the
/// renderer can leave out the shapes of the others. A zone is seen when the camera is in it, or when a
/// ray from the camera reaches one of its openings: points on its side faces where no drawn wall stands
/// (doorways, and doorways with a door in them). Only walls, shut doors and ceilings stop a ray:
/// furniture inside a room is looked past, bodies that move are ignored. The answer leans towards
/// drawing: a zone stays drawn a moment after its last sighting, long enough for a door to swing shut.</summary>
internal sealed class ZoneCulling
{
    private const float CellSpacing = 0.3f;
    // Openings are looked for and aimed at these fractions of a zone's height: below a lintel.
    private static readonly float[] Heights = { 0.25f, 0.6f };
    // A camera this close to a zone (standing in its doorway) is in it.
    private const float InsideMargin = 0.3f;
    // A shut door's blocking collider goes on as the leaf starts to swing shut.
    private const float HoldSeconds = 1.5f;
    // A shape may reach this far out of its zone (into the wall it stands against) and still be left out.
    private const float ShapeMargin = 0.15f;
    // Shapes centred this close to a side face stand in the wall's plane (a door leaf), not against it.
    private const float DoorPlane = 0.05f;
    // Hits this deep inside a zone are furniture, not a wall or a ceiling on its faces.
    private const float WallDepth = 0.15f;
    private const int MaxPassThrough = 4;

    private sealed class Zone
    {
        public required VisibilityZone Source;
        public Vector3 Min, Max;
        public required Vector3[] Cells;
        public required byte[] Faces;
        public int LastHit = -1;
        public float LastSeen = float.NegativeInfinity;
    }

    private readonly List<Zone> _zones = new();
    private bool[] _visible = new bool[8];
    private int _frame;
    // The box of the zone the camera stands in, if any: a line of sight leaves it first, so a ray is
    // cast no further than that box before the rest of its length is looked at.
    private bool _inZone;
    private Vector3 _eyeMin, _eyeMax;

    /// <summary>Per zone of the last <see cref="Update"/>: true when its shapes are drawn.</summary>
    public bool[] Visible => _visible;
    public int ZoneCount => _zones.Count;
    public int Rays { get; private set; }
    /// <summary>Changes whenever a zone's box may have changed, so what was worked out from the boxes is redone.</summary>
    public int Version { get; private set; }

    public void Update(Scene scene, SceneWalk walk, Vector3 eye, in Frustum frustum)
    {
        Rays = 0;
        _frame++;
        var zones = walk.Zones;
        if (_visible.Length < zones.Count) _visible = new bool[Math.Max(zones.Count, _visible.Length * 2)];
        if (_zones.Count > zones.Count) { _zones.RemoveRange(zones.Count, _zones.Count - zones.Count); Version++; }
        float now = scene.Host.Time.SceneTime;
        _inZone = false;
        for (int i = 0; i < zones.Count && !_inZone; i++)
        {
            BoxOf(zones[i], out _eyeMin, out _eyeMax);
            _inZone = eye.X > _eyeMin.X && eye.X < _eyeMax.X && eye.Y > _eyeMin.Y && eye.Y < _eyeMax.Y && eye.Z > _eyeMin.Z && eye.Z < _eyeMax.Z;
        }
        for (int i = 0; i < zones.Count; i++)
        {
            BoxOf(zones[i], out var min, out var max);
            if (i == _zones.Count) { _zones.Add(Build(scene.Physics, zones[i].Item, min, max)); Version++; }
            else if (!ReferenceEquals(_zones[i].Source, zones[i].Item) || _zones[i].Min != min || _zones[i].Max != max)
            {
                _zones[i] = Build(scene.Physics, zones[i].Item, min, max);
                Version++;
            }
            var z = _zones[i];
            if (z.LastSeen > now) z.LastSeen = float.NegativeInfinity;
            bool held = now - z.LastSeen < HoldSeconds;
            // Above the ceilings or below the floor nothing here is worth reasoning about.
            bool inside = eye.X >= min.X - InsideMargin && eye.X <= max.X + InsideMargin
                          && eye.Z >= min.Z - InsideMargin && eye.Z <= max.Z + InsideMargin;
            if (inside || eye.Y < min.Y || eye.Y > max.Y) z.LastSeen = now;
            // A zone still held is drawn anyway: it is looked at again only every other frame.
            else if (!held || ((_frame + i) & 1) == 0)
            {
                if (Reaches(scene.Physics, z, eye, frustum)) z.LastSeen = now;
            }
            _visible[i] = now - z.LastSeen < HoldSeconds;
        }
    }

    /// <summary>The zone a shape of world bounds centre ± half belongs to for culling: its walked zone
    /// when it lies within that zone's box, else -1 (drawn whenever seen).</summary>
    public int Contain(int zone, Vector3 center, Vector3 half)
    {
        if (zone < 0 || zone >= _zones.Count) return -1;
        var z = _zones[zone];
        // Doors and whatever else stands in a wall's plane are seen from both sides.
        if (center.X <= z.Min.X + DoorPlane || center.X >= z.Max.X - DoorPlane
            || center.Z <= z.Min.Z + DoorPlane || center.Z >= z.Max.Z - DoorPlane) return -1;
        var lo = center - half;
        var hi = center + half;
        // A room's floor and ceiling are what shows through the cracks round a shut door, and cost little.
        if (hi.X - lo.X >= 0.5f * (z.Max.X - z.Min.X) && hi.Z - lo.Z >= 0.5f * (z.Max.Z - z.Min.Z)) return -1;
        const float m = ShapeMargin;
        return lo.X >= z.Min.X - m && lo.Y >= z.Min.Y - m && lo.Z >= z.Min.Z - m
               && hi.X <= z.Max.X + m && hi.Y <= z.Max.Y + m && hi.Z <= z.Max.Z + m ? zone : -1;
    }

    /// <summary>Whether <paramref name="zone"/> was drawn in the last <see cref="Update"/> (true for a zone it does not know).</summary>
    public bool Sees(VisibilityZone zone)
    {
        for (int i = 0; i < _zones.Count; i++)
            if (ReferenceEquals(_zones[i].Source, zone)) return _visible[i];
        return true;
    }

    private static void BoxOf(in Drawn<VisibilityZone> d, out Vector3 min, out Vector3 max)
    {
        var c = d.Pose.Position + d.Item.Center * d.Pose.Scale;
        var h = Vector3.Abs(d.Item.Size * d.Pose.Scale) * 0.5f;
        min = c - h;
        max = c + h;
    }

    // Faces: 0 at min X, 1 at max X, 2 at min Z, 3 at max Z.
    private static Vector3 Normal(int face) => face switch
    {
        0 => -Vector3.UnitX,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => Vector3.UnitZ,
    };

    private static Zone Build(PhysicsWorld physics, VisibilityZone source, Vector3 min, Vector3 max)
    {
        var cells = new List<Vector3>();
        var faces = new List<byte>();
        for (int face = 0; face < 4; face++)
        {
            bool alongZ = face < 2;
            float from = alongZ ? min.Z : min.X, to = alongZ ? max.Z : max.X;
            int n = Math.Max(1, (int)MathF.Ceiling((to - from) / CellSpacing));
            float step = (to - from) / n;
            float fixedAt = face switch { 0 => min.X, 1 => max.X, 2 => min.Z, _ => max.Z };
            var normal = Normal(face);
            for (int k = 0; k < n; k++)
            {
                float a = from + step * (k + 0.5f);
                foreach (var h in Heights)
                {
                    float y = min.Y + (max.Y - min.Y) * h;
                    var p = alongZ ? new Vector3(fixedAt, y, a) : new Vector3(a, y, fixedAt);
                    if (DrawnWallAt(physics, p, normal) || DrawnWallAt(physics, p, -normal)) continue;
                    cells.Add(p);
                    faces.Add((byte)face);
                }
            }
        }
        return new Zone { Source = source, Min = min, Max = max, Cells = cells.ToArray(), Faces = faces.ToArray() };
    }

    // A wall is a static collider on an object that draws something opaque. Invisible blockers (a
    // shut door's) are no wall: the door may open, and rays find them every frame.
    private static bool DrawnWallAt(PhysicsWorld physics, Vector3 p, Vector3 normal)
    {
        if (!physics.Raycast(new Ray(p + normal * WallDepth, -normal), 2f * WallDepth, out var hit, hitTriggers: false)) return false;
        if (hit.Collider.AttachedBody != null) return false;
        var comps = hit.Collider.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ShapeRenderer { Enabled: true } r && r.Color.A >= 0.999f) return true;
        return false;
    }

    private bool Reaches(PhysicsWorld physics, Zone z, Vector3 eye, in Frustum frustum)
    {
        int facing = (eye.X < z.Min.X ? 1 : 0) | (eye.X > z.Max.X ? 2 : 0) | (eye.Z < z.Min.Z ? 4 : 0) | (eye.Z > z.Max.Z ? 8 : 0);
        if (facing == 0) return true;
        // Every opening lies on the box: a box wholly out of view has none in view.
        if (!frustum.Sees(0.5f * (z.Min + z.Max), 0.5f * (z.Max - z.Min).Length() + CellSpacing + 0.01f)) return false;
        var cells = z.Cells;
        if (z.LastHit >= 0 && z.LastHit < cells.Length && (facing & (1 << z.Faces[z.LastHit])) != 0
            && frustum.Sees(cells[z.LastHit], CellSpacing) && Clear(physics, eye, cells[z.LastHit])) return true;
        for (int i = 0; i < cells.Length; i++)
        {
            if (i == z.LastHit || (facing & (1 << z.Faces[i])) == 0) continue;
            // The opening a line of sight enters by lies on that line, so inside the view.
            if (!frustum.Sees(cells[i], CellSpacing)) continue;
            if (!Clear(physics, eye, cells[i])) continue;
            z.LastHit = i;
            return true;
        }
        return false;
    }

    private bool Clear(PhysicsWorld physics, Vector3 eye, Vector3 target)
    {
        var origin = eye;
        for (int pass = 0; pass < MaxPassThrough; pass++)
        {
            var d = target - origin;
            float dist = d.Length();
            if (dist < 1e-3f) return true;
            var dir = d / dist;
            Rays++;
            var ray = new Ray(origin, dir);
            // Most lines of sight end on a wall of the camera's own room: cast that far first, which
            // keeps the far rooms out of the search. A hit there is the one the whole length would find.
            float near = _inZone ? ExitDistance(_eyeMin, _eyeMax, origin, dir) : 0f;
            bool found = near > 0f && near < dist
                ? physics.Raycast(ray, near, out var hit, hitTriggers: false) || physics.Raycast(ray, dist, out hit, hitTriggers: false)
                : physics.Raycast(ray, dist, out hit, hitTriggers: false);
            if (!found || hit.Distance >= dist - 1e-3f) return true;
            if (hit.Collider.AttachedBody == null && !InsideAnyZone(hit.Point)) return false;
            origin = hit.Point + dir * 0.02f;
        }
        return true;
    }

    // How far along the ray it leaves the zone's box grown by a wall's thickness; 0 when it starts outside.
    private static float ExitDistance(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir)
    {
        var lo = min - new Vector3(0.5f);
        var hi = max + new Vector3(0.5f);
        if (origin.X < lo.X || origin.Y < lo.Y || origin.Z < lo.Z || origin.X > hi.X || origin.Y > hi.Y || origin.Z > hi.Z) return 0f;
        float t = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float d = dir[a];
            if (d > 0f) t = MathF.Min(t, (hi[a] - origin[a]) / d);
            else if (d < 0f) t = MathF.Min(t, (lo[a] - origin[a]) / d);
        }
        return t;
    }

    private bool InsideAnyZone(Vector3 p)
    {
        for (int i = 0; i < _zones.Count; i++)
            if (Inside(_zones[i], p)) return true;
        return false;
    }

    // Inside the zone and clear of the walls on its faces.
    private static bool Inside(Zone z, Vector3 p) =>
        p.X > z.Min.X + WallDepth && p.X < z.Max.X - WallDepth && p.Y > z.Min.Y + WallDepth
        && p.Y < z.Max.Y - WallDepth && p.Z > z.Min.Z + WallDepth && p.Z < z.Max.Z - WallDepth;
}
