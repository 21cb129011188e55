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
        /// <summary>Found when the camera stands inside, and again once the fixed walls changed.</summary>
        public RoomOpenings? Openings;
        public int OpeningsVersion;
        public long OpeningsStamp;
    }

    private readonly List<Zone> _zones = new();
    private bool[] _visible = new bool[8];
    private int _frame;
    // The box of the zone the camera stands in, if any: a line of sight leaves it first, so a ray is
    // cast no further than that box before the rest of its length is looked at.
    private bool _inZone;
    private Vector3 _eyeMin, _eyeMax;

    // What a ray may hit in the camera's room, gathered once a frame: most lines of sight end on one of
    // its walls, which a box test finds without searching the physics tree.
    private struct Blocker
    {
        public Vector3 Eye;
        public Quaternion Inverse;
        public Vector3 Half;
        // World bounds, grown as the ray tests grow the box.
        public Vector3 Lo, Hi;
        public bool Rotated, Wall;
        // The zones whose inside the box reaches into (in _nearZones): where a ray enters it must be
        // looked at against those.
        public int NearStart, NearCount;
    }

    private readonly List<RayBlocker> _gathered = new();
    private readonly List<RoomOpenings.Box> _walls = new();
    private readonly List<ShapeRenderer> _floorShapes = new();
    private Blocker[] _blockers = new Blocker[32];
    private int _blockerCount;
    private readonly List<int> _nearZones = new();
    // The frame and zone boxes the blockers were gathered for: only frames that cast rays need them.
    private int _gatheredFor = -1, _gatheredVersion = -1;
    private float[] _hitNear = new float[32], _hitFar = new float[32], _hitSure = new float[32];
    // The blockers a line of sight to the zone at hand can meet: those within the bounds of eye and zone.
    private int[] _pick = new int[32];
    private int _pickCount;
    private bool _picked;
    private Vector3 _pickLo, _pickHi;
    // Box tests stand back this far from a face where the physics ray's own rounding could decide.
    private const float Eps = 2e-3f;
    // Clear moves a ray's origin this far past what it looks through.
    private const float StepPast = 0.02f;

    /// <summary>Per zone of the last <see cref="Update"/>: true when its shapes are drawn.</summary>
    public bool[] Visible => _visible;
    /// <summary>What can be seen out of the room the camera stands in, as of the last <see cref="Update"/>.</summary>
    public Outlook Outlook { get; } = new();
    public int ZoneCount => _zones.Count;
    public int Rays { get; private set; }
    /// <summary>Off: every line of sight is left to the physics rays (to compare answers).</summary>
    internal bool BoxTest { get; set; } = true;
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
        int eyeZone = -1;
        for (int i = 0; i < zones.Count && !_inZone; i++)
        {
            BoxOf(zones[i], out _eyeMin, out _eyeMax);
            _inZone = eye.X > _eyeMin.X && eye.X < _eyeMax.X && eye.Y > _eyeMin.Y && eye.Y < _eyeMax.Y && eye.Z > _eyeMin.Z && eye.Z < _eyeMax.Z;
            if (_inZone) eyeZone = i;
        }
        _gatheredFor = -1;
        for (int i = 0; i < zones.Count; i++)
        {
            BoxOf(zones[i], out var min, out var max);
            if (i == _zones.Count) { _zones.Add(Build(scene.Physics, zones[i].Item, min, max)); Version++; }
            else if (!ReferenceEquals(_zones[i].Source, zones[i].Item) || _zones[i].Min != min || _zones[i].Max != max)
            {
                _zones[i] = Build(scene.Physics, zones[i].Item, min, max);
                Version++;
            }
        }
        LookOut(scene.Physics, eyeZone, eye, frustum);
        for (int i = 0; i < zones.Count; i++)
        {
            var z = _zones[i];
            Vector3 min = z.Min, max = z.Max;
            if (z.LastSeen > now) z.LastSeen = float.NegativeInfinity;
            bool held = now - z.LastSeen < HoldSeconds;
            // Above the ceilings or below the floor nothing here is worth reasoning about.
            bool inside = eye.X >= min.X - InsideMargin && eye.X <= max.X + InsideMargin
                          && eye.Z >= min.Z - InsideMargin && eye.Z <= max.Z + InsideMargin;
            if (inside || eye.Y < min.Y || eye.Y > max.Y) z.LastSeen = now;
            // A zone still held is drawn anyway: it is looked at again only every other frame.
            else if (!held || ((_frame + i) & 1) == 0)
            {
                // A room wholly behind the walls of the camera's room needs no line of sight cast.
                if (Outlook.MaySee(0.5f * (min + max), 0.5f * Vector3.Distance(min, max)) && Reaches(scene.Physics, z, eye, frustum))
                    z.LastSeen = now;
            }
            _visible[i] = now - z.LastSeen < HoldSeconds;
        }
    }

    private void LookOut(PhysicsWorld physics, int eyeZone, Vector3 eye, in Frustum frustum)
    {
        if (eyeZone < 0)
        {
            Outlook.Clear();
            return;
        }
        var z = _zones[eyeZone];
        int version = physics.StaticVersion;
        long stamp = z.Source.Owner.ChangeStamp;
        if (z.Openings == null || z.OpeningsVersion != version || z.OpeningsStamp != stamp || !z.Openings.Unchanged())
        {
            // Most changes are things that move without being walls (a creature, a door's blocker,
            // something carried about the room).
            RoomOpenings.Walls(physics, z.Min, z.Max, _gathered, _walls);
            RoomOpenings.Floors(z.Source.Owner, _floorShapes, _walls);
            if (z.Openings == null || !z.Openings.SameWalls(_walls)) z.Openings = RoomOpenings.From(_walls, z.Min, z.Max);
            z.Openings.Stamp();
            z.OpeningsVersion = version;
            z.OpeningsStamp = stamp;
        }
        Outlook.Set(z.Openings, eyeZone, eye, frustum);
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
        // Picked when the first line of sight is cast: most zones in view cast none.
        _pickLo = Vector3.Min(eye, z.Min);
        _pickHi = Vector3.Max(eye, z.Max);
        _picked = false;
        var cells = z.Cells;
        if (z.LastHit >= 0 && z.LastHit < cells.Length && (facing & (1 << z.Faces[z.LastHit])) != 0
            && frustum.Sees(cells[z.LastHit], CellSpacing) && Clear(physics, eye, cells[z.LastHit], frustum)) return true;
        for (int i = 0; i < cells.Length; i++)
        {
            if (i == z.LastHit || (facing & (1 << z.Faces[i])) == 0) continue;
            // The opening a line of sight enters by lies on that line, so inside the view.
            if (!frustum.Sees(cells[i], CellSpacing)) continue;
            if (!Clear(physics, eye, cells[i], frustum)) continue;
            z.LastHit = i;
            return true;
        }
        return false;
    }

    /// <summary>Whether a line of sight from the camera of the last <see cref="Update"/> reaches a
    /// point in its view; <paramref name="byBoxes"/> tells whether the box test alone decided it.</summary>
    internal bool LineOfSight(PhysicsWorld physics, Vector3 eye, Vector3 target, in Frustum frustum, out bool byBoxes)
    {
        _pickLo = new Vector3(float.MinValue);
        _pickHi = new Vector3(float.MaxValue);
        _picked = false;
        int rays = Rays;
        bool clear = Clear(physics, eye, target, frustum);
        byBoxes = Rays == rays;
        return clear;
    }

    private bool Clear(PhysicsWorld physics, Vector3 eye, Vector3 target, in Frustum frustum)
    {
        if (BoxTest)
        {
            if (!_picked) PickBlockers(physics, eye, frustum);
            if (SurelyBlocked(eye, target)) return false;
        }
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

    private void PickBlockers(PhysicsWorld physics, Vector3 eye, in Frustum frustum)
    {
        _picked = true;
        Vector3 lo = _pickLo, hi = _pickHi;
        if (_gatheredFor != _frame || _gatheredVersion != Version)
        {
            _gatheredFor = _frame;
            _gatheredVersion = Version;
            GatherBlockers(physics, eye, frustum);
        }
        _pickCount = 0;
        for (int i = 0; i < _blockerCount; i++)
        {
            ref var b = ref _blockers[i];
            if (b.Hi.X >= lo.X && b.Lo.X <= hi.X && b.Hi.Y >= lo.Y && b.Lo.Y <= hi.Y && b.Hi.Z >= lo.Z && b.Lo.Z <= hi.Z)
                _pick[_pickCount++] = i;
        }
    }

    private void GatherBlockers(PhysicsWorld physics, Vector3 eye, in Frustum frustum)
    {
        _blockerCount = 0;
        _nearZones.Clear();
        if (!_inZone) return;
        _gathered.Clear();
        physics.GatherRayBlockers(_eyeMin - new Vector3(0.5f), _eyeMax + new Vector3(0.5f), _gathered);
        for (int i = 0; i < _gathered.Count; i++)
        {
            var g = _gathered[i];
            // Every line of sight runs inside the view grown by a cell (the openings are looked for so).
            if (!frustum.Sees(g.Center, g.Half.Length() + CellSpacing + 0.01f)) continue;
            if (_blockerCount == _blockers.Length)
            {
                Array.Resize(ref _blockers, _blockerCount * 2);
                Array.Resize(ref _hitNear, _blockerCount * 2);
                Array.Resize(ref _hitFar, _blockerCount * 2);
                Array.Resize(ref _hitSure, _blockerCount * 2);
                Array.Resize(ref _pick, _blockerCount * 2);
            }
            var ext = RoomOpenings.Extent(g.Rotation, g.Half + new Vector3(Eps));
            var inv = Quaternion.Inverse(g.Rotation);
            bool rotated = !g.Rotation.IsIdentity;
            _blockers[_blockerCount++] = new Blocker
            {
                Eye = rotated ? Vector3.Transform(eye - g.Center, inv) : eye - g.Center,
                Inverse = inv,
                Half = g.Half,
                Rotated = rotated,
                Lo = g.Center - ext,
                Hi = g.Center + ext,
                // Clear stops only at a static collider; the rest it looks through.
                Wall = g.Exact && g.Collider.AttachedBody == null,
            };
            ref var added = ref _blockers[_blockerCount - 1];
            added.NearStart = _nearZones.Count;
            if (added.Wall) TouchedZones(added.Lo, added.Hi);
            added.NearCount = _nearZones.Count - added.NearStart;
        }
        _gathered.Clear();
    }

    /// <summary>True only when the physics walk in <see cref="Clear"/> is certain to stop at a wall: a
    /// static box in the camera's room lies across the ray well short of the target, fewer things than
    /// it looks through lie before it, and none so close to it that stepping past would skip it.
    /// False is no answer: the physics rays decide.</summary>
    private bool SurelyBlocked(Vector3 eye, Vector3 target)
    {
        if (_pickCount == 0) return false;
        var d = target - eye;
        float dist = d.Length();
        if (dist < 1e-3f) return false;
        var dir = d / dist;
        float limit = MathF.Min(dist - 1e-3f, ExitDistance(_eyeMin, _eyeMax, eye, dir)) - Eps;
        int hits = 0, wall = -1;
        float wallNear = float.PositiveInfinity, wallSure = 0f;
        for (int p = 0; p < _pickCount; p++)
        {
            int i = _pick[p];
            ref var b = ref _blockers[i];
            var dl = b.Rotated ? Vector3.Transform(dir, b.Inverse) : dir;
            if (!Slab(b.Eye, dl, b.Half + new Vector3(Eps), out float g0, out float g1) || g1 < 0f || g0 > limit) continue;
            bool sure = Slab(b.Eye, dl, b.Half - new Vector3(Eps), out float s0, out float s1);
            // A ray that starts inside a shape never hits it.
            if (sure && s0 < 0f && b.Wall) continue;
            _hitNear[hits] = g0;
            _hitFar[hits] = g1;
            _hitSure[hits] = sure && s0 >= 0f ? s0 : float.NaN;
            if (b.Wall && sure && g0 > Eps && s0 <= limit && g0 < wallNear && s0 - g0 < 0.01f
                && (b.NearCount == 0 || (!NearZone(b, eye + dir * g0) && !NearZone(b, eye + dir * s0))))
            {
                wall = hits;
                wallNear = g0;
                wallSure = s0;
            }
            hits++;
        }
        if (wall < 0) return false;
        int before = 0;
        for (int k = 0; k < hits; k++)
        {
            if (k == wall || _hitNear[k] > wallSure) continue;
            // Where it may be hit at the latest: its entry when sure, else anywhere it is crossed.
            float latest = float.IsNaN(_hitSure[k]) ? _hitFar[k] : _hitSure[k];
            if (latest + StepPast + Eps >= wallNear) return false;
            if (++before >= MaxPassThrough) return false;
        }
        return true;
    }

    // Where a ray from p along d is inside the box ±half: t0..t1 (t0 may be negative), if anywhere ahead.
    private static bool Slab(Vector3 p, Vector3 d, Vector3 half, out float t0, out float t1)
    {
        t0 = t1 = 0f;
        if (half.X <= 0f || half.Y <= 0f || half.Z <= 0f) return false;
        var ad = Vector3.Abs(d);
        if (ad.X < 1e-12f || ad.Y < 1e-12f || ad.Z < 1e-12f) return SlabAxisAligned(p, d, half, out t0, out t1);
        var inv = Vector3.One / d;
        var ta = (-half - p) * inv;
        var tb = (half - p) * inv;
        var lo = Vector3.Min(ta, tb);
        var hi = Vector3.Max(ta, tb);
        t0 = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
        t1 = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        return t0 <= t1 && t1 >= 0f;
    }

    private static bool SlabAxisAligned(Vector3 p, Vector3 d, Vector3 half, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float o = p[a], v = d[a], h = half[a];
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float ta = (-h - o) / v, tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return t1 >= 0f;
    }

    // The zones whose inside (as NearZone sees it) the bounds lo..hi reach into.
    private void TouchedZones(Vector3 lo, Vector3 hi)
    {
        lo -= new Vector3(0.01f);
        hi += new Vector3(0.01f);
        float w = WallDepth - 0.01f;
        for (int i = 0; i < _zones.Count; i++)
        {
            var z = _zones[i];
            if (hi.X > z.Min.X + w && lo.X < z.Max.X - w && hi.Y > z.Min.Y + w && lo.Y < z.Max.Y - w
                && hi.Z > z.Min.Z + w && lo.Z < z.Max.Z - w) _nearZones.Add(i);
        }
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

    // Whether p, on the blocker, may lie inside a zone as InsideAnyZone tells (with room for rounding).
    private bool NearZone(in Blocker b, Vector3 p)
    {
        for (int k = b.NearStart; k < b.NearStart + b.NearCount; k++)
            if (Inside(_zones[_nearZones[k]], p, 0.01f)) return true;
        return false;
    }

    // Inside the zone and clear of the walls on its faces (by margin less).
    private static bool Inside(Zone z, Vector3 p, float margin = 0f)
    {
        float w = WallDepth - margin;
        return p.X > z.Min.X + w && p.X < z.Max.X - w && p.Y > z.Min.Y + w
               && p.Y < z.Max.Y - w && p.Z > z.Min.Z + w && p.Z < z.Max.Z - w;
    }
}
