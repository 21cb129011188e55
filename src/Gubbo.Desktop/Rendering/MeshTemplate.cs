using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>A unit shape as indexed triangles, read from a raylib mesh with shared corners merged.</summary>
internal sealed class MeshTemplate
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly ushort[] Indices;
    /// <summary>Index lists from full detail (<see cref="Indices"/>) to coarsest, over the same vertices.</summary>
    private readonly ushort[][] _levels;
    public int Count => Positions.Length;
    public int LevelCount => _levels.Length;
    public ushort[] Level(int level) => _levels[Math.Min(level, _levels.Length - 1)];

    public unsafe MeshTemplate(Mesh mesh, Matrix4x4 bake)
    {
        int corners = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var v = (Vector3*)mesh.Vertices;
        var n = (Vector3*)mesh.Normals;
        var map = new Dictionary<(Vector3, Vector3), ushort>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        Indices = new ushort[corners];
        for (int i = 0; i < corners; i++)
        {
            int k = mesh.Indices != null ? mesh.Indices[i] : i;
            var p = Vector3.Transform(v[k], bake);
            var q = n != null ? Vector3.Normalize(Vector3.TransformNormal(n[k], bake)) : Vector3.UnitY;
            var key = (Round(p), Round(q));
            if (!map.TryGetValue(key, out var index))
            {
                index = (ushort)pos.Count;
                map[key] = index;
                pos.Add(p);
                nrm.Add(q);
            }
            Indices[i] = index;
        }
        Positions = pos.ToArray();
        Normals = nrm.ToArray();
        _levels = new[] { Indices };
        Raylib.UnloadMesh(mesh);
    }

    private MeshTemplate(Vector3[] positions, Vector3[] normals, params ushort[][] levels)
    {
        Positions = positions;
        Normals = normals;
        Indices = levels[0];
        _levels = levels;
    }

    /// <summary>The renderer's sphere: 704 triangles, then 352 (half the slices: the outline seen from the
    /// side keeps its 24 edges), 160 and 48.</summary>
    public static MeshTemplate LevelledSphere() => Sphere(12, 32, (1, 2), (2, 2), (3, 4));

    /// <summary>A sphere of diameter 1 on a grid of <paramref name="rings"/> by <paramref name="slices"/>,
    /// in full detail and in coarser levels that keep every n-th line of the grid (<paramref name="steps"/>:
    /// ring and slice step per level, each dividing its count). A knob across the room needs a few
    /// triangles, a pet held close its full roundness; the levels share the vertices, so a change of
    /// level rewrites only indices.</summary>
    public static MeshTemplate Sphere(int rings, int slices, params (int Rings, int Slices)[] steps)
    {
        foreach (var (r, sl) in steps)
            if (r < 1 || sl < 1 || rings % r != 0 || slices % sl != 0 || rings / r < 2 || slices / sl < 3)
                throw new ArgumentException($"step {r}x{sl} does not divide a {rings}x{slices} sphere");
        var pos = new Vector3[(rings + 1) * (slices + 1)];
        var nrm = new Vector3[pos.Length];
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float lon = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                nrm[i * (slices + 1) + j] = n;
                pos[i * (slices + 1) + j] = n * 0.5f;
            }
        }
        ushort[] Grid(int ringStep, int sliceStep)
        {
            var idx = new List<ushort>();
            ushort At(int i, int j) => (ushort)(i * (slices + 1) + j);
            for (int i = 0; i < rings; i += ringStep)
            for (int j = 0; j < slices; j += sliceStep)
            {
                ushort a = At(i, j), b = At(i + ringStep, j), c = At(i + ringStep, j + sliceStep), d = At(i, j + sliceStep);
                // Wound like the other templates (counter-clockwise seen from outside); no slivers at the poles.
                if (i > 0) { idx.Add(a); idx.Add(d); idx.Add(c); }
                if (i + ringStep < rings) { idx.Add(a); idx.Add(c); idx.Add(b); }
            }
            return idx.ToArray();
        }
        var levels = new ushort[steps.Length + 1][];
        levels[0] = Grid(1, 1);
        for (int k = 0; k < steps.Length; k++) levels[k + 1] = Grid(steps[k].Rings, steps[k].Slices);
        return new MeshTemplate(pos, nrm, levels);
    }

    /// <summary>The same upright cylinder with its side in one band instead of several stacked rings:
    /// the rings add triangles but no shape, since a side's light only changes around it.</summary>
    public static MeshTemplate SingleBand(MeshTemplate t)
    {
        var p = t.Positions;
        var n = t.Normals;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in p) { minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y); }
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        var kept = new Dictionary<int, ushort>();
        ushort Keep(int i)
        {
            if (!kept.TryGetValue(i, out var k))
            {
                k = (ushort)pos.Count;
                kept[i] = k;
                pos.Add(p[i]);
                nrm.Add(n[i]);
            }
            return k;
        }
        float Facing(int a, int b, int c) => Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), n[a]);

        float winding = 0f;
        var ti = t.Indices;
        for (int i = 0; i < ti.Length; i += 3)
        {
            int a = ti[i], b = ti[i + 1], c = ti[i + 2];
            bool cap = MathF.Abs(n[a].Y) > 0.5f && MathF.Abs(n[b].Y) > 0.5f && MathF.Abs(n[c].Y) > 0.5f;
            if (cap) { idx.Add(Keep(a)); idx.Add(Keep(b)); idx.Add(Keep(c)); }
            else if (winding == 0f) winding = MathF.Sign(Facing(a, b, c));
        }
        var bottom = new List<int>();
        var top = new Dictionary<(float, float), int>();
        for (int i = 0; i < p.Length; i++)
        {
            if (MathF.Abs(n[i].Y) > 0.5f) continue;
            if (MathF.Abs(p[i].Y - minY) < 1e-4f) bottom.Add(i);
            else if (MathF.Abs(p[i].Y - maxY) < 1e-4f) top[(MathF.Round(p[i].X, 4), MathF.Round(p[i].Z, 4))] = i;
        }
        bottom.Sort((x, y) => MathF.Atan2(p[x].X, p[x].Z).CompareTo(MathF.Atan2(p[y].X, p[y].Z)));
        int Above(int i) => top[(MathF.Round(p[i].X, 4), MathF.Round(p[i].Z, 4))];
        void Tri(int a, int b, int c)
        {
            if (MathF.Sign(Facing(a, b, c)) != winding) (b, c) = (c, b);
            idx.Add(Keep(a)); idx.Add(Keep(b)); idx.Add(Keep(c));
        }
        for (int k = 0; k < bottom.Count; k++)
        {
            int b0 = bottom[k], b1 = bottom[(k + 1) % bottom.Count];
            int t0 = Above(b0), t1 = Above(b1);
            Tri(b0, b1, t1);
            Tri(b0, t1, t0);
        }
        return new MeshTemplate(pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X * 1e4f) / 1e4f, MathF.Round(v.Y * 1e4f) / 1e4f, MathF.Round(v.Z * 1e4f) / 1e4f);
}
