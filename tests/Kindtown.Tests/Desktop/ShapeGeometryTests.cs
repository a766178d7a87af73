using System.Numerics;
using Kindtown.Desktop;

namespace Kindtown.Tests.Desktop;

public class ShapeGeometryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Edge_offsets_point_outwards_whichever_way_the_outline_runs(bool counterClockwise)
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        if (counterClockwise) square.Reverse();
        var normals = new List<Vector2>();

        Shapes.OutwardNormals(square, normals);

        var centre = new Vector2(5, 5);
        for (int i = 0; i < square.Count; i++)
        {
            Assert.True(Vector2.Dot(normals[i], square[i] - centre) > 0, $"corner {square[i]} offset {normals[i]}");
            // A mitre: moving a corner by its offset moves both of its edges out by one unit.
            Assert.Equal(MathF.Sqrt(2), normals[i].Length(), 3);
        }
    }

    [Theory]
    [InlineData(20f, 16f)]
    [InlineData(6f, 0f)]
    public void Outer_and_inner_outlines_of_a_ring_match_point_for_point(float outerRadius, float innerRadius)
    {
        int seg = Shapes.QuarterSegments(outerRadius);
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();

        Shapes.RoundedRect(outer, 0, 0, 100, 60, outerRadius, seg);
        Shapes.RoundedRect(inner, 4, 4, 92, 52, innerRadius, seg);

        // The ring is stitched point i to point i, so partners must be in the same corner, the inner one inside.
        Assert.Equal(outer.Count, inner.Count);
        var centre = new Vector2(50, 30);
        for (int i = 0; i < outer.Count; i++)
        {
            Assert.InRange(inner[i].X, 4 - 1e-3f, 96.001f);
            Assert.InRange(inner[i].Y, 4 - 1e-3f, 56.001f);
            var o = outer[i] - centre;
            var n = inner[i] - centre;
            Assert.True(Math.Sign(MathF.Round(o.X, 3)) == Math.Sign(MathF.Round(n.X, 3)) && Math.Sign(MathF.Round(o.Y, 3)) == Math.Sign(MathF.Round(n.Y, 3)),
                $"point {i}: {outer[i]} and {inner[i]} lie in different corners");
        }
    }
}
