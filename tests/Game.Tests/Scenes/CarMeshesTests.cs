/*
 * Checks the car cabin mesh for two sets of dimensions: each triangle must have area, wind outward
 * and agree with its stored normal, and the bounds must match the requested height and bottom
 * width.
 */
using System.Numerics;
using TorvexGame.Content;

namespace Forecourt.Game.Tests.Scenes;

public class CarMeshesTests
{
    [Theory]
    [InlineData(1.6f, 2.2f, 1.4f, 1.4f, 0.55f, -0.2f)]
    [InlineData(1.8f, 1.7f, 1.5f, 1.36f, 0.72f, 0.1f)]
    public void EveryCabinTriangleFacesOutwardAlongItsNormal(float bw, float bl, float tw, float tl, float h, float shift)
    {
        var mesh = CarMeshes.Cabin(bw, bl, tw, tl, h, shift);
        Assert.Equal(12, mesh.TriangleCount);
        // A point inside the cabin, halfway up and moved by half the roof's shift: for h = 0.55
        // and shift = -0.2 it is (0, 0.275, -0.1).
        var centre = new Vector3(0f, h * 0.5f, shift * 0.5f);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var front = Vector3.Cross(b - a, c - a);
            // A collapsed triangle has a zero cross product, which could not be normalised below.
            Assert.True(front.LengthSquared() > 1e-8f);
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(front), mesh.Normals[mesh.Indices[i]]) > 0.999f, $"triangle {i / 3} disagrees with its normal");
        }
        Assert.Equal(0f, mesh.BoundsMin.Y);
        Assert.Equal(h, mesh.BoundsMax.Y);
        Assert.Equal(bw * 0.5f, mesh.BoundsMax.X);
    }
}
