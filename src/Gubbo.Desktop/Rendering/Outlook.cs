using System.Numerics;
using System.Runtime.InteropServices;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>Where a room's walls, floor and ceiling leave gaps: the parts of the six planes round it
/// that no drawn wall fills. Found from the static boxes the physics holds, so a doorway with a door in
/// it is a gap whether the door is shut or not.</summary>
internal sealed class RoomOpenings
{
    /// <summary>The box bounded by the six planes: a line of sight from inside it to anything outside
    /// crosses one of them, and is stopped there unless it crosses through a gap.</summary>
    public Vector3 Min, Max;
    /// <summary>Four corners per gap, in order round it.</summary>
    public Vector3[] Corners = Array.Empty<Vector3>();

    // Where a face's plane may lie: on the zone's face, or up to a wall's thickness off it (a ceiling
    // may hang above the zone); the one that leaves least open is taken.
    private static readonly float[] Offsets = { 0f, 0.05f, 0.1f, -0.05f, 0.15f };
    // A box this close to the plane, short of touching it, still fills it.
    private const float Through = 1e-4f;
    // Gaps narrower than this between two walls are rounding, not openings.
    private const float Seam = 1e-3f;

    /// <summary>A solid box, or (with <paramref name="Facing"/> ±1) a one-sided flat shape across axis
    /// <paramref name="Axis"/> seen only from the side its normal points to: it fills only the face of
    /// the room it looks into.</summary>
    internal readonly record struct Box(Vector3 Lo, Vector3 Hi, SceneObject Owner, int Axis = -1, int Facing = 0);

    /// <summary>The boxes <see cref="From"/> takes the room's gaps from: every static box drawn as itself
    /// near the room of box min..max, in a fixed order.</summary>
    public static void Walls(PhysicsWorld physics, Vector3 min, Vector3 max, List<RayBlocker> scratch, List<Box> into)
    {
        into.Clear();
        scratch.Clear();
        physics.GatherRayBlockers(min - new Vector3(0.5f), max + new Vector3(0.5f), scratch);
        foreach (var g in scratch)
        {
            if (!g.Exact || !DrawnAsItIs(g.Collider)) continue;
            // Only boxes that stand square to the axes fill a face exactly; the rest fill nothing.
            var h = g.Half;
            var ext = Extent(g.Rotation, h);
            if (ext.X * ext.Y * ext.Z > h.X * h.Y * h.Z * 1.0001f + 1e-9f) continue;
            into.Add(new Box(g.Center - ext, g.Center + ext, g.Collider.Owner));
        }
        scratch.Clear();
        // The physics gives them in whatever order its tree holds them, which moving things reshuffle.
        into.Sort(BoxOrder.Instance);
    }

    /// <summary>Adds the room's own flat floors and ceilings (drawn planes under <paramref name="room"/>
    /// that face into it): a floor of boards hides what is below it though nothing solid is there.</summary>
    public static void Floors(SceneObject room, List<ShapeRenderer> scratch, List<Box> into)
    {
        scratch.Clear();
        room.GetComponentsInChildren(scratch, includeInactive: false);
        int first = into.Count;
        foreach (var r in scratch)
        {
            if (r is not { Enabled: true, Shape: ShapeKind.Plane } || r.Color.A < 0.999f || !r.Owner.ActiveInHierarchy) continue;
            var o = r.Owner;
            var normal = Vector3.Transform(Vector3.UnitY, o.Rotation);
            int facing = normal.Y > 0.9999f ? 1 : normal.Y < -0.9999f ? -1 : 0;
            if (facing == 0) continue;
            var h = new Vector3(r.Size.X, 0f, r.Size.Z) * 0.5f * Vector3.Abs(o.LossyScale);
            var ext = Extent(o.Rotation, h);
            // Turned off the axes, its outline is no longer the box round it.
            if (ext.X * ext.Z > h.X * h.Z * 1.0001f + 1e-9f) continue;
            var c = o.TransformPoint(r.Offset);
            // Thin as a sheet, on the side it is seen from.
            var lo = new Vector3(c.X - ext.X, facing > 0 ? c.Y - 2f * Through : c.Y, c.Z - ext.Z);
            var hi = new Vector3(c.X + ext.X, facing > 0 ? c.Y : c.Y + 2f * Through, c.Z + ext.Z);
            into.Add(new Box(lo, hi, o, 1, facing));
        }
        scratch.Clear();
        into.Sort(first, into.Count - first, BoxOrder.Instance);
    }

    /// <summary>Half the size of the box round a box of half size <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 Extent(Quaternion rotation, Vector3 half)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
    }

    private sealed class BoxOrder : IComparer<Box>
    {
        public static readonly BoxOrder Instance = new();

        public int Compare(Box a, Box b)
        {
            int c = a.Axis.CompareTo(b.Axis);
            if (c == 0) c = a.Lo.X.CompareTo(b.Lo.X);
            if (c == 0) c = a.Lo.Y.CompareTo(b.Lo.Y);
            if (c == 0) c = a.Lo.Z.CompareTo(b.Lo.Z);
            if (c == 0) c = a.Hi.X.CompareTo(b.Hi.X);
            if (c == 0) c = a.Hi.Y.CompareTo(b.Hi.Y);
            return c != 0 ? c : a.Hi.Z.CompareTo(b.Hi.Z);
        }
    }

    /// <summary>The walls these gaps were found from.</summary>
    public Box[] FoundFrom = Array.Empty<Box>();

    // What each wall's object looked like when last looked at: a wall hidden, recoloured or moved by
    // code shows in its change stamp before it reaches the physics.
    private long[] _stamps = Array.Empty<long>();

    public bool SameWalls(List<Box> walls) => walls.Count == FoundFrom.Length && CollectionsMarshal.AsSpan(walls).SequenceEqual(FoundFrom);

    /// <summary>Whether no wall's object changed since <see cref="Stamp"/>.</summary>
    public bool Unchanged()
    {
        for (int i = 0; i < FoundFrom.Length; i++)
            if (FoundFrom[i].Owner.ChangeStamp != _stamps[i]) return false;
        return true;
    }

    public void Stamp()
    {
        if (_stamps.Length != FoundFrom.Length) _stamps = new long[FoundFrom.Length];
        for (int i = 0; i < FoundFrom.Length; i++) _stamps[i] = FoundFrom[i].Owner.ChangeStamp;
    }

    public static RoomOpenings From(List<Box> boxes, Vector3 min, Vector3 max)
    {
        // Each face's plane first, then the gaps within the box those planes bound.
        var planes = new float[6];
        for (int f = 0; f < 6; f++)
        {
            int axis = f >> 1;
            float best = float.PositiveInfinity;
            int inward = (f & 1) == 0 ? 1 : -1;
            float side = (f & 1) == 0 ? min[axis] : max[axis];
            foreach (float off in Offsets) Consider(side - inward * off);
            // A floor of boards lies a little above the zone's bottom: the plane may run through it.
            foreach (var b in boxes)
                if (b.Axis == axis && b.Facing == inward && MathF.Abs((inward > 0 ? b.Hi : b.Lo)[axis] - side) <= Offsets[^1])
                    Consider((inward > 0 ? b.Hi : b.Lo)[axis]);

            void Consider(float at)
            {
                float open = OpenArea(boxes, axis, inward, at, min, max, null);
                if (open < best - 1e-6f) { best = open; planes[f] = at; }
            }
        }
        var lo = new Vector3(planes[0], planes[2], planes[4]);
        var hi = new Vector3(planes[1], planes[3], planes[5]);
        var corners = new List<Vector3>();
        var face = new List<(Vector3 Lo, Vector3 Hi)>();
        for (int f = 0; f < 6; f++)
        {
            int axis = f >> 1, ua = (axis + 1) % 3, va = (axis + 2) % 3;
            face.Clear();
            OpenArea(boxes, axis, (f & 1) == 0 ? 1 : -1, planes[f], lo, hi, face);
            Merge(face);
            foreach (var (glo, ghi) in face)
            {
                // In order round the gap.
                var c1 = glo;
                c1[ua] = ghi[ua];
                var c3 = glo;
                c3[va] = ghi[va];
                corners.Add(glo);
                corners.Add(c1);
                corners.Add(ghi);
                corners.Add(c3);
            }
        }
        return new RoomOpenings { Min = lo, Max = hi, Corners = corners.ToArray(), FoundFrom = boxes.ToArray() };
    }

    /// <summary>The area of the face rectangle (on the plane <paramref name="axis"/> = <paramref name="at"/>,
    /// within lo..hi on the other two axes) that no box fills; with <paramref name="gaps"/>, adds the
    /// unfilled part as rectangles as well.</summary>
    private static float OpenArea(List<Box> boxes, int axis, int inward, float at, Vector3 lo, Vector3 hi, List<(Vector3 Lo, Vector3 Hi)>? gaps)
    {
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        float u0 = lo[ua], u1 = hi[ua], v0 = lo[va], v1 = hi[va];
        var across = new List<Box>();
        var cuts = new List<float> { u0, u1 };
        foreach (var b in boxes)
        {
            // A line of sight through a point of the plane inside the box's outline passes through the
            // box just before or just after it, also where the box only touches the plane.
            if (b.Axis >= 0 && (b.Axis != axis || b.Facing != inward)) continue;
            if (b.Lo[axis] > at + Through || b.Hi[axis] < at - Through || b.Hi[axis] - b.Lo[axis] < Through) continue;
            if (b.Hi[ua] <= u0 || b.Lo[ua] >= u1 || b.Hi[va] <= v0 || b.Lo[va] >= v1) continue;
            across.Add(b);
            if (b.Lo[ua] > u0) cuts.Add(b.Lo[ua]);
            if (b.Hi[ua] < u1) cuts.Add(b.Hi[ua]);
        }
        cuts.Sort();
        float area = 0f;
        // Gaps still growing along u: their stretch of v and where along u they began.
        var growing = new List<(float V0, float V1, float U0)>();
        var strip = new List<(float V0, float V1)>();
        var spans = new List<(float Lo, float Hi)>();
        float end = u0;
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float a = cuts[i], b = cuts[i + 1];
            if (b - a <= Seam) continue;
            float mid = 0.5f * (a + b);
            spans.Clear();
            foreach (var box in across)
                if (box.Lo[ua] <= mid && box.Hi[ua] >= mid) spans.Add((box.Lo[va], box.Hi[va]));
            spans.Sort();
            strip.Clear();
            float reach = v0;
            foreach (var (slo, shi) in spans)
            {
                if (slo > reach + Seam) strip.Add((reach, slo));
                reach = MathF.Max(reach, shi);
                if (reach >= v1) break;
            }
            if (reach < v1 - Seam) strip.Add((reach, v1));
            foreach (var (g0, g1) in strip) area += (g1 - g0) * (b - a);
            if (gaps == null) continue;
            // A gap goes on while the next strip has one over the same stretch of v.
            for (int g = growing.Count - 1; g >= 0; g--)
            {
                var (gv0, gv1, gu0) = growing[g];
                int same = strip.FindIndex(x => MathF.Abs(x.V0 - gv0) <= Seam && MathF.Abs(x.V1 - gv1) <= Seam);
                if (same >= 0) { strip.RemoveAt(same); continue; }
                AddGap(gaps, axis, at, ua, va, gu0, end, gv0, gv1);
                growing.RemoveAt(g);
            }
            foreach (var (g0, g1) in strip) growing.Add((g0, g1, a));
            end = b;
        }
        if (gaps != null)
            foreach (var (gv0, gv1, gu0) in growing) AddGap(gaps, axis, at, ua, va, gu0, end, gv0, gv1);
        return area;
    }

    // Furniture standing on a floor with no wall under it cuts the floor's gap into many strips: each
    // is one more pyramid to test every frame. Neighbours are joined where that adds little to look through.
    private static void Merge(List<(Vector3 Lo, Vector3 Hi)> gaps)
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < gaps.Count && !joined; i++)
                for (int j = i + 1; j < gaps.Count && !joined; j++)
                {
                    var lo = Vector3.Min(gaps[i].Lo, gaps[j].Lo);
                    var hi = Vector3.Max(gaps[i].Hi, gaps[j].Hi);
                    if (Area(lo, hi) > 1.25f * (Area(gaps[i].Lo, gaps[i].Hi) + Area(gaps[j].Lo, gaps[j].Hi)) + 1e-6f) continue;
                    gaps[i] = (lo, hi);
                    gaps.RemoveAt(j);
                    joined = true;
                }
        }
    }

    // The area of the flat box lo..hi (one of its sides is zero).
    private static float Area(Vector3 lo, Vector3 hi)
    {
        var d = hi - lo;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    // A static box drawn as an opaque box of its own size and place: what hides the world behind a line
    // of sight through it is then the very box the physics holds.
    internal static bool DrawnAsItIs(Collider c)
    {
        if (c is not BoxCollider box || c.AttachedBody != null) return false;
        var comps = c.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ShapeRenderer { Enabled: true, Shape: ShapeKind.Box } r && r.Color.A >= 0.999f
                && r.Size == box.Size && r.Offset == box.Center) return true;
        return false;
    }

    private static void AddGap(List<(Vector3 Lo, Vector3 Hi)> into, int axis, float at, int ua, int va, float u0, float u1, float v0, float v1)
    {
        Vector3 lo = default, hi = default;
        lo[axis] = hi[axis] = at;
        lo[ua] = u0;
        hi[ua] = u1;
        lo[va] = v0;
        hi[va] = v1;
        into.Add((lo, hi));
    }
}

/// <summary>What can be seen from a camera standing inside a room: the room itself, and whatever lies
/// within the pyramid from the eye through one of the room's gaps. Everything else is behind its walls.</summary>
internal sealed class Outlook
{
    // Stands in for rounding in the plane tests and in the bounds handed in.
    private const float Slack = 1e-3f;
    // Closer than this to one of the room's planes the eye may be in a wall's thickness, where the near
    // plane could cut the wall open.
    private const float EyeMargin = 0.25f;

    private Vector4[] _planes = new Vector4[32];
    private int _pyramids;
    private Vector3 _min, _max;

    /// <summary>False: no room holds the camera, and everything in view may be seen.</summary>
    public bool Active { get; private set; }
    /// <summary>The zone the camera stands in while <see cref="Active"/>: its shapes need no test.</summary>
    public int Zone { get; private set; } = -1;

    public void Clear()
    {
        Active = false;
        Zone = -1;
    }

    /// <summary>Sets up the test for an eye in the room of <paramref name="room"/>; gaps out of view
    /// are left out, since no line of sight in view runs through them.</summary>
    public void Set(RoomOpenings room, int zone, Vector3 eye, in Frustum frustum)
    {
        Clear();
        if (eye.X <= room.Min.X + EyeMargin || eye.Y <= room.Min.Y + EyeMargin || eye.Z <= room.Min.Z + EyeMargin
            || eye.X >= room.Max.X - EyeMargin || eye.Y >= room.Max.Y - EyeMargin || eye.Z >= room.Max.Z - EyeMargin) return;
        _min = room.Min;
        _max = room.Max;
        _pyramids = 0;
        var c = room.Corners;
        if (_planes.Length < c.Length) _planes = new Vector4[c.Length];
        for (int g = 0; g + 3 < c.Length; g += 4)
        {
            var center = 0.25f * (c[g] + c[g + 1] + c[g + 2] + c[g + 3]);
            float radius = 0.5f * Vector3.Distance(c[g], c[g + 2]);
            if (!frustum.Sees(center, radius + Slack)) continue;
            int at = _pyramids * 4;
            for (int k = 0; k < 4; k++)
            {
                var n = Vector3.Cross(c[g + k] - eye, c[g + ((k + 1) & 3)] - eye);
                if (Vector3.Dot(n, center - eye) < 0f) n = -n;
                float len = n.Length();
                // An edge in line with the eye bounds nothing.
                n = len > 1e-9f ? n / len : Vector3.Zero;
                _planes[at + k] = new Vector4(n, -Vector3.Dot(n, eye));
            }
            _pyramids++;
        }
        Active = true;
        Zone = zone;
    }

    /// <summary>Whether anything of the sphere may be in sight: false only when every line of sight to
    /// it leaves the room through a wall.</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        if (!Active) return true;
        float r = radius + Slack;
        var near = Vector3.Clamp(center, _min, _max);
        if (Vector3.DistanceSquared(near, center) <= r * r) return true;
        var p = new Vector4(center, 1f);
        for (int i = 0, at = 0; i < _pyramids; i++, at += 4)
        {
            if (Vector4.Dot(_planes[at], p) >= -r && Vector4.Dot(_planes[at + 1], p) >= -r
                && Vector4.Dot(_planes[at + 2], p) >= -r && Vector4.Dot(_planes[at + 3], p) >= -r) return true;
        }
        return false;
    }
}
