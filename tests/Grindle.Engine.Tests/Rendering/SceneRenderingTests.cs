/*
 * Covers the parts of the renderer that can be checked without drawing a picture: the list of
 * active renderers, world bounds, camera culling, the screen size and the mesh built for a line.
 * Each test opens an EngineFixture before it creates nodes, since nodes and components work within
 * an engine context. Results are read back as counts, bounds, booleans or vertices.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    [Fact]
    public void Enabled_renderers_are_listed_for_drawing_and_leave_when_disabled()
    {
        using var f = new EngineFixture();
        var node = new Node("thing");
        var r = node.AddComponent<MeshRenderer>();
        var world = RenderWorld.For(f.Context);
        Assert.Equal(1, world.RendererCount);
        node.SetActive(false);
        Assert.Equal(0, world.RendererCount);
        // Waking the node again first makes sure the zero below is caused by the component's own
        // switch.
        node.SetActive(true);
        r.Enabled = false;
        Assert.Equal(0, world.RendererCount);
    }

    [Fact]
    public void World_bounds_follow_the_node()
    {
        using var f = new EngineFixture();
        var node = new Node("box") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var mesh = new Mesh("m");
        // Two opposite corners are enough for bounds, so no triangles are set. The box is 2 wide,
        // the scale doubles it to 4, and the position moves its centre to 10.
        mesh.SetVertices(new[] { new Vector3(-1, -1, -1), new Vector3(1, 1, 1) });
        mesh.RecalculateBounds();
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var b = node.AddComponent<MeshRenderer>().Bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center);
        Assert.Equal(new Vector3(4, 4, 4), b.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the right
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    [InlineData(5f, 0f, 10f, true)]     // inside the right edge (60° vertical, 16:9)
    public void Culling_keeps_what_the_camera_can_see(float x, float y, float z, bool visible)
    {
        using var f = new EngineFixture();
        var cam = new Node("cam").AddComponent<Camera>();
        // The camera sits unrotated at the origin and looks along +Z. At a distance of 10 half the
        // view is 10 × tan 30° ≈ 5.8 high and, at 16:9, about 10.3 wide, so X = 5 is inside and X
        // = 40 is not.
        Assert.Equal(visible, cam.CanSee(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }

    [Fact]
    public void Screen_size_belongs_to_each_engine()
    {
        using var a = new EngineFixture();
        // The static property writes to the fixture's engine; a context made separately still
        // reports 1280 × 720.
        Camera.ScreenSize = new Vector2(800, 600);
        var other = new EngineContext();
        Assert.Equal(new Vector2(1280, 720), Camera.ScreenOf(other));
        Assert.Equal(new Vector2(800, 600), Camera.ScreenOf(a.Context));
    }

    [Fact]
    public void A_closed_line_lies_across_the_node_forward_with_its_width_and_colours()
    {
        using var f = new EngineFixture();
        var node = new Node("line") { LocalRotation = Grindle.Engine.Mathematics.Rotations.Euler(90f, 0f, 0f) }; // forward = down
        var line = node.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.Loop = true;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) });
        line.StartWidth = line.EndWidth = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        var mesh = line.BuildMesh(new Vector3(2, 50, 2))!;
        Assert.Equal(10, mesh.VertexCount);                // 4 points + the closing one, two sides each
        // The closed loop has 4 segments of 2 triangles each, so 24 indices.
        Assert.Equal(8 * 3, mesh.GetIndexCount(0));
        foreach (var v in mesh.VertexSpan) Assert.Equal(0f, v.Y, 4); // across a downward forward the strip lies flat
        var first = mesh.VertexSpan[0];
        var second = mesh.VertexSpan[1];
        // At a right-angled corner the joint is cut at 45°, so its two sides lie 0.5 / cos 45° ≈
        // 0.707 apart rather than 0.5.
        Assert.Equal(0.5f * MathF.Sqrt(2f), Vector3.Distance(first, second), 3); // mitred corner
        Assert.Equal(Color.Red, mesh.ColorSpan[0]);
        // The closing point lies on the first one but has its own vertices, so it can carry the
        // end colour while the first keeps the start colour.
        Assert.Equal(Color.Blue, mesh.ColorSpan[^1]);
    }
}
