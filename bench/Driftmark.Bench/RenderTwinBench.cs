/*
 * Opens a window, loads each chosen battle case, and times the game's frame against a plain copy
 * of its picture. Run calls Copy, which turns what RenderPlan finds for the main camera into a
 * Twin of meshes and quads; Compare then has FrameOf draw the variants in turns, and Free releases
 * the meshes before the next case. The window must be open before anything is uploaded, and is
 * closed last. The twin's world is mirrored in Z: Copy does this in the model matrices, while
 * DrawTwin does it for the eye and the quad vertices.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;
using Raylib_cs;
using EngineCamera = Driftmark.Engine.Rendering.Camera;
using EngineMaterial = Driftmark.Engine.Rendering.Material;
using EngineMesh = Driftmark.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Transform = Driftmark.Engine.Transform;

namespace Driftmark.Bench;

/// <summary>
/// The battle frame against a bare Raylib-cs program drawing the same picture in the same window: the main camera's
/// meshes (their triangles, colours and textures) copied once into plain Raylib meshes with their world matrices,
/// and its particle quads and line ribbons into quad meshes sent again every frame, drawn from the same camera with
/// the same projection. The twin draws once with Raylib's default shader and once with ours (as the game's last frame
/// left their settings); it runs no simulation, draws no widgets and makes one pass. The game's frame and the two
/// twins take turns of ten frames, so the machine's ups and downs fall on all three alike; each round of three turns
/// gives ratios. At the lowest tier above and below the surface, as the battle bench builds them (run under xvfb-run).
/// Options: --frames N (measured frames per variant, 300), --tiers LIST (low; also mid, high, ultra), --shots DIR
/// (saves a picture of the game's frame and of each twin for each case, to look at).
/// </summary>
internal static unsafe class RenderTwinBench
{
    /// <summary>
    /// A turn draws Settle frames that are not counted and then Turn frames that are, so 12 frames
    /// for 10 measured.
    /// </summary>
    private const int Turn = 10, Settle = 2;
    /// <summary>
    /// Negates Z. It is its own inverse, so the same matrix serves both the model matrices and the
    /// view matrix.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Ours takes effect only when DrawTwin is also given the backend; without one it falls back to
    /// the plain material.
    /// </summary>
    private enum Look { Default, Ours }

    /// <summary>
    /// One mesh drawn once. Parts may be shared with other draws of the same engine mesh, so a
    /// single Draw must not unload them.
    /// </summary>
    private sealed class Draw
    {
        public required RlMesh[] Parts;
        public required Matrix4x4 Model;
        public required RlColor Color;
        public required RlTexture Texture;
        public required bool Transparent, DoubleSided;
        public CustomShader? Custom;
    }

    /// <summary>
    /// One line or particle system, frozen as it was when copied. Mesh belongs to this entry alone,
    /// and DrawTwin refills its buffers from Vertices, which are still in the game's unmirrored
    /// coordinates.
    /// </summary>
    private sealed class Quads
    {
        public required RlMesh Mesh;
        public required BillboardVertex[] Vertices;
        public required RlTexture Texture;
        public required bool Additive, DepthWrite;
    }

    /// <summary>
    /// Camera is the game's live object, so its place and field of view are read afresh at every
    /// draw, while Draws and Quads stay as copied.
    /// </summary>
    private sealed class Twin
    {
        public readonly List<Draw> Draws = new();
        public readonly List<Quads> Quads = new();
        public EngineCamera Camera = null!;
        public RlColor Background;
        public int Triangles, QuadCount;
    }

    public static int Run(string[] args)
    {
        int frames = RenderBench.FramesArgument(args, 300);
        string? shots = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--shots") shots = args[i + 1];
        HashSet<string> tiers = BattleRenderBench.TiersArgument(args);
        if (tiers.Count == 0) tiers.Add("low");

        AppPaths.Override(Path.Combine(Path.GetTempPath(), "driftmark-bench-" + Environment.ProcessId));
        IRenderBackend? backend = WindowBackend.TryOpen(1280, 720, "Driftmark render twin", 0, false, out string why);
        // A backend other than Raylib's ends the run too, because Copy and Compare use members of
        // RaylibBackend itself.
        if (backend is not RaylibBackend rbk)
        {
            Console.Error.WriteLine("render-twin: no window: " + why);
            backend?.Dispose();
            return 3;
        }
        Input.Backend = backend.Input;
        Driftmark.Game.GameScenes.RegisterAll();
        int quality = BattleRenderBench.LoadingSceneQuality();
        Console.WriteLine($"render-twin: the battle frame (simulation, our passes, no widgets) against a bare Raylib twin of its main camera's picture, " +
                          $"in turns of {Turn} frames, {frames} measured frames each; engine quality level {QualitySettings.Names[quality]}");

        // Needs the open window, since it takes Raylib's default shader and texture. This one
        // material serves all the cases.
        RlMaterial plain = Raylib.LoadMaterialDefault();
        foreach (WaterSetting tier in new[] { WaterSetting.LowQualityWater, WaterSetting.MidQualityWater, WaterSetting.HighQualityWater, WaterSetting.UltraQualityWater })
        {
            if (!tiers.Contains(BattleRenderBench.TierName(tier))) continue;
            foreach (bool below in new[] { false, true })
            {
                var c = new BattleRenderBench.Case($"{BattleRenderBench.TierName(tier)} tier, {(below ? "below" : "above")}", tier, below);
                BattleRenderBench.Load(backend, c, quality);
                Twin? twin = Copy(rbk);
                if (twin == null)
                {
                    Console.WriteLine($"render-twin: {c.Name}: no main camera");
                    continue;
                }
                Compare(c.Name, rbk, twin, plain, frames, shots);
                Free(twin);
            }
        }
        backend.Dispose();
        return 0;
    }

    private static void Compare(string name, RaylibBackend game, Twin twin, RlMaterial plain, int frames, string? shots)
    {
        var sums = new double[3];
        var counts = new int[3];
        var roundMs = new double[3];
        var vsDefault = new List<double>();
        var vsOurs = new List<double>();
        // 300 frames give 30 rounds, while 25 would give 2 and are raised to 3, so that the median
        // has something to work on.
        int rounds = Math.Max(3, frames / Turn);
        // The variants run 0, 1, 2 in the first round, 1, 2, 0 in the second and 2, 0, 1 in the
        // third, then over again.
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The order within a round turns too, so no variant always follows the same one.
                int v = (k + round) % 3;
                for (int i = 0; i < Settle + Turn; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    FrameOf(v, game, twin, plain);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // The first frames after a change of variant may still carry the cost of the
                    // one before, so they are drawn but left out of the sums.
                    if (i < Settle) continue;
                    sums[v] += ms;
                    counts[v]++;
                    roundMs[v] += ms;
                }
            }
            // Both sums cover the same number of frames, so their ratio is that of the mean frame
            // times: 80 ms against 40 ms gives 2.00, the game taking twice as long.
            vsDefault.Add(roundMs[0] / roundMs[1]);
            vsOurs.Add(roundMs[0] / roundMs[2]);
            Array.Clear(roundMs);
        }
        double g = sums[0] / counts[0], d = sums[1] / counts[1], o = sums[2] / counts[2];
        Console.WriteLine($"render-twin: {name,-16} game {g,6:0.00} ms ({1000 / g,5:0.0} fps), twin with Raylib's shader {d,6:0.00} ms, with ours {o,6:0.00} ms; " +
                          $"{twin.Draws.Count} meshes, {twin.Triangles} triangles, {twin.QuadCount} quads");
        Console.WriteLine($"render-twin:   game / twin, Raylib's shader: {ScalingBench.Min(vsDefault):0.00} (min) {ScalingBench.Median(vsDefault):0.00} (median); " +
                          $"our shaders: {ScalingBench.Min(vsOurs):0.00} (min) {ScalingBench.Median(vsOurs):0.00} (median) over {rounds} rounds");
        // Pictures are taken after all timing, so that reading back and writing files costs no
        // measured frame.
        if (shots == null) return;
        Directory.CreateDirectory(shots);
        // The case name becomes a file name: "low tier, below" turns into "low-tier-below".
        string stem = Path.Combine(shots, name.Replace(", ", "-").Replace(' ', '-'));
        game.RequestScreenshot(stem + "-game.png");
        Runtime.Frame(1f / 60f, game.Render);
        SaveTwin(twin, plain, Look.Default, stem + "-twin-raylib.png");
        SaveTwin(twin, game.SceneMaterials.Surface, Look.Ours, stem + "-twin-ours.png", game);
    }

    private static void FrameOf(int variant, RaylibBackend game, Twin twin, RlMaterial plain)
    {
        // Only variant 0 steps the game, by a fixed 1/60 s. The twins draw without moving it on.
        switch (variant)
        {
            case 0: Runtime.Frame(1f / 60f, game.Render); break;
            case 1: DrawTwin(twin, plain, Look.Default, null, null); break;
            default: DrawTwin(twin, plain, Look.Ours, game, null); break;
        }
    }

    private static void SaveTwin(Twin twin, RlMaterial plain, Look look, string path, RaylibBackend? game = null) =>
        DrawTwin(twin, plain, look, game, path);

    /// <summary>The main camera's picture as it stands, copied into plain meshes; null when there is no main camera.</summary>
    private static Twin? Copy(RaylibBackend game)
    {
        EngineCamera? cam = EngineCamera.Main;
        if (cam == null) return null;
        var view = new CameraView();
        RenderPlan.Build(cam, view, true);
        var twin = new Twin
        {
            Camera = cam,
            // Inside the sea the game clears to the medium's colour at the eye.
            Background = RaylibBackend.ToRl(view.FogVolume?.ColorAt(cam.Transform.Position.Y) ?? cam.BackgroundColor),
        };
        // Uploads an engine mesh once however many draws use it, which is why Free has to pick out
        // the distinct arrays.
        var meshes = new Dictionary<EngineMesh, RlMesh[]>();
        foreach (MeshDraw d in view.Opaque.Concat(view.Transparent))
        {
            if (!meshes.TryGetValue(d.Mesh, out RlMesh[]? parts)) meshes[d.Mesh] = parts = Upload(d.Mesh);
            EngineMaterial m = d.Material;
            // World * Mirror places a point in the world and then negates its Z, so 5 becomes -5.
            // The transpose turns the row-vector layout of System.Numerics into the one Raylib
            // expects. The texture is the game's own, borrowed and not freed here.
            twin.Draws.Add(new Draw
            {
                Parts = parts,
                Model = Matrix4x4.Transpose(d.World * Mirror),
                Color = RaylibBackend.ToRl(m.Color),
                Texture = game.Gpu.Texture(m.MainTexture ?? Driftmark.Engine.Rendering.Texture2D.White),
                Transparent = m.IsTransparent,
                DoubleSided = m.DoubleSided,
                Custom = m.CustomShader,
            });
            // Counts triangles drawn, not stored: a mesh used by three draws is added three times.
            twin.Triangles += d.Mesh.TriangleCount;
        }
        // One list is reused for every line and particle system, so it is cleared before each, and
        // AddQuads takes its own copy.
        var scratch = new List<BillboardVertex>();
        Vector3 eye = cam.Transform.Position;
        foreach (LineRenderer line in view.Lines)
        {
            scratch.Clear();
            line.BuildRibbon(eye, scratch);
            AddQuads(twin, scratch, game.Gpu.Texture(Driftmark.Engine.Rendering.Texture2D.White), additive: false, depthWrite: !line.Transparent);
        }
        foreach (ParticleSystem ps in view.Particles)
        {
            scratch.Clear();
            ps.BuildQuads(cam, scratch);
            AddQuads(twin, scratch, game.Gpu.Texture(ps.Texture ?? Driftmark.Engine.Rendering.Texture2D.SoftDot), ps.Blend == ParticleBlend.Additive, false);
        }
        return twin;
    }

    /// <summary>A mesh in the library's own form, split where it has more vertices than 16-bit indices reach; winding turned as our backend turns it.</summary>
    private static RlMesh[] Upload(EngineMesh mesh)
    {
        // map leads from an index in the source mesh to its place in the current part, used leads
        // back, and local holds the part's triangles in the new numbering.
        var parts = new List<RlMesh>();
        int[] tris = mesh.Triangles;
        var map = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        void Flush()
        {
            // A mesh without triangles ends up with no parts, and so draws nothing.
            if (local.Count == 0) return;
            var gpu = new RlMesh(used.Count, local.Count / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocColors();
            gpu.AllocTexCoords();
            gpu.AllocIndices();
            Span<Vector3> v = gpu.VerticesAs<Vector3>();
            Span<Vector3> n = gpu.NormalsAs<Vector3>();
            Span<RlColor> c = gpu.ColorsAs<RlColor>();
            Span<Vector2> uv = gpu.TexCoordsAs<Vector2>();
            for (int i = 0; i < used.Count; i++)
            {
                int s = used[i];
                v[i] = mesh.Vertices[s];
                // Normals, colours and UVs may be missing or shorter than the vertices; up, white
                // and zero stand in for them.
                n[i] = s < mesh.Normals.Length ? mesh.Normals[s] : Vector3.UnitY;
                c[i] = s < mesh.Colors.Length ? RaylibBackend.ToRl(mesh.Colors[s]) : RlColor.White;
                uv[i] = s < mesh.UVs.Length ? mesh.UVs[s] : Vector2.Zero;
            }
            Span<ushort> idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i + 2 < local.Count; i += 3)
            {
                // The second and third corners change places, (0, 1, 2) becoming (0, 2, 1). The
                // mirror in Z turns every face round, and without this swap back-face culling
                // would remove the visible side.
                idx[i] = (ushort)local[i];
                idx[i + 1] = (ushort)local[i + 2];
                idx[i + 2] = (ushort)local[i + 1];
            }
            Raylib.UploadMesh(ref gpu, false);
            parts.Add(gpu);
            map.Clear();
            used.Clear();
            local.Clear();
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // Allows for three new vertices before a triangle starts, so no triangle is divided
            // between parts. With 65,532 in use there is room for one more; with 65,533 the part
            // is flushed first. A vertex needed on both sides of the split is stored in both.
            if (used.Count + 3 > 65535) Flush();
            for (int k = 0; k < 3; k++)
            {
                int s = tris[t + k];
                if (!map.TryGetValue(s, out int at))
                {
                    at = used.Count;
                    map[s] = at;
                    used.Add(s);
                }
                local.Add(at);
            }
        }
        Flush();
        return parts.ToArray();
    }

    private static void AddQuads(Twin twin, List<BillboardVertex> vertices, RlTexture texture, bool additive, bool depthWrite)
    {
        // Four vertices make a quad and leftovers are dropped, so 10 vertices give 2 quads. The
        // cap of 16,000 quads means 64,000 vertices, which 16-bit indices can still reach; quads
        // beyond it are not drawn.
        int quads = Math.Min(vertices.Count / 4, 16000);
        if (quads == 0) return;
        var mesh = new RlMesh(quads * 4, quads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            // Two triangles share the diagonal from the first corner to the third: quad 1 uses 4,
            // 5, 6 and 4, 6, 7.
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        // Uploaded as dynamic, with only the indices filled in. DrawTwin writes positions, UVs and
        // colours before each draw.
        Raylib.UploadMesh(ref mesh, true);
        twin.Quads.Add(new Quads { Mesh = mesh, Vertices = vertices.Take(quads * 4).ToArray(), Texture = texture, Additive = additive, DepthWrite = depthWrite });
        twin.QuadCount += quads;
    }

    /// <summary>One frame of the bare program: clear, the camera, solid meshes, see-through ones far to near as copied, the quads sent again.</summary>
    private static void DrawTwin(Twin twin, RlMaterial plain, Look look, RaylibBackend? game, string? screenshot)
    {
        var (surface, billboard) = game?.SceneMaterials ?? (plain, plain.Shader);
        if (look == Look.Default)
        {
            surface = plain;
            billboard = plain.Shader;
        }
        EngineCamera cam = twin.Camera;
        Transform t = cam.Transform;
        Vector3 eye = new(t.Position.X, t.Position.Y, -t.Position.Z);
        Vector3 fwd = t.Forward, up = t.Up;
        fwd.Z = -fwd.Z;
        up.Z = -up.Z;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(twin.Background);
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        // BeginMode3D has just set matrices worked out from the Camera3D, so the game's own must
        // be put in after it. Mirror in the view matrix accounts for the mirrored world.
        Rlgl.SetMatrixProjection(cam.ProjectionMatrix);
        Rlgl.SetMatrixModelView(cam.WorldToCameraMatrix * Mirror);
        // Alpha gets factors of its own so that blending leaves an opaque target opaque: 0.5 over
        // 1 gives 0.5 + 0.5 = 1, where source alpha as the factor would give 0.75. The factors
        // must be set before the blend mode that uses them.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        bool culling = true;
        Rlgl.EnableBackfaceCulling();
        // Solid meshes go first and write depth; see-through ones are then tested against that
        // depth without writing it, so they do not hide one another.
        foreach (bool transparent in new[] { false, true })
        {
            Rlgl.DrawRenderBatchActive();
            if (transparent) Rlgl.DisableDepthMask();
            foreach (Draw d in twin.Draws)
            {
                if (d.Transparent != transparent) continue;
                // culling tracks the current GL state. The two being equal means the state is
                // wrong for this mesh, so it is switched only when needed.
                if (culling == d.DoubleSided)
                {
                    culling = !d.DoubleSided;
                    if (culling) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                }
                RlMaterial m = look == Look.Ours && d.Custom != null ? game?.CustomMaterial(d.Custom) ?? surface : surface;
                // Copying a Raylib material copies only the pointer to its maps, so these writes
                // reach every copy. Texture and colour must therefore both be set before each
                // draw.
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                m.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                foreach (RlMesh part in d.Parts) Raylib.DrawMesh(part, m, d.Model);
            }
            Rlgl.DrawRenderBatchActive();
            if (transparent) Rlgl.EnableDepthMask();
        }
        // The quads' winding is not turned for the mirror, so they are drawn with culling off.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RlMaterial quadsMaterial = plain;
        // Changes the shader in this copy only; the maps are still shared with plain.
        quadsMaterial.Shader = billboard;
        foreach (Quads q in twin.Quads)
        {
            Span<Vector3> pos = q.Mesh.VerticesAs<Vector3>();
            Span<Vector2> uv = q.Mesh.TexCoordsAs<Vector2>();
            Span<RlColor> col = q.Mesh.ColorsAs<RlColor>();
            for (int i = 0; i < q.Vertices.Length; i++)
            {
                BillboardVertex v = q.Vertices[i];
                pos[i] = new Vector3(v.Position.X, v.Position.Y, -v.Position.Z);
                uv[i] = v.Uv;
                col[i] = new RlColor(v.R, v.G, v.B, v.A);
            }
            int n = q.Vertices.Length;
            // Raylib numbers a mesh's buffers 0 for positions, 1 for UVs and 3 for colours. The
            // sizes are three floats, two floats and four bytes a vertex, so 8 vertices send 96,
            // 64 and 32 bytes.
            Raylib.UpdateMeshBuffer(q.Mesh, 0, q.Mesh.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(q.Mesh, 1, q.Mesh.TexCoords, n * 8, 0);
            Raylib.UpdateMeshBuffer(q.Mesh, 3, q.Mesh.Colors, n * 4, 0);
            if (q.DepthWrite) Rlgl.EnableDepthMask();
            if (q.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            quadsMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = q.Texture;
            // The shared map may still hold the last mesh's tint; white leaves the vertex colours
            // as they are.
            quadsMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Raylib.DrawMesh(q.Mesh, quadsMaterial, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            if (q.Additive)
            {
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            }
            if (q.DepthWrite) Rlgl.DisableDepthMask();
        }
        // Depth writing has to be on again before the next frame, because clearing the depth
        // buffer obeys the mask.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
        if (screenshot != null)
        {
            // The picture is read before EndDrawing swaps the buffers, and after anything still
            // batched has been drawn.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, screenshot);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    private static void Free(Twin twin)
    {
        // Distinct compares arrays by reference, so parts shared by several draws are unloaded
        // once and not freed twice.
        foreach (RlMesh[] parts in twin.Draws.Select(d => d.Parts).Distinct())
            foreach (RlMesh part in parts) Raylib.UnloadMesh(part);
        foreach (Quads q in twin.Quads) Raylib.UnloadMesh(q.Mesh);
    }
}
