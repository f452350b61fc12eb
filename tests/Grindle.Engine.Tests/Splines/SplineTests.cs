/*
 * Checks SplineContainer against shapes whose length and points are known: a straight line, a
 * circle, a scaled and edited segment, and splines that cannot be evaluated. Container places the
 * splines on a new node, so each test opens its EngineFixture first. Evaluate takes a spline index
 * and a fraction of the way along, and its return value tells whether the point and tangent can be
 * used.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Splines;

namespace Grindle.Engine.Tests.Splines;

public sealed class SplineTests
{
    private static SplineContainer Container(params Spline[] splines)
    {
        var c = new Node("Route").AddComponent<SplineContainer>();
        c.Splines.AddRange(splines);
        return c;
    }

    [Fact]
    public void Evenly_spaced_collinear_knots_give_the_straight_line()
    {
        using var fx = new EngineFixture();
        var c = Container(new Spline(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) }, false));
        Assert.Equal(3f, c.GetLength(0), 4);
        foreach (var t in new[] { 0f, 0.1f, 0.5f, 0.9f, 1f })
        {
            Assert.True(c.Evaluate(0, t, out var p, out var tan));
            // The line is 3 long, so the fraction t must land at 3t, for example 0.3 at t = 0.1.
            Assert.Equal(3f * t, p.X, 3);
            Assert.Equal(0f, p.Y, 5);
            // Only the direction is tested closely; the tangent need not have unit length.
            Assert.True(tan.X > 0.5f && MathF.Abs(tan.Y) < 1e-5f && MathF.Abs(tan.Z) < 1e-5f);
        }
    }

    [Fact]
    public void Closed_ring_of_knots_follows_the_circle_by_distance()
    {
        using var fx = new EngineFixture();
        const int n = 32;
        const float r = 5f;
        var knots = Enumerable.Range(0, n).Select(i => new Vector3(r * MathF.Cos(i * MathF.Tau / n), 0f, r * MathF.Sin(i * MathF.Tau / n)));
        var c = Container(new Spline(knots, true));
        // The curve only approximates a circle, so the length may be off by 1 %, about 0.31 on
        // 31.4.
        Assert.Equal(MathF.Tau * r, c.GetLength(0), 0.01f * MathF.Tau * r);

        for (int k = 0; k < 8; k++)
        {
            // With 32 even knots, each eighth of the way falls on every fourth knot.
            float t = k / 8f;
            Assert.True(c.Evaluate(0, t, out var p, out var tangent));
            float angle = t * MathF.Tau;
            Assert.Equal(r * MathF.Cos(angle), p.X, 0.02f);
            Assert.Equal(r * MathF.Sin(angle), p.Z, 0.02f);
            // Counter-clockwise seen from above: the tangent is the radius turned a quarter.
            var expected = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            // A dot product of 0.999 between unit vectors allows an angle of about 2.6°.
            Assert.True(Vector3.Dot(Vector3.Normalize(tangent), expected) > 0.999f);
        }
        // Wraps past 1 on a closed spline.
        Assert.True(c.Evaluate(0, 1.25f, out var wrapped, out _));
        // 1.25 wraps to 0.25, a quarter turn, where the circle is at X = 0 and Z = r.
        Assert.Equal(r, wrapped.Z, 0.02f);
    }

    [Fact]
    public void World_length_follows_the_container_scale_and_knot_edits()
    {
        using var fx = new EngineFixture();
        var c = Container(new Spline(new[] { Vector3.Zero, new Vector3(0, 0, 4) }, false));
        Assert.Equal(4f, c.GetLength(0), 4);
        c.Node.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(8f, c.GetLength(0), 4);
        // The knot list is edited directly and nothing is told about it, yet the length must
        // follow: 6 local units × scale 2 = 12.
        c.Splines[0].Knots.Add(new Vector3(0, 0, 6));
        Assert.Equal(12f, c.GetLength(0), 3);
        Assert.True(c.Evaluate(0, 1f, out var end, out _));
        Assert.Equal(new Vector3(0, 0, 12), end);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Missing_or_degenerate_splines_fail_evaluation(int index)
    {
        using var fx = new EngineFixture();
        var c = Container(new Spline(new[] { Vector3.One }, false));
        // The container holds one spline, so 1 is just past the end and -1 before the start. Both
        // must return false rather than throw.
        Assert.False(c.Evaluate(index, 0.5f, out _, out _));
        Assert.False(c.Evaluate(0, 0.5f, out _, out _)); // one knot is no curve
        Assert.Equal(0f, c.GetLength(0));
    }
}
