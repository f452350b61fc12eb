/*
 * Tests the two outline components and the mesh preparation they share. Both append a mask and a
 * fill material after a renderer's own, so a prop with one material shows three while outlined.
 * OutlineOnInteract keeps the pair attached while enabled and shows the outline by raising the
 * fill's width on focus, whereas Outline attaches and removes the pair as it is switched on and
 * off. Preparation stores smoothed normals in UV channel 3 once per mesh and can add a submesh
 * holding all triangles. Props are mostly built in the fixture's scene callback, so the components
 * have loaded by the time the asserts run.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public class OutlineTests
{
    private static MeshRenderer Prop(Scene scene, string name, Mesh mesh, int materials = 1)
    {
        var node = scene.CreateNode(name);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var r = node.AddComponent<MeshRenderer>();
        var lit = Shader.Find(ShaderNames.Lit)!;
        var list = new Material?[materials];
        // Every slot gets its own material, and the names M0, M1 and so on let a test recognise
        // the prop's materials after the list has changed.
        for (int i = 0; i < materials; i++) list[i] = new Material(lit) { Name = $"M{i}" };
        r.SharedMaterials = list;
        return r;
    }

    private static Mesh Cube() => PropMeshes.Box(new Vector3(1f, 1f, 1f), Color.White, "Cube");

    /// <summary>
    /// A width of 0 is how an attached outline stays unseen, so this value tells shown from hidden
    /// where the material count cannot.
    /// </summary>
    private static float Width(Material m) => m.GetFloat("_OutlineWidth");
    private static int ZTest(Material m) => m.GetInt("_ZTest");

    [Fact]
    public void A_cube_with_split_normals_gets_one_averaged_normal_per_corner()
    {
        var cube = Cube();
        var smooth = OutlineMeshPrep.SmoothNormals(cube);
        var v = cube.VertexSpan;
        // Guards the loop below: with just eight shared vertices there would be no split normals
        // to average.
        Assert.True(v.Length > 8); // corners are split between faces
        for (int i = 0; i < v.Length; i++)
        {
            // The box is centred on its origin, so the signs of a vertex give its corner's
            // diagonal. At (0.5, 0.5, −0.5) the three face normals average to (0.577, 0.577,
            // −0.577).
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(v[i].X), MathF.Sign(v[i].Y), MathF.Sign(v[i].Z)));
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-4f, $"vertex {i}: {smooth[i]}");
        }
    }

    [Fact]
    public void A_lone_vertex_keeps_its_normal_and_opposed_normals_cancel_to_zero()
    {
        var m = new Mesh("Odd");
        // The first two vertices share a position and have opposite normals, so their sum has no
        // length. The result must stay a zero vector and not turn into NaN through normalising.
        m.SetVertices(new[] { Vector3.Zero, Vector3.Zero, Vector3.One });
        m.SetNormals(new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX });
        var n = OutlineMeshPrep.SmoothNormals(m);
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitX }, n);
    }

    [Fact]
    public void Two_objects_sharing_a_mesh_prepare_it_once()
    {
        var mesh = Cube();
        using var f = new GameFixture(scene =>
        {
            Prop(scene, "A", mesh).Node.AddComponent<OutlineOnInteract>();
        });
        Assert.True(OutlineMeshPrep.IsRegistered(mesh));
        Assert.True(mesh.HasUVs(3));
        // Mark the prepared normals; a second outline on the same mesh must leave them alone.
        var marked = Enumerable.Repeat(new Vector3(9f, 9f, 9f), mesh.VertexCount).ToList();
        // Averaged unit normals can never come out as (9, 9, 9), so finding the marks again proves
        // the mesh was not prepared a second time.
        mesh.SetUVs(3, marked);
        // This is the other outline class, so the record of prepared meshes has to be shared
        // between the two.
        var b = Prop(f.Scene, "B", mesh).Node.AddComponent<Outline>();
        var kept = new List<Vector3>();
        mesh.GetUVs(3, kept);
        Assert.Equal(marked, kept);
        Assert.NotNull(b.FillMaterial);
    }

    /// <summary>
    /// Two parts with two materials gain a third part. Three parts with two materials stay as they
    /// are, a single part has nothing to combine, and a spare material does no harm.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(3, 2, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 3, 3)]
    public void Meshes_in_parts_gain_one_part_with_every_triangle_only_when_each_part_has_a_material(int parts, int materials, int after)
    {
        var mesh = new Mesh("Parts");
        mesh.SetVertices(new Vector3[] { new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0) });
        mesh.SubMeshCount = parts;
        for (int i = 0; i < parts; i++) mesh.SetTriangles(i % 2 == 0 ? new[] { 0, 1, 2 } : new[] { 2, 1, 3 }, i);
        OutlineMeshPrep.CombineSubmeshes(mesh, materials);
        Assert.Equal(after, mesh.SubMeshCount);
        // The added part comes last and holds one triangle from each part, so two parts give 6
        // indices. An unchanged mesh has no such part to measure.
        if (after > parts) Assert.Equal(3 * parts, mesh.GetIndexCount(after - 1));
    }

    [Fact]
    public void Focus_shows_the_outline_and_property_changes_wait_for_the_next_focus()
    {
        MeshRenderer? r = null;
        OutlineOnInteract? o = null;
        using var f = new GameFixture(scene =>
        {
            r = Prop(scene, "Crate", Cube());
            o = r.Node.AddComponent<OutlineOnInteract>();
        });
        // The pair is attached before any focus, at width 0, so the count is already 3. The
        // renderer's own material keeps slot 0, followed by the mask and then the fill.
        Assert.Equal(3, r!.MaterialCount);
        Assert.Same(o!.MaskMaterial, r.GetSharedMaterial(1));
        Assert.Same(o.FillMaterial, r.GetSharedMaterial(2));
        Assert.Equal("OutlineFill (Instance)", o.FillMaterial!.Name);
        Assert.Equal(0f, Width(o.FillMaterial));

        o.OnFocusEnter();
        Assert.Equal(2f, Width(o.FillMaterial));
        Assert.Equal(Color.White, o.FillMaterial.GetColor("_OutlineColor"));

        o.OutlineColor = Color.Red;
        // The setter only flags the change; the material stays white until the next OnFocusEnter
        // writes the new colour.
        Assert.True(o.NeedsUpdate);
        Assert.Equal(Color.White, o.FillMaterial.GetColor("_OutlineColor"));
        o.OnFocusExit();
        Assert.Equal(0f, Width(o.FillMaterial));
        o.OnFocusEnter();
        Assert.Equal(Color.Red, o.FillMaterial.GetColor("_OutlineColor"));

        o.Enabled = false;
        Assert.Equal(1, r.MaterialCount);
    }

    /// <summary>
    /// After the mode come the mask's depth test, the fill's depth test and the fill's width.
    /// SilhouetteOnly keeps the width at 0 even in focus.
    /// </summary>
    [Theory]
    [InlineData(OutlineOnInteract.Mode.OutlineAll, 8, 8, 2f)]
    [InlineData(OutlineOnInteract.Mode.OutlineVisible, 8, 4, 2f)]
    [InlineData(OutlineOnInteract.Mode.OutlineHidden, 8, 5, 2f)]
    [InlineData(OutlineOnInteract.Mode.OutlineAndSilhouette, 4, 8, 2f)]
    [InlineData(OutlineOnInteract.Mode.SilhouetteOnly, 4, 5, 0f)]
    public void Each_mode_sets_the_depth_tests_and_width_on_focus(OutlineOnInteract.Mode mode, int maskZ, int fillZ, float width)
    {
        OutlineOnInteract? o = null;
        using var f = new GameFixture(scene => o = Prop(scene, "Crate", Cube()).Node.AddComponent<OutlineOnInteract>());
        // The mode is changed after loading, so it reaches the materials through the focus call on
        // the next line.
        o!.OutlineMode = mode;
        o.OnFocusEnter();
        Assert.Equal(maskZ, ZTest(o.MaskMaterial!));
        Assert.Equal(fillZ, ZTest(o.FillMaterial!));
        Assert.Equal(width, Width(o.FillMaterial!));
    }

    [Fact]
    public void The_highlight_is_on_exactly_while_the_component_is_enabled()
    {
        MeshRenderer? r = null;
        Outline? o = null;
        using var f = new GameFixture(scene =>
        {
            r = Prop(scene, "Sell button", Cube());
            o = r.Node.AddComponent<Outline>();
            o.outlineWidth = 5f;
            o.outlineColor = Color.Yellow;
            // Switched off while the scene is still being built, so play begins with the prop's
            // own material alone.
            o.Enabled = false;
        });
        Assert.Equal(1, r!.MaterialCount);
        o!.Enabled = true;
        Assert.Equal(3, r.MaterialCount);
        Assert.Equal(5f, Width(o.FillMaterial!));
        Assert.Equal(Color.Yellow, o.FillMaterial!.GetColor("_OutlineColor"));
        o.Enabled = false;
        Assert.Equal(1, r.MaterialCount);
        o.Enabled = true;
        Assert.Equal(3, r.MaterialCount); // appended once, not stacked
    }

    [Fact]
    public void Precomputing_keeps_one_entry_per_distinct_mesh_and_switching_it_off_forgets_them()
    {
        var shared = Cube();
        OutlineOnInteract? o = null;
        using var f = new GameFixture(scene =>
        {
            var root = Prop(scene, "Root", shared);
            var child = scene.CreateNode("Child", root.Node);
            // The child has a mesh filter but no renderer and still takes part. Three filters use
            // two mesh objects, and the separate cube counts as its own entry although its shape
            // is the same.
            child.AddComponent<MeshFilter>().Mesh = shared;
            var other = scene.CreateNode("Other", root.Node);
            other.AddComponent<MeshFilter>().Mesh = Cube();
            o = root.Node.AddComponent<OutlineOnInteract>();
        });
        o!.precomputeOutline = true;
        o.OnValidate();
        Assert.Equal(2, o.bakeKeys.Count);
        // The two lists run in parallel: the value at an index holds one entry per vertex of the
        // mesh at that index.
        Assert.Equal(o.bakeKeys[0].VertexCount, o.bakeValues[0].data.Count);
        o.precomputeOutline = false;
        o.OnValidate();
        Assert.Empty(o.bakeKeys);
        Assert.Empty(o.bakeValues);
    }

    [Fact]
    public void The_switchable_outline_goes_on_and_off_and_follows_materials_changed_in_between()
    {
        MeshRenderer? r = null;
        Outline? o = null;
        using var f = new GameFixture(scene =>
        {
            r = Prop(scene, "Kiosk", Cube());
            o = r.Node.AddComponent<Outline>();
        });
        var lit = Shader.Find(ShaderNames.Lit)!;
        // Mask and fill are recognised as this outline's own instances, not by name, so a stale
        // pair from elsewhere would show up under its material name.
        string Names() => string.Join(",", r!.SharedMaterials.Select(m => m == o!.MaskMaterial ? "mask" : m == o.FillMaterial ? "fill" : m!.Name));
        // The steps share one renderer and each starts from the state the last one left, so their
        // order matters. Switching on must build on the list as it is now, giving B and not the
        // earlier M0. Switching off must take out just the mask and fill, leaving C and not a
        // remembered B.
        var steps = new (string What, Action Change, string Expected)[]
        {
            ("on", () => o!.Enabled = true, "M0,mask,fill"),
            ("off", () => o!.Enabled = false, "M0"),
            ("on again", () => o!.Enabled = true, "M0,mask,fill"),
            ("off again", () => o!.Enabled = false, "M0"),
            ("changed while off, then on", () => { r!.SharedMaterials = new Material?[] { new(lit) { Name = "B" } }; o!.Enabled = true; }, "B,mask,fill"),
            ("off", () => o!.Enabled = false, "B"),
            ("changed while on, then off", () => { o!.Enabled = true; r!.SharedMaterials = new Material?[] { new(lit) { Name = "C" }, o.MaskMaterial, o.FillMaterial }; o.Enabled = false; }, "C"),
            ("on", () => o!.Enabled = true, "C,mask,fill"),
        };
        // The outline came up enabled with the scene, so it is switched off to let the first step
        // be a real change.
        o!.Enabled = false;
        foreach (var (what, change, expected) in steps)
        {
            change();
            Assert.True(expected == Names(), $"{what}: {Names()}");
        }
    }
}
