using System.Numerics;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>A flat picture on a creature (its face) shows fully from the front and fades out as it turns
/// edge-on, so from the side it no longer stands out of the head as a loose square.</summary>
public sealed class PictureFadeTests
{
    [Theory]
    [InlineData(0f, 1f)]      // straight in front
    [InlineData(30f, 1f)]
    [InlineData(45f, 0.59f)]  // half turned: the square's corners would stand out of the head
    [InlineData(60f, 0f)]
    [InlineData(90f, 0f)]     // edge-on
    [InlineData(150f, 0f)]    // from behind
    public void A_face_fades_as_it_turns_edge_on(float degrees, float alpha)
    {
        var normal = Vector3.UnitZ;
        float a = degrees * MathF.PI / 180f;
        var toCamera = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f;
        Assert.Equal(alpha, SceneRenderer.EdgeFade(normal, toCamera), 1);
    }
}
