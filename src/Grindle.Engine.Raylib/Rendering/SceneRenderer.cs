/*
 * Turns the engine's visible renderers and particle systems into raylib draw calls, once per call
 * to Draw. Draw clears the buffers, sets the frame's uniforms, opens the mirrored 3D camera, and
 * lets PrepareScene and Collect upload meshes and fill a list of draw items. The sorted list is
 * then walked by DrawOne, with the sky between its opaque and blended parts and particles last.
 * The helpers share the frame number, camera and stats that Draw stores in fields, so they only
 * work inside a Draw call. GL state is global, so each step restores the depth, blend, culling and
 * stencil state it changed before the next one runs.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;
using Raylib_cs;
using Camera = Grindle.Engine.Rendering.Camera;
using EngineColor = Grindle.Engine.Rendering.Color;
using EngineMaterial = Grindle.Engine.Rendering.Material;
using EngineMesh = Grindle.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using Shader = Grindle.Engine.Rendering.Shader;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>
/// Draws an engine's render world through raylib. The engine's world is left-handed and GL is
/// right-handed, so every position and normal goes through a Z mirror (model matrices are
/// world × mirror, the camera is mirrored the same way).
/// The picture keeps +X on the right and so keeps the on-screen winding too: engine meshes face
/// front clockwise, so 3D drawing runs with GL's front face set to clockwise.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Negates Z, and is its own inverse. It is the matrix form of Flip, and the two must agree or
    /// meshes would part from the camera, lights and particles.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int EmissionId = Shader.PropertyToID("_Emission");
    private static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    private static readonly int ZTestId = Shader.PropertyToID("_ZTest");
    private static readonly int ZWriteId = Shader.PropertyToID("_ZWrite");
    private static readonly int AdditiveId = Shader.PropertyToID("_Additive");
    private static readonly int SoftnessId = Shader.PropertyToID("_Softness");
    private static readonly int DetailId = Shader.PropertyToID("_Detail");
    private static readonly int DetailTexId = Shader.PropertyToID("_DetailTex");

    private readonly GlProgram _lit, _unlit, _particle, _sky;
    private readonly CustomPrograms _custom = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly List<DrawItem> _items = new(1024);
    private readonly List<MeshRenderer> _sceneRenderers = new(1024);
    private Scene? _preparedScene;
    private int _preparedPasses;
    private readonly List<ProgramSource> _programs = new();
    private readonly EngineMaterial _defaultLine;
    private readonly EngineMaterial _defaultParticles;
    private readonly uint _whiteTexture;
    /// <summary>
    /// Built-in programs that receive the lighting uniforms each frame; custom programs get the
    /// same values through _custom.
    /// </summary>
    private readonly GlProgram[] _worldPrograms;
    private long _frame;
    private Camera? _camera;
    private RenderStats? _stats;

    /// <summary>
    /// Needs a live GL context, because it compiles four programs and reads rlgl's default texture.
    /// </summary>
    public SceneRenderer()
    {
        _lit = new GlProgram("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _unlit = new GlProgram("unlit", ShaderSources.LitVertex, ShaderSources.UnlitFragment);
        // A null vertex source makes raylib use its default vertex shader, which fits the batched
        // quads DrawParticles emits.
        _particle = new GlProgram("particles", null, ShaderSources.ParticleFragment);
        _sky = new GlProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _defaultLine = new EngineMaterial(Shader.Find(ShaderNames.Line)!);
        _defaultParticles = new EngineMaterial(Shader.Find(ShaderNames.ParticleAlpha)!);
        _whiteTexture = Rlgl.GetTextureIdDefault();
        _worldPrograms = new[] { _lit };
    }

    public void Draw(EngineContext ctx, int width, int height, RenderStats stats)
    {
        // Advances even when there is no camera, as it stamps mesh use and paces the sweeps below.
        _frame++;
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Marks are written as 1, so the buffer has to start each frame at 0 or last frame's
        // outlines would still be masked out.
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        var cam = Camera.Main;
        _camera = cam;
        _stats = stats;
        // Without a main camera the frame stays black, and nothing is collected, uploaded or
        // swept.
        if (cam is null) return;
        var settings = RenderSettings.For(ctx);
        var eye = cam.Node.Position;
        var sun = Light.Sun;
        // With no sun in the scene, a fixed slanting direction and plain white light stand in.
        var sunDir = sun?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunColor = sun is null ? new Vector3(1f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;

        SetFrameUniforms(settings, eye, sunDir, sunColor, width, height);

        // Has to come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        var forward = cam.Node.Forward;
        // Position, target and up are all mirrored, so the view matches model matrices that end in
        // the same mirror.
        var camera = new Camera3D
        {
            Position = Flip(eye),
            Target = Flip(eye + forward),
            Up = Flip(cam.Node.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        RL.BeginMode3D(camera);
        Gl.FrontFace(Gl.Clockwise);
        // Preparation and collection run before the first item is drawn, so the list is complete
        // when it is sorted.
        PrepareScene(ctx);
        Collect(ctx, cam, eye);
        // The split below depends on this order: queue is the first key, so all items under
        // FirstBlended form one leading run.
        _items.Sort(DrawItem.Order);
        // Opaque first (they fill the depth buffer), then the sky into what is left, then blended work over both.
        int firstBlended = 0;
        while (firstBlended < _items.Count && _items[firstBlended].Queue < RenderQueues.FirstBlended) firstBlended++;
        for (int i = 0; i < firstBlended; i++) DrawOne(_items[i], width, height, stats);
        DrawSky(cam, settings, sunDir, width, height, stats);
        for (int i = firstBlended; i < _items.Count; i++) DrawOne(_items[i], width, height, stats);
        DrawParticles(ctx, cam, stats);
        // Sends out vertices still held in rlgl's batch while the clockwise front face applies;
        // after the next line they would be judged by the opposite winding.
        Rlgl.DrawRenderBatchActive();
        Gl.FrontFace(Gl.CounterClockwise);
        RL.EndMode3D();

        // Runs on frames 120, 240 and so on, so GPU copies of destroyed meshes can outlive them by
        // up to 120 drawn frames.
        if (_frame % 120 == 0)
        {
            _meshes.Sweep(_frame);
            _textures.Sweep();
        }
    }

    /// <summary>
    /// Converts a position or direction from engine space to GL space; applying it twice gives the
    /// input back.
    /// </summary>
    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private void SetFrameUniforms(RenderSettings s, Vector3 eye, Vector3 sunDir, Vector3 sunColor, int width, int height)
    {
        var ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
        var bounce = new Vector3(s.GroundAmbientColor.R, s.GroundAmbientColor.G, s.GroundAmbientColor.B);
        var fog = new Vector3(s.HorizonColor.R, s.HorizonColor.G, s.HorizonColor.B);
        // Keeps the end at least 0.01 beyond the start, so the fade range never collapses to zero
        // or runs backwards: a start and end of 50 become 50 and 50.01.
        var fade = new Vector2(s.FadeStart, MathF.Max(s.FadeEnd, s.FadeStart + 0.01f));
        // Only the sun direction and the eye are spatial, so only they are mirrored.
        var frame = new FrameUniforms(Flip(sunDir), sunColor, ambient, bounce, Flip(eye), fog, fade, new Vector2(width, height));
        foreach (var p in _worldPrograms) frame.ApplyLighting(p);
        _custom.SetFrame(frame);
    }

    /// <summary>
    /// Draws one quad with corners at -1 and 1. Its direction vectors stay in engine space, unlike
    /// those in SetFrameUniforms, so the camera axes, sun and planet must all remain unmirrored
    /// together.
    /// </summary>
    private void DrawSky(Camera cam, RenderSettings s, Vector3 sunDir, int width, int height, RenderStats stats)
    {
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        _sky.Set("uScreen", new Vector2(width, height));
        _sky.Set("uRight", cam.Node.Right);
        _sky.Set("uUp", cam.Node.Up);
        _sky.Set("uForward", cam.Node.Forward);
        // Half-extents of the view at distance 1. A 60 degree field of view at 1920 by 1080 gives
        // tanV = tan 30° = 0.577 and a horizontal value of 0.577 * 1920 / 1080 = 1.026. The Max
        // avoids dividing by a zero height.
        _sky.Set("uTan", new Vector2(tanV * width / MathF.Max(1, height), tanV));
        _sky.Set("uHorizon", new Vector3(s.HorizonColor.R, s.HorizonColor.G, s.HorizonColor.B));
        _sky.Set("uZenith", new Vector3(s.ZenithColor.R, s.ZenithColor.G, s.ZenithColor.B));
        _sky.Set("uSunDir", sunDir);
        _sky.Set("uStars", s.Stars ? 1f : 0f);
        // A near-zero direction can't be normalised, so it counts as no planet, as does a radius
        // of zero or less. The uniforms then get a straight-up direction and a cosine of 1, which
        // is an angular radius of zero.
        bool planet = s.PlanetDirection.LengthSquared() > 1e-6f && s.PlanetRadiusDegrees > 0f;
        _sky.Set("uPlanetDir", planet ? Vector3.Normalize(s.PlanetDirection) : Vector3.UnitY);
        _sky.Set("uPlanetCos", planet ? MathF.Cos(s.PlanetRadiusDegrees * MathF.PI / 180f) : 1f);
        _sky.Set("uPlanetColor", new Vector3(s.PlanetColor.R, s.PlanetColor.G, s.PlanetColor.B));
        // Pending batched vertices must go out under the state they were queued with, before the
        // shader, depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(_sky.Shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // The quad is only queued until this flush, so it must happen while the sky shader and its
        // depth and culling state are still set.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    /// <summary>
    /// On a loaded scene's first two frames, compiles every game program made so far (outlines, effects) and
    /// sends what its switched-off objects will draw: the tools not yet handed out, the pooled coils, the
    /// templates things are copied from. Otherwise each of them cost an upload, a compile and their garbage in
    /// the frame it first appeared, in the middle of play.
    /// </summary>
    private void PrepareScene(EngineContext ctx)
    {
        var scene = ctx.Scenes.ActiveScene;
        if (scene is null) return;
        // Compared by reference: switching to another scene restarts the two passes, and so does
        // coming back to an earlier one.
        if (!ReferenceEquals(scene, _preparedScene))
        {
            _preparedScene = scene;
            _preparedPasses = 0;
        }
        // Twice: the scene as built, then again after its first frame's starts made their own copies
        // (a private outline mesh, say), which may also wait switched off for their moment.
        if (_preparedPasses == 2) return;
        _preparedPasses++;
        // Programs are compiled in the first pass only; the second looks just for meshes and
        // materials that have appeared since.
        if (_preparedPasses == 1)
        {
            ProgramSource.CopyMade(_programs);
            for (int i = 0; i < _programs.Count; i++) _custom.Get(_programs[i]);
            _programs.Clear();
        }
        var roots = scene.RootNodes;
        for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(_sceneRenderers, includeInactive: true);
        foreach (var renderer in _sceneRenderers)
        {
            if (renderer.Mesh is not { IsAlive: true } mesh) continue;
            // Does nothing for a mesh that already has a GPU copy, so the second pass costs
            // uploads only for new ones.
            _meshes.Prepare(mesh, _frame, _stats!);
            for (int i = 0; i < renderer.MaterialCount; i++)
                if (renderer.GetSharedMaterial(i) is { IsAlive: true } mat) PrepareMaterial(mat);
        }
        _sceneRenderers.Clear();
    }

    /// <summary>
    /// Fetches the textures DrawOne would ask for, and drops the results because the call is made
    /// for its effect on the cache. Unlit materials need nothing here, as DrawOne gives them the
    /// white texture.
    /// </summary>
    private void PrepareMaterial(EngineMaterial mat)
    {
        switch (mat.Shader.Program)
        {
            case ShaderProgram.Lit:
                _textures.Get(mat.GetTexture(DetailTexId), _stats!);
                break;
            // Asking for the compiled program is part of the work, since it covers programs first
            // met in the second pass. A negative texture id means the program has no texture in
            // that slot.
            case ShaderProgram.Custom when mat.Shader.Source is { } source && _custom.Get(source) is { } compiled:
                if (compiled.TextureId >= 0) _textures.Get(mat.GetTexture(compiled.TextureId), _stats!);
                if (compiled.SecondTextureId >= 0) _textures.Get(mat.GetTexture(compiled.SecondTextureId), _stats!);
                break;
        }
    }

    /// <summary>
    /// Rebuilds the item list from scratch each frame. Disabled renderers and those on layers
    /// outside the camera's mask are passed over; a renderer on layer 3, for example, needs mask
    /// bit 8.
    /// </summary>
    private void Collect(EngineContext ctx, Camera cam, Vector3 eye)
    {
        _items.Clear();
        var world = RenderWorld.For(ctx);
        int mask = cam.CullingMask;
        for (int r = 0; r < world.RendererCount; r++)
        {
            var renderer = world.RendererAt(r);
            if (!renderer.IsActiveAndEnabled || (mask & (1 << renderer.Node.Layer)) == 0) continue;
            switch (renderer)
            {
                case MeshRenderer mr:
                {
                    var mesh = mr.Mesh;
                    if (mesh is null || !mesh.IsAlive) continue;
                    // An unseen mesh is still uploaded now, so turning the camera towards it later
                    // causes no hitch.
                    if (!cam.CanSee(mr.Bounds))
                    {
                        _meshes.Prepare(mesh, _frame, _stats!);
                        continue;
                    }
                    AddMaterials(mr, mesh, mr.Node.LocalToWorld, eye, false);
                    break;
                }
                case HeightFieldRenderer hf:
                {
                    var chunks = hf.Chunks;
                    var m = hf.Node.LocalToWorld;
                    for (int c = 0; c < chunks.Count; c++)
                    {
                        // Both detail levels are uploaded before the visibility test, so neither
                        // coming into view nor changing level triggers a first upload in the
                        // middle of play.
                        _meshes.Prepare(chunks[c].Fine, _frame, _stats!);
                        if (chunks[c].Coarse is { } coarse) _meshes.Prepare(coarse, _frame, _stats!);
                        if (!cam.CanSee(chunks[c].LocalBounds.Transformed(m))) continue;
                        AddMaterials(hf, hf.MeshFor(chunks[c], eye), m, eye, false);
                    }
                    break;
                }
                case LineRenderer line:
                {
                    if (!cam.CanSee(line.Bounds)) continue;
                    // Built from the eye position, and only after the visibility test, so unseen
                    // lines cost no mesh building.
                    var mesh = line.BuildMesh(eye);
                    if (mesh is null) continue;
                    var mat = line.SharedMaterial ?? _defaultLine;
                    // The identity matrix means the line's vertices are taken as world positions,
                    // which is also why the distance uses the mesh centre untransformed.
                    _items.Add(new DrawItem
                    {
                        Renderer = line, Mesh = mesh, SubMesh = 0, Material = mat, World = Matrix4x4.Identity,
                        Distance = Vector3.Distance(mesh.Bounds.Center, eye), Queue = mat.RenderQueue, SortingOrder = line.SortingOrder,
                        DoubleSided = true,
                    });
                    break;
                }
            }
        }
    }

    private void AddMaterials(Renderer renderer, EngineMesh mesh, Matrix4x4 world, Vector3 eye, bool doubleSided)
    {
        int count = renderer.MaterialCount;
        // Every material of the mesh shares this one distance, measured from the eye to the
        // transformed centre of the whole mesh's bounds, so sorting is per object and not per
        // triangle.
        float dist = Vector3.Distance(Vector3.Transform(mesh.Bounds.Center, world), eye);
        for (int i = 0; i < count; i++)
        {
            var mat = renderer.GetSharedMaterial(i);
            // Empty slots and destroyed materials are skipped, and so are Pass programs, which
            // DrawOne has no case for.
            if (mat is null || !mat.IsAlive || mat.Shader.Program == ShaderProgram.Pass) continue;
            // Materials beyond the last sub-mesh draw that sub-mesh again: three materials on a
            // mesh with two sub-meshes give items for 0, 1 and 1. This lets an extra material lay
            // another pass over the same triangles.
            _items.Add(new DrawItem
            {
                Renderer = renderer, Mesh = mesh, SubMesh = Math.Min(i, mesh.SubMeshCount - 1), Material = mat, World = world,
                Distance = dist, Queue = mat.RenderQueue, SortingOrder = renderer.SortingOrder, DoubleSided = doubleSided,
            });
        }
    }

    /// <summary>
    /// The renderer's own property block wins over the material, and the fallback applies when
    /// neither holds the id. Renderers sharing one material can therefore still differ in colour or
    /// other values.
    /// </summary>
    private Vector4 Prop(in DrawItem item, int id, Vector4 fallback)
    {
        var block = item.Renderer.PropertyBlock;
        if (block is not null && block.Properties.TryGet(id, out var v)) return v.Value;
        return item.Material.Properties.TryGet(id, out var m) ? m.Value : fallback;
    }

    private void DrawOne(in DrawItem item, int width, int height, RenderStats stats)
    {
        // Builds or refreshes the GPU copy if the mesh has changed since it was last sent, and
        // gives null for a destroyed or empty mesh.
        var gpu = _meshes.Get(item.Mesh, _frame, stats);
        if (gpu is null || item.SubMesh >= gpu.SubMeshes.Count) return;
        var mat = item.Material;
        var program = mat.Shader.Program;
        GlProgram p;
        var stencil = ProgramStencil.None;
        var color = Prop(item, ColorId, Vector4.One);
        Texture2D? texture = null, second = null;
        switch (program)
        {
            case ShaderProgram.Lit:
                p = _lit;
                p.Set("uEmission", Prop(item, EmissionColorId, Vector4.Zero));
                var detail = Prop(item, DetailId, Vector4.Zero);
                // The texture is looked up only when the Y component of _Detail is positive;
                // without a texture the whole uniform is zeroed, so values from the previous Lit
                // item cannot carry over.
                second = detail.Y > 0f ? _textures.Get(mat.GetTexture(DetailTexId), stats) : null;
                p.Set("uDetail", second is null ? Vector3.Zero : new Vector3(detail.X, detail.Y, detail.Z));
                break;
            case ShaderProgram.Custom:
                // A custom material draws nothing if it has no source or its program is
                // unavailable.
                if (mat.Shader.Source is not { } source || _custom.Get(source) is not { } compiled) return;
                p = compiled.Program;
                // Where a program names a skip property, a value of zero or less drops the draw
                // entirely, and so does leaving the property unset, because the fallback is zero.
                if (compiled.SkipId >= 0 && Prop(item, compiled.SkipId, Vector4.Zero).X <= 0f) return;
                var uniforms = source.Uniforms;
                // Each declared uniform is set for each item, falling back to its declared value,
                // because the program keeps whatever the last item gave it.
                for (int u = 0; u < uniforms.Count; u++)
                {
                    var v = Prop(item, uniforms[u].PropertyId, uniforms[u].Fallback);
                    if (uniforms[u].IsFloat) p.Set(uniforms[u].Uniform, v.X);
                    else p.Set(uniforms[u].Uniform, v);
                }
                if (compiled.TextureId >= 0) texture = _textures.Get(mat.GetTexture(compiled.TextureId), stats);
                if (compiled.SecondTextureId >= 0) second = _textures.Get(mat.GetTexture(compiled.SecondTextureId), stats);
                stencil = source.Stencil;
                break;
            case ShaderProgram.Unlit:
                p = _unlit;
                var e = Prop(item, EmissionId, Vector4.Zero);
                // _Emission wins when it is non-zero; otherwise _EmissionColor is used at 0.4
                // strength, so (1, 0.5, 0, 1) becomes (0.4, 0.2, 0, 0.4).
                p.Set("uEmission", e == Vector4.Zero ? Prop(item, EmissionColorId, Vector4.Zero) * 0.4f : e);
                break;
            default:
                return;
        }

        // This copies the struct, but Maps is a pointer to storage shared by all draws of the
        // program. Colour and both textures are therefore written every time, with white where
        // there is none, or an item would show the previous one's.
        var rlMat = p.Material;
        rlMat.Maps[0].Color = new Raylib_cs.Color(EngineColor.ToByte(color.X), EngineColor.ToByte(color.Y), EngineColor.ToByte(color.Z), EngineColor.ToByte(color.W));
        var white = new Texture2D { Id = _whiteTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rlMat.Maps[0].Texture = texture ?? white;
        // Map slot 1 is the sampler "texture1"; left unbound it would alias texture0's unit.
        rlMat.Maps[1].Texture = second ?? white;

        // A marking pass writes no colour, so blending has no meaning for it.
        bool blended = mat.IsBlended && stencil != ProgramStencil.Mark;
        // Blended items never write depth, so they don't hide what is drawn behind them later. Of
        // the opaque ones, only Lit materials can opt out, with a _ZWrite of 0.5 or less.
        bool zWrite = !blended && (program != ShaderProgram.Lit || Prop(item, ZWriteId, Vector4.One).X > 0.5f);
        if (blended) Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!zWrite) Rlgl.DisableDepthMask();
        if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
        // Marking writes 1 into the stencil wherever the depth test passes and leaves colour and
        // depth untouched. The material's _ZTest decides what counts: the default 4 marks the
        // visible parts, while 8 also marks parts hidden behind other geometry.
        if (stencil == ProgramStencil.Mark)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilMask(0xFF);
            Gl.StencilFunc(Gl.Always, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
            Gl.ColorMask(0, 0, 0, 0);
            Rlgl.DisableDepthMask();
            Gl.DepthFunc(Gl.CompareFunction((int)Prop(item, ZTestId, new Vector4(4f)).X));
        }
        else if (stencil == ProgramStencil.OutsideMark)
        {
            Gl.Enable(Gl.StencilTest);
            // A zero mask makes the stencil read-only here. The draw shows only where no mark was
            // set, which leaves a rim around the marked shape, so the marking item has to be drawn
            // first.
            Gl.StencilMask(0x00);
            Gl.StencilFunc(Gl.NotEqual, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
            Rlgl.DisableDepthMask();
            Gl.DepthFunc(Gl.CompareFunction((int)Prop(item, ZTestId, new Vector4(4f)).X));
        }

        // System.Numerics multiplies row vectors, so the mirror comes last, after the vertex is in
        // world space. The transpose gives raylib the column-vector layout it expects.
        var transform = Matrix4x4.Transpose(item.World * Mirror);
        var chunks = gpu.SubMeshes[item.SubMesh];
        for (int c = 0; c < chunks.Count; c++)
        {
            // Untiled chunks were already covered by the whole-object test in Collect. Tiles are
            // tested with the unmirrored world matrix because the engine camera works in engine
            // space.
            if (chunks[c].Tiled && _camera is { } cam && !cam.CanSee(chunks[c].LocalBounds.Transformed(item.World))) continue;
            RL.DrawMesh(chunks[c].Mesh, rlMat, transform);
            stats.DrawCalls++;
            stats.Triangles += chunks[c].Mesh.TriangleCount;
        }

        // Puts back full colour and stencil writes and the less-or-equal depth test. The full
        // stencil mask also matters to the next frame, whose stencil clear is limited by it.
        if (stencil != ProgramStencil.None)
        {
            Gl.ColorMask(1, 1, 1, 1);
            Gl.StencilMask(0xFF);
            Gl.Disable(Gl.StencilTest);
            Gl.DepthFunc(Gl.LessEqual);
            Rlgl.EnableDepthMask();
        }
        if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (!zWrite) Rlgl.EnableDepthMask();
        if (blended) Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Draws each system as camera-facing quads after everything else, testing against the depth
    /// buffer without writing to it. Systems are drawn in the order the render world lists them,
    /// with no sorting of their particles.
    /// </summary>
    private void DrawParticles(EngineContext ctx, Camera cam, RenderStats stats)
    {
        var world = RenderWorld.For(ctx);
        // The camera axes are mirrored like the particle centres, so the corners can be worked out
        // directly in GL space.
        var right = Flip(cam.Node.Right);
        var up = Flip(cam.Node.Up);
        for (int s = 0; s < world.ParticleSystemCount; s++)
        {
            var ps = world.ParticleSystemAt(s);
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.Node.Layer)) == 0) continue;
            var mat = ps.Material ?? _defaultParticles;
            var tint = mat.Color;
            bool additive = mat.GetFloat(AdditiveId) > 0.5f;
            // A material without _Softness gets 1, which keeps it distinct from one that sets the
            // property to 0.
            _particle.Set("uSoftness", mat.HasProperty(SoftnessId) ? mat.GetFloat(SoftnessId) : 1f);
            // Flushes earlier work before the blend mode, depth writes and culling change for this
            // system.
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(_particle.Shader);
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(_whiteTexture);
            Rlgl.Begin(7); // quads
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ps.Appearance(particles[i], out var c, out float size);
                c *= tint;
                var centre = Flip(particles[i].Position);
                // Half the size goes to each side of the centre, so a size of 2 spans one unit
                // either way.
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
                Corner(centre - r - u, 0f, 0f);
                Corner(centre - r + u, 0f, 1f);
                Corner(centre + r + u, 1f, 1f);
                Corner(centre + r - u, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The quads must be sent before the particle shader ends and the state is restored, or
            // they would be drawn with the wrong settings.
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            stats.DrawCalls++;
            stats.Triangles += particles.Length * 2;
        }
    }

    /// <summary>
    /// rlgl attaches the current texture coordinate to each vertex as it is emitted, so the
    /// coordinate has to be set first.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Frees GPU objects, so it has to run while the GL context still exists.
    /// </summary>
    public void Dispose()
    {
        _meshes.Clear();
        _textures.Clear();
        foreach (var p in new[] { _lit, _unlit, _particle, _sky }) p.Unload();
        _custom.Unload();
    }
}
