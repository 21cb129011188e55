using System.Numerics;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The batch hands the renderer only the triangles that face the eye.</summary>
public sealed class BackFaceTests
{
    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(-2f, 1.5f, -2f)]
    [InlineData(0f, -4f, 0.5f)]
    public void Of_a_closed_shape_only_the_side_towards_the_eye_is_kept(float x, float y, float z)
    {
        // A sphere of radius 2 around (1, 0, 0), mirrored in X as the batch stores it for GL.
        var sphere = MeshTemplate.Sphere(12, 32);
        var centre = new Vector3(1, 0, 0);
        var pos = sphere.Positions.Select(p => new Vector3(-(p.X * 4f + centre.X), p.Y * 4f, p.Z * 4f)).ToArray();
        var eye = new Vector3(-centre.X, 0, 0) + new Vector3(x, y, z);
        var tris = sphere.Indices;
        var kept = new ushort[tris.Length];
        int n = ShapeBatch.Facing(tris, 0, pos, eye, kept);

        var keptSet = new HashSet<(ushort, ushort, ushort)>();
        for (int i = 0; i < n; i += 3) keptSet.Add((kept[i], kept[i + 1], kept[i + 2]));
        var glCentre = new Vector3(-centre.X, 0, 0);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var mid = (pos[tris[i]] + pos[tris[i + 1]] + pos[tris[i + 2]]) / 3f;
            float towards = Vector3.Dot(Vector3.Normalize(mid - glCentre), Vector3.Normalize(eye - mid));
            bool isKept = keptSet.Contains((tris[i], tris[i + 1], tris[i + 2]));
            // Clear cases only: faces well towards the eye stay, faces well away go.
            if (towards > 0.2f) Assert.True(isKept, $"triangle {i / 3} faces the eye but was dropped");
            if (towards < -0.2f) Assert.False(isKept, $"triangle {i / 3} faces away but was kept");
        }
        // From two radii or so away, a cap of about a sixth of the sphere shows.
        Assert.InRange(n / 3, tris.Length / 3 / 10, tris.Length / 3 / 2);
    }

    [Fact]
    public void Vertex_numbers_are_offset_by_the_start_of_the_shape()
    {
        // One triangle wound as the batch stores a face seen from +Z (clockwise in GL space).
        var pos = new[] { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };
        var kept = new ushort[3];
        Assert.Equal(3, ShapeBatch.Facing(new ushort[] { 0, 1, 2 }, 2, pos, new Vector3(0.2f, 0.2f, 5f), kept));
        Assert.Equal(new ushort[] { 2, 3, 4 }, kept);
        Assert.Equal(0, ShapeBatch.Facing(new ushort[] { 0, 1, 2 }, 2, pos, new Vector3(0.2f, 0.2f, -5f), kept));
    }
}
