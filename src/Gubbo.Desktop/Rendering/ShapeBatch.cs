using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>The slots a group of shapes took in one batch: where the group began and ended there.</summary>
internal struct BatchPiece
{
    public int Cursor, Count, Indices;
    public int EndCursor, EndCount, EndIndices;
    public long FirstSeq, LastSeq;
    /// <summary>How many times the batch had dropped slots when the piece ended.</summary>
    public int Drops;
    public readonly bool Empty => EndCursor == Cursor;
}

/// <summary>The slots a group of shapes took in a chain of batches: in batch <see cref="Batch"/>, and
/// when it <see cref="Spans"/> into the next one, in that one too. <see cref="Batch"/> is -1 for a
/// group that reaches further (it is not taken as a whole).</summary>
internal struct BatchRun
{
    public int Batch;
    public bool Spans;
    public BatchPiece First, Second;
    public readonly bool Empty => Batch >= 0 && !Spans && First.Empty;
}

/// <summary>What a shape's vertices depend on; an unchanged key means its vertices can stay.</summary>
internal readonly record struct ShapeKey(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Size,
    Vector3 Offset, Gubbo.Platform.Color Color, Gubbo.Platform.ShapeKind Kind, bool Unlit);

/// <summary>Shapes transformed on the CPU into one indexed vertex buffer and drawn with a single call:
/// the software GL renderer pays per draw call far more than for a few thousand vertices. Each shape
/// keeps its slot from frame to frame, so only shapes that changed are rewritten and uploaded.
/// Normals are already in (mirrored) world space; a zero normal marks an unlit vertex.</summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>16-bit indices address this many vertices.</summary>
    public const int MaxVertices = 65535;

    private struct Slot
    {
        public object Owner;
        public ShapeKey Key;
        /// <summary>Also in <c>_bounds</c>, packed, for the pass that decides what is in view.</summary>
        public Vector3 Center;
        public float Radius;
        /// <summary>Visibility zone the shape is left out with, or -1.</summary>
        public int Zone;
        /// <summary>What <see cref="Zone"/> was worked out from: the zone the walk found the shape in,
        /// and the version of the zones' boxes.</summary>
        public int WalkedZone, ZonesVersion;
        public int Start, Count, IndexStart, IndexCount;
        /// <summary>The templates written into the slot, in <c>_parts</c>; used when one of them has
        /// coarser levels of detail to choose from.</summary>
        public int PartStart, PartCount;
        public bool HasLevels;
        /// <summary>Unique to the slot since it was made: a slot dropped and made again has a new one.</summary>
        public long Seq;
    }

    private Mesh _mesh;
    private int _capacity, _indexCapacity, _count, _indexCount;
    private bool _uploaded;
    private Slot[] _slots = new Slot[256];
    private Vector4[] _bounds = new Vector4[256];
    private int _slotCount, _cursor, _write, _indexWrite;
    private int _dirtyFrom, _dirtyTo;
    // Indices in slot order; each frame they are copied near-to-far into the mesh so that the
    // depth test rejects hidden surfaces before they are shaded.
    private ushort[] _canon = new ushort[16384];
    private float[] _sortKeys = new float[256];
    private int[] _sortSlots = new int[256];
    private int[] _lastOrder = new int[256];
    private byte[] _levels = new byte[256], _lastLevels = new byte[256];
    private int _lastSeen = -1, _lastIndices;
    private Vector3 _lastEye = new(float.NaN);
    private (MeshTemplate Template, int Start)[] _parts = new (MeshTemplate, int)[256];
    private int _partCount;
    private bool _recordParts;
    private long _nextSeq;
    private int _drops;
    // Slots in a row left out with the same zone (or -1), so that a zone out of sight, or a row of
    // shapes wholly out of view, is passed over in one step.
    private struct Run
    {
        public int Start, End, Zone;
        /// <summary>The first run after this one with another zone: where a zone out of sight ends.</summary>
        public int Next;
        public int Group;
        /// <summary>A sphere round the slots' own, a little larger; stale once one of them moved.</summary>
        public Vector4 Bound;
        public bool Stale;
    }

    private const int RunLength = 32;
    // Runs in a row under one sphere, so that a stretch of the world out of view or behind the walls of
    // the camera's room (a neighbour's house) is passed over in one test.
    private struct Group
    {
        public int First, End;
        public Vector4 Bound;
        public bool Stale;
    }

    private const int GroupLength = 8;
    private Group[] _groups = new Group[16];
    private int _groupCount;
    private Run[] _runs = new Run[64];
    private int[] _runOf = new int[256];
    private int _runCount;
    private bool _runsDirty = true;

    private readonly int _maxVertices;

    /// <param name="maxVertices">At most <see cref="MaxVertices"/>; fewer to try many batches on a small scene.</param>
    public ShapeBatch(int capacity = 8192, int maxVertices = MaxVertices)
    {
        _maxVertices = Math.Min(maxVertices, MaxVertices);
        Allocate(Math.Min(capacity, _maxVertices), capacity * 2);
    }

    public int VertexCount => _count;
    /// <summary>Shapes rewritten this frame.</summary>
    public int Rewritten { get; private set; }

    public void BeginFrame()
    {
        _cursor = 0;
        _count = _indexCount = 0;
        _dirtyFrom = int.MaxValue;
        _dirtyTo = 0;
        Rewritten = 0;
    }

    public bool Fits(int vertexCount) => _count + vertexCount <= _maxVertices;

    /// <summary>Claims the next slot for a shape; true when its vertices must be written now with
    /// <see cref="Add"/>.</summary>
    /// <summary>Takes the next slot as it stands when it holds this shape, unchanged, found in the same
    /// zone: a shape that has not moved costs no bounds or matrices. False when <see cref="Next"/> must
    /// be called.</summary>
    public bool Keep(object owner, in ShapeKey key, int walkedZone, int zonesVersion, int vertexCount, int indexCount)
    {
        if (_cursor >= _slotCount) return false;
        ref var slot = ref _slots[_cursor];
        if (!ReferenceEquals(slot.Owner, owner) || slot.Start != _count || slot.Count != vertexCount
            || slot.IndexStart != _indexCount || slot.IndexCount != indexCount || slot.WalkedZone != walkedZone
            || slot.ZonesVersion != zonesVersion || slot.Key != key) return false;
        _count += vertexCount;
        _indexCount += indexCount;
        _cursor++;
        return true;
    }

    public bool Next(object owner, in ShapeKey key, Vector3 center, float radius, int zone, int walkedZone, int zonesVersion, int vertexCount, int indexCount)
    {
        int start = _count, istart = _indexCount;
        _count += vertexCount;
        _indexCount += indexCount;
        if (_cursor < _slotCount)
        {
            ref var slot = ref _slots[_cursor];
            if (ReferenceEquals(slot.Owner, owner) && slot.Start == start && slot.Count == vertexCount
                && slot.IndexStart == istart && slot.IndexCount == indexCount)
            {
                _cursor++;
                if (slot.Zone != zone) _runsDirty = true;
                slot.Zone = zone;
                slot.WalkedZone = walkedZone;
                slot.ZonesVersion = zonesVersion;
                if (slot.Key == key) return false;
                slot.Key = key;
                slot.Center = center;
                slot.Radius = radius;
                _bounds[_cursor - 1] = new Vector4(center, radius);
                if (!_runsDirty)
                {
                    ref var moved = ref _runs[_runOf[_cursor - 1]];
                    moved.Stale = true;
                    _groups[moved.Group].Stale = true;
                }
                Begin(start, vertexCount, istart, indexCount);
                // Same templates at the same places: the parts stand.
                _recordParts = false;
                return true;
            }
            // The set of shapes changed here: every later slot is rebuilt.
            for (int i = _cursor; i < _slotCount; i++) _slots[i].Owner = null!;
            _slotCount = _cursor;
            _drops++;
        }
        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _bounds, _slots.Length);
            Array.Resize(ref _runOf, _slots.Length);
        }
        _bounds[_slotCount] = new Vector4(center, radius);
        _lastSeen = -1;
        _runsDirty = true;
        _partCount = _slotCount > 0 ? _slots[_slotCount - 1].PartStart + _slots[_slotCount - 1].PartCount : 0;
        _slots[_slotCount++] = new Slot { Seq = ++_nextSeq, Owner = owner, Key = key, Center = center, Radius = radius, Zone = zone, WalkedZone = walkedZone, ZonesVersion = zonesVersion, Start = start, Count = vertexCount, IndexStart = istart, IndexCount = indexCount, PartStart = _partCount };
        _recordParts = true;
        _cursor++;
        if (_count > _capacity || _indexCount > _indexCapacity)
            Allocate(Math.Min(_maxVertices, Math.Max(_capacity * 2, _count)), Math.Max(_indexCapacity * 2, _indexCount));
        Begin(start, vertexCount, istart, indexCount);
        return true;
    }

    public int Cursor => _cursor;
    public int Indices => _indexCount;

    public BatchPiece Mark() => new() { Cursor = _cursor, Count = _count, Indices = _indexCount };

    public void End(ref BatchPiece piece)
    {
        piece.EndCursor = _cursor;
        piece.EndCount = _count;
        piece.EndIndices = _indexCount;
        piece.Drops = _drops;
        if (piece.EndCursor > piece.Cursor)
        {
            piece.FirstSeq = _slots[piece.Cursor].Seq;
            piece.LastSeq = _slots[piece.EndCursor - 1].Seq;
        }
    }

    /// <summary>Whether the next slots are still those of a piece recorded before: same place, not dropped
    /// or made again since (slots are only ever dropped from some point to the end, so when any were,
    /// the first and the last of the piece tell).</summary>
    public bool Holds(in BatchPiece piece) =>
        _cursor == piece.Cursor && _count == piece.Count && _indexCount == piece.Indices
        && (piece.Empty || (piece.EndCursor <= _slotCount
            && (piece.Drops == _drops || (_slots[piece.Cursor].Seq == piece.FirstSeq && _slots[piece.EndCursor - 1].Seq == piece.LastSeq))));

    /// <summary>Takes a piece's slots as they stand, as <see cref="Keep"/> would one by one.</summary>
    public void Skip(in BatchPiece piece)
    {
        _cursor = piece.EndCursor;
        _count = piece.EndCount;
        _indexCount = piece.EndIndices;
    }

    /// <summary>Drops slots left over from a frame that had more shapes.</summary>
    public void EndFrame()
    {
        if (_cursor < _slotCount) _lastSeen = -1;
        if (_cursor != _slotCount)
        {
            _runsDirty = true;
            _drops++;
        }
        for (int i = _cursor; i < _slotCount; i++) _slots[i].Owner = null!;
        _slotCount = _cursor;
    }

    private void Begin(int start, int count, int istart, int icount)
    {
        _write = start;
        _indexWrite = istart;
        Rewritten++;
        if (start < _dirtyFrom) _dirtyFrom = start;
        if (start + count > _dirtyTo) _dirtyTo = start + count;
    }

    private void Allocate(int capacity, int indexCapacity)
    {
        var old = _mesh;
        _mesh = new Mesh { VertexCount = capacity, TriangleCount = indexCapacity / 3 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        if (_capacity > 0)
        {
            Buffer.MemoryCopy(old.Vertices, _mesh.Vertices, (long)capacity * 12, (long)_capacity * 12);
            Buffer.MemoryCopy(old.Normals, _mesh.Normals, (long)capacity * 12, (long)_capacity * 12);
            Buffer.MemoryCopy(old.Colors, _mesh.Colors, (long)capacity * 4, (long)_capacity * 4);
            Raylib.UnloadMesh(old);
        }
        _capacity = capacity;
        _indexCapacity = indexCapacity / 3 * 3;
        _uploaded = false;
        _lastSeen = -1;
    }

    /// <summary>Writes a shape template under the row-vector matrix <paramref name="m"/> into the slot
    /// claimed by <see cref="Next"/>.</summary>
    public void Add(MeshTemplate t, in Matrix4x4 m, Raylib_cs.Color color, bool unlit)
    {
        int n = t.Count;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var pos = (Vector3*)_mesh.Vertices + _write;
        var nrm = (Vector3*)_mesh.Normals + _write;
        var col = (Raylib_cs.Color*)_mesh.Colors + _write;
        var tp = t.Positions;
        var tn = t.Normals;
        for (int i = 0; i < n; i++)
        {
            pos[i] = Vector3.Transform(tp[i], m);
            nrm[i] = unlit ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(tn[i], nm));
            col[i] = color;
        }
        if (_recordParts)
        {
            if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
            _parts[_partCount++] = (t, _write);
            ref var slot = ref _slots[_cursor - 1];
            slot.PartCount++;
            slot.HasLevels |= t.LevelCount > 1;
        }
        var ti = t.Indices;
        if (_indexWrite + ti.Length > _canon.Length) Array.Resize(ref _canon, Math.Max(_canon.Length * 2, _indexWrite + ti.Length));
        for (int i = 0; i < ti.Length; i++) _canon[_indexWrite + i] = (ushort)(ti[i] + _write);
        _write += n;
        _indexWrite += ti.Length;
    }

    public int Culled { get; private set; }
    /// <summary>Of <see cref="Culled"/>, the shapes left out with a zone the camera cannot see into.</summary>
    public int ZoneCulled { get; private set; }
    public int DrawnIndices { get; private set; }

    /// <summary>Shapes at least this many pixels across on screen are drawn in full detail, down to
    /// <see cref="SmoothPixels"/> with half the slices, down to <see cref="CoarsePixels"/> with a quarter of
    /// the triangles, smaller ones in the coarsest level.</summary>
    public const float FinePixels = 150f, SmoothPixels = 56f, CoarsePixels = 24f;

    private int SortIndices(in Frustum frustum, Vector3 eye, bool farFirst, bool[] zoneVisible, Outlook outlook)
    {
        if (_sortKeys.Length < _slotCount)
        {
            _sortKeys = new float[_slots.Length];
            _sortSlots = new int[_slots.Length];
            _levels = new byte[_slots.Length];
        }
        if (_runsDirty) FindRuns();
        int seen = 0, zoneCulled = 0;
        for (int gi = 0; gi < _groupCount; gi++)
        {
            ref var g = ref _groups[gi];
            if (g.Stale) Bound(ref g);
            var groupCenter = new Vector3(g.Bound.X, g.Bound.Y, g.Bound.Z);
            if (!frustum.Sees(groupCenter, g.Bound.W) || !outlook.MaySee(groupCenter, g.Bound.W))
            {
                for (int r = g.First; r < g.End; r++)
                    if (_runs[r].Zone >= 0 && !zoneVisible[_runs[r].Zone]) zoneCulled += _runs[r].End - _runs[r].Start;
                continue;
            }
            for (int r = g.First; r < g.End; r++)
            {
                ref var run = ref _runs[r];
                int start = run.Start, end = run.End;
                if (run.Zone >= 0 && !zoneVisible[run.Zone])
                {
                    int next = Math.Min(run.Next, g.End);
                    zoneCulled += _runs[next - 1].End - start;
                    r = next - 1;
                    continue;
                }
                if (run.Stale) Bound(ref run);
                var runCenter = new Vector3(run.Bound.X, run.Bound.Y, run.Bound.Z);
                if (!frustum.Sees(runCenter, run.Bound.W)) continue;
                // Shapes in the camera's own room are in it; the rest may be behind its walls.
                bool behind = outlook.Active && run.Zone != outlook.Zone;
                if (behind && !outlook.MaySee(runCenter, run.Bound.W)) continue;
                for (int i = start; i < end; i++)
                {
                    var b = _bounds[i];
                    var center = new Vector3(b.X, b.Y, b.Z);
                    if (!frustum.Sees(center, b.W)) continue;
                    if (behind && !outlook.MaySee(center, b.W)) continue;
                    _sortKeys[seen] = Vector3.DistanceSquared(center, eye);
                    _sortSlots[seen++] = i;
                }
            }
        }
        Culled = _slotCount - seen;
        ZoneCulled = zoneCulled;
        Array.Sort(_sortKeys, _sortSlots, 0, seen);
        for (int k = 0; k < seen; k++)
        {
            ref var slot = ref _slots[_sortSlots[k]];
            _levels[k] = slot.HasLevels ? Level(slot.Radius, _sortKeys[k], frustum.PixelsPerUnit) : (byte)0;
        }
        // Same shapes, unmoved, in the same order and detail, seen from the same place as last frame:
        // the uploaded index list still holds.
        if (seen == _lastSeen && eye == _lastEye && Rewritten == 0
            && _sortSlots.AsSpan(0, seen).SequenceEqual(_lastOrder.AsSpan(0, seen))
            && _levels.AsSpan(0, seen).SequenceEqual(_lastLevels.AsSpan(0, seen)))
            return -1;
        _lastEye = eye;
        var eyeGl = new Vector3(-eye.X, eye.Y, eye.Z);
        var pos = new ReadOnlySpan<Vector3>(_mesh.Vertices, _count);
        if (_lastOrder.Length < _sortSlots.Length)
        {
            _lastOrder = new int[_sortSlots.Length];
            _lastLevels = new byte[_sortSlots.Length];
        }
        _sortSlots.AsSpan(0, seen).CopyTo(_lastOrder);
        _levels.AsSpan(0, seen).CopyTo(_lastLevels);
        _lastSeen = seen;
        var dst = _mesh.Indices;
        int w = 0;
        for (int k = 0; k < seen; k++)
        {
            int at = farFirst ? seen - 1 - k : k;
            ref var slot = ref _slots[_sortSlots[at]];
            if (!slot.HasLevels)
            {
                w += Facing(new ReadOnlySpan<ushort>(_canon, slot.IndexStart, slot.IndexCount), 0, pos, eyeGl, new Span<ushort>(dst + w, slot.IndexCount));
                continue;
            }
            for (int p = slot.PartStart; p < slot.PartStart + slot.PartCount; p++)
            {
                var (t, start) = _parts[p];
                var level = t.Level(_levels[at]);
                w += Facing(level, start, pos, eyeGl, new Span<ushort>(dst + w, level.Length));
            }
        }
        return w;
    }

    private void FindRuns()
    {
        _runsDirty = false;
        _runCount = 0;
        for (int i = 0; i < _slotCount;)
        {
            int zone = _slots[i].Zone, start = i;
            while (i < _slotCount && i - start < RunLength && _slots[i].Zone == zone) _runOf[i++] = _runCount;
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount] = new Run { Start = start, End = i, Zone = zone };
            Bound(ref _runs[_runCount++]);
        }
        for (int r = _runCount - 1; r >= 0; r--)
            _runs[r].Next = r + 1 < _runCount && _runs[r + 1].Zone == _runs[r].Zone ? _runs[r + 1].Next : r + 1;
        _groupCount = 0;
        for (int first = 0; first < _runCount; first += GroupLength)
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            int end = Math.Min(first + GroupLength, _runCount);
            for (int r = first; r < end; r++) _runs[r].Group = _groupCount;
            _groups[_groupCount] = new Group { First = first, End = end };
            Bound(ref _groups[_groupCount++]);
        }
    }

    // A sphere round the group's runs' spheres (brought up to date first).
    private void Bound(ref Group group)
    {
        group.Stale = false;
        Span<Vector4> spheres = stackalloc Vector4[GroupLength];
        for (int r = group.First; r < group.End; r++)
        {
            ref var run = ref _runs[r];
            if (run.Stale) Bound(ref run);
            spheres[r - group.First] = run.Bound;
        }
        group.Bound = Enclose(spheres[..(group.End - group.First)]);
    }

    private void Bound(ref Run run)
    {
        run.Stale = false;
        run.Bound = Enclose(_bounds.AsSpan(run.Start, run.End - run.Start));
    }

    // A sphere round the given ones. The margin covers rounding in the view test, so that a stretch found
    // wholly out of view holds nothing the test would have found in view. A sphere with no finite bounds
    // leaves what it encloses to be looked at one by one.
    private static Vector4 Enclose(ReadOnlySpan<Vector4> spheres)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var b in spheres)
        {
            var c = new Vector3(b.X, b.Y, b.Z);
            lo = Vector3.Min(lo, c - new Vector3(b.W));
            hi = Vector3.Max(hi, c + new Vector3(b.W));
        }
        var center = 0.5f * (lo + hi);
        float radius = 0f;
        foreach (var b in spheres) radius = MathF.Max(radius, Vector3.Distance(new Vector3(b.X, b.Y, b.Z), center) + b.W);
        var bound = new Vector4(center, radius + 0.05f + 1e-4f * center.Length());
        return float.IsFinite(bound.W) ? bound : new Vector4(0f, 0f, 0f, float.PositiveInfinity);
    }

    // Copies the triangles of tris (vertex numbers offset by start) that face the eye. The renderer
    // would drop the others after transforming and assembling them; leaving them out here saves it
    // about half the vertex work of every closed shape. Mirrored into GL's handedness, a face seen
    // from outside winds clockwise, so its corner-order normal points away from the eye.
    internal static int Facing(ReadOnlySpan<ushort> tris, int start, ReadOnlySpan<Vector3> pos, Vector3 eye, Span<ushort> dst)
    {
        int w = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i] + start, b = tris[i + 1] + start, c = tris[i + 2] + start;
            var pa = pos[a];
            var n = Vector3.Cross(pos[b] - pa, pos[c] - pa);
            if (Vector3.Dot(n, eye - pa) > 0f) continue;
            dst[w] = (ushort)a;
            dst[w + 1] = (ushort)b;
            dst[w + 2] = (ushort)c;
            w += 3;
        }
        return w;
    }

    // Level of detail from the shape's size on screen; distanceSquared from the eye. The radius is that
    // of the box around the shape, √3 times a sphere's own.
    public static byte Level(float radius, float distanceSquared, float pixelsPerUnit)
    {
        float px = 2f * radius / 1.732f * pixelsPerUnit / MathF.Sqrt(MathF.Max(distanceSquared, 1e-6f));
        return px >= FinePixels ? (byte)0 : px >= SmoothPixels ? (byte)1 : px >= CoarsePixels ? (byte)2 : (byte)3;
    }

    private int _drawIndices;
    private bool _sameOrder;

    /// <summary>Orders the shapes the camera can see by distance from <paramref name="eye"/> (world
    /// space): near first for opaque ones, far first for translucent ones. Touches no GL state, so it may
    /// run while the last frame is still being drawn.</summary>
    public void Prepare(in Frustum frustum, Vector3 eye, bool farFirst, bool[] zoneVisible, Outlook outlook)
    {
        Culled = ZoneCulled = 0;
        _drawIndices = 0;
        if (_indexCount == 0) return;
        int indices = SortIndices(frustum, eye, farFirst, zoneVisible, outlook);
        _sameOrder = indices < 0;
        if (_sameOrder) indices = _lastIndices;
        _lastIndices = indices;
        _drawIndices = indices;
    }

    /// <summary>Uploads what changed and draws what <see cref="Prepare"/> chose.</summary>
    public void Draw(Material material)
    {
        DrawnIndices = _drawIndices;
        if (_indexCount == 0) return;
        bool fresh = !_uploaded;
        if (fresh)
        {
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        else if (_dirtyTo > _dirtyFrom)
        {
            int from = _dirtyFrom, n = _dirtyTo - _dirtyFrom;
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, (Vector3*)_mesh.Vertices + from, n * 12, from * 12);
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, (Vector3*)_mesh.Normals + from, n * 12, from * 12);
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, (Raylib_cs.Color*)_mesh.Colors + from, n * 4, from * 4);
        }
        int indices = _drawIndices;
        if (indices == 0) return;
        if (!fresh && !_sameOrder) Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, _mesh.Indices, indices * 2, 0);
        var drawn = _mesh;
        drawn.VertexCount = _count;
        drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
