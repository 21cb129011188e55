using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop.Window;

/// <summary>All shapes of a frame transformed on the CPU into one vertex buffer and drawn with a single
/// call: the software GL renderer pays per draw call far more than for a few thousand vertices.
/// Normals are already in (mirrored) world space; a zero normal marks an unlit vertex.</summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    private Mesh _mesh;
    private int _capacity, _count;
    private bool _uploaded;

    public ShapeBatch(int capacity = 16384) => Allocate(capacity);

    public int VertexCount => _count;

    public void Clear() => _count = 0;

    private void Allocate(int capacity)
    {
        var old = _mesh;
        int oldCount = _count;
        _mesh = new Mesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        if (_capacity > 0)
        {
            Buffer.MemoryCopy(old.Vertices, _mesh.Vertices, (long)capacity * 12, (long)oldCount * 12);
            Buffer.MemoryCopy(old.Normals, _mesh.Normals, (long)capacity * 12, (long)oldCount * 12);
            Buffer.MemoryCopy(old.Colors, _mesh.Colors, (long)capacity * 4, (long)oldCount * 4);
            Raylib.UnloadMesh(old);
        }
        _capacity = capacity;
        _uploaded = false;
    }

    /// <summary>Appends a shape template under the row-vector matrix <paramref name="m"/>.</summary>
    public void Add(MeshTemplate t, in Matrix4x4 m, Raylib_cs.Color color, bool unlit)
    {
        int n = t.Positions.Length;
        if (_count + n > _capacity) Allocate(Math.Max(_capacity * 2, _count + n));
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var pos = (Vector3*)_mesh.Vertices + _count;
        var nrm = (Vector3*)_mesh.Normals + _count;
        var col = (Raylib_cs.Color*)_mesh.Colors + _count;
        var tp = t.Positions;
        var tn = t.Normals;
        for (int i = 0; i < n; i++)
        {
            pos[i] = Vector3.Transform(tp[i], m);
            nrm[i] = unlit ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(tn[i], nm));
            col[i] = color;
        }
        _count += n;
    }

    public void Draw(Material material)
    {
        if (_count == 0) return;
        if (!_uploaded)
        {
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, _mesh.Normals, _count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _count * 4, 0);
        var drawn = _mesh;
        drawn.VertexCount = _count;
        drawn.TriangleCount = _count / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}

/// <summary>A unit shape as plain triangles (positions and normals), read from a raylib mesh.</summary>
internal sealed class MeshTemplate
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;

    public unsafe MeshTemplate(Mesh mesh, Matrix4x4 bake)
    {
        int count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        Positions = new Vector3[count];
        Normals = new Vector3[count];
        var v = (Vector3*)mesh.Vertices;
        var n = (Vector3*)mesh.Normals;
        for (int i = 0; i < count; i++)
        {
            int k = mesh.Indices != null ? mesh.Indices[i] : i;
            Positions[i] = Vector3.Transform(v[k], bake);
            Normals[i] = n != null ? Vector3.Normalize(Vector3.TransformNormal(n[k], bake)) : Vector3.UnitY;
        }
        Raylib.UnloadMesh(mesh);
    }
}
