using System.Numerics;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The sphere the renderer draws, in every level of detail, and which level a shape gets.</summary>
public sealed class SphereTemplateTests
{
    private static readonly MeshTemplate Sphere = MeshTemplate.LevelledSphere();

    [Theory]
    [InlineData(0, 704)]
    [InlineData(1, 352)]
    [InlineData(2, 160)]
    [InlineData(3, 48)]
    public void Every_level_is_a_closed_outward_surface(int level, int triangles)
    {
        var idx = Sphere.Level(level);
        var p = Sphere.Positions;
        Assert.Equal(triangles * 3, idx.Length);
        // Each directed edge once and its reverse once: closed, and wound the same way throughout.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(normal.Length() > 1e-6f, $"triangle {i / 3} has no area");
            // Counter-clockwise seen from outside, as raylib's own meshes are.
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces inwards");
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Round(e.Item1), Round(e.Item2));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), n) in edges)
        {
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((to, from)), "an edge has no neighbour: the surface is open");
        }
        Assert.All(p, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    [Fact]
    public void Steps_that_do_not_divide_the_grid_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshTemplate.Sphere(12, 32, (5, 2)));
        Assert.Throws<ArgumentException>(() => MeshTemplate.Sphere(12, 32, (12, 2)));
    }

    [Theory]
    // A pet's body held at arm's length, across the room and far off; a cupboard knob close by and
    // across the room.
    [InlineData(0.84f, 1f, 0)]
    [InlineData(0.84f, 6f, 1)]
    [InlineData(0.84f, 12f, 2)]
    [InlineData(0.06f, 1f, 2)]
    [InlineData(0.06f, 4f, 3)]
    public void Level_follows_the_size_on_screen(float diameter, float distance, int expected)
    {
        // 720 pixels high at a 60° field of view; the batch knows a shape by the box around it.
        float pixelsPerUnit = 720f / (2f * MathF.Tan(MathF.PI / 6f));
        float boxRadius = 0.5f * new Vector3(diameter).Length();
        Assert.Equal(expected, ShapeBatch.Level(boxRadius, distance * distance, pixelsPerUnit));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
