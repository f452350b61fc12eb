using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Game.Tests.World;

[Collection(AloneCollection.Name)]
public class OutlineAllocationTests
{
    // The kiosk's highlight starts off and first goes on when the crosshair first crosses it, in play: its
    // material lists are made at load, so that first switch on only swaps them.
    [Fact]
    public void The_first_highlight_after_load_allocates_nothing()
    {
        var outlines = new List<Outline>();
        var renderers = new List<MeshRenderer>();
        using var f = new GameFixture(scene =>
        {
            var lit = Shader.Find(ShaderNames.Lit)!;
            var mesh = PropMeshes.Box(new Vector3(1f, 1f, 1f), Color.White, "Cube");
            for (int k = 0; k < 2; k++)
            {
                var root = scene.CreateNode("Kiosk " + k);
                for (int i = 0; i < 6; i++)
                {
                    var part = scene.CreateNode("Part " + i, root);
                    part.AddComponent<MeshFilter>().Mesh = mesh;
                    var r = part.AddComponent<MeshRenderer>();
                    r.SharedMaterials = new Material?[] { new Material(lit) { Name = "Paint" } };
                    renderers.Add(r);
                }
                var o = root.AddComponent<Outline>();
                o.Enabled = false;
                outlines.Add(o);
            }
        });
        // The first kiosk runs the code once; the second one's first switch on is measured.
        outlines[0].Enabled = true;
        outlines[0].Enabled = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        outlines[1].Enabled = true;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(renderers.GetRange(6, 6), r => Assert.Equal(3, r.MaterialCount));
        Assert.Equal(0, bytes);
        outlines[1].Enabled = false;
        Assert.All(renderers.GetRange(6, 6), r => Assert.Equal(1, r.MaterialCount));
    }
}
