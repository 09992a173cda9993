using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Driftmark.Engine.Rendering;

internal sealed unsafe partial class RaylibBackend
{
    private readonly List<BillboardVertex> _quads = new();
    private readonly List<(Raylib_cs.Mesh Mesh, int Quads)> _quadMeshes = new();
    private int _quadMeshesUsed;
    private Raylib_cs.Material _billboardMaterial;
    private bool _billboardMaterialReady;
    private RenderTexture2D _gradeTarget;
    private bool _gradeTargetLoaded;

    private void DrawBillboards(CameraView view)
    {
        if (view.Lines.Count == 0 && view.Particles.Count == 0) return;
        Transform t = view.Camera.Transform;
        Vector3 eye = t.Position;
        Rlgl.DrawRenderBatchActive();
        SetCulling(false);
        Rlgl.DisableDepthMask();
        foreach (LineRenderer line in view.Lines)
        {
            _quads.Clear();
            line.BuildRibbon(eye, _quads);
            if (!line.Transparent) Rlgl.EnableDepthMask();
            SubmitAsMesh(_quads, _gpu.Texture(Texture2D.White), additive: false);
            if (!line.Transparent) Rlgl.DisableDepthMask();
        }
        foreach (ParticleSystem ps in view.Particles)
        {
            _quads.Clear();
            ps.BuildQuads(view.Camera, _quads);
            if (_quads.Count == 0) continue;
            bool additive = ps.Blend == ParticleBlend.Additive;
            Rlgl.DrawRenderBatchActive();
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            SubmitAsMesh(_quads, _gpu.Texture(ps.Texture ?? Texture2D.SoftDot), additive);
            if (additive) BeginSceneBlend();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sends many quads as one mesh draw: the vertices are written into a mesh of our own and uploaded in three
    /// buffer updates, instead of three calls per vertex through the immediate batch. Each submission in a frame gets
    /// its own mesh, so no buffer is rewritten while the driver may still be reading it.
    /// </summary>
    private void SubmitAsMesh(List<BillboardVertex> quads, Raylib_cs.Texture2D texture, bool additive)
    {
        int total = quads.Count / 4;
        if (total == 0) return;
        if (!_billboardMaterialReady)
        {
            _billboardMaterial = Raylib.LoadMaterialDefault();
            _billboardMaterialReady = true;
        }
        _billboardMaterial.Shader = Use(_billboard.Get(_viewFeatures | (additive ? BillboardAdditive : 0UL))).Shader;
        _billboardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _billboardMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        _billboardMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameLut;
        const int maxQuads = 16000; // 64,000 vertices: inside 16-bit indices
        for (int start = 0; start < total; start += maxQuads)
        {
            int n = Math.Min(maxQuads, total - start);
            Raylib_cs.Mesh mesh = QuadMesh(n);
            Span<Vector3> pos = mesh.VerticesAs<Vector3>();
            Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
            Span<RlColor> col = mesh.ColorsAs<RlColor>();
            for (int i = 0; i < n * 4; i++)
            {
                BillboardVertex v = quads[start * 4 + i];
                pos[i] = new Vector3(v.Position.X, v.Position.Y, -v.Position.Z);
                uv[i] = v.Uv;
                col[i] = new RlColor(v.R, v.G, v.B, v.A);
            }
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 4 * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 4 * 8, 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4 * 4, 0);
            mesh.TriangleCount = n * 2; // draw only the quads written this time
            Raylib.DrawMesh(mesh, _billboardMaterial, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    /// <summary>The next mesh of the frame's ring with room for at least the given number of quads.</summary>
    private Raylib_cs.Mesh QuadMesh(int quads)
    {
        int capacity = Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)quads));
        capacity = Math.Min(capacity, 16000);
        if (_quadMeshesUsed < _quadMeshes.Count && _quadMeshes[_quadMeshesUsed].Quads >= quads)
            return _quadMeshes[_quadMeshesUsed++].Mesh;
        var mesh = new Raylib_cs.Mesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        if (_quadMeshesUsed < _quadMeshes.Count)
        {
            Raylib.UnloadMesh(_quadMeshes[_quadMeshesUsed].Mesh);
            _quadMeshes[_quadMeshesUsed] = (mesh, capacity);
        }
        else _quadMeshes.Add((mesh, capacity));
        _quadMeshesUsed++;
        return mesh;
    }

    private void FreeQuadMeshes()
    {
        foreach (var (mesh, _) in _quadMeshes) Raylib.UnloadMesh(mesh);
        _quadMeshes.Clear();
    }

    /// <summary>
    /// Inside a medium, fills what no solid surface covers with the medium as a surface far out would show it, so what
    /// the plan left out beyond the medium's opaque distance is not missed. Drawn at the far plane after the solid
    /// surfaces, so covered pixels fail the depth test and cost nothing.
    /// </summary>
    private void DrawBackdrop(CameraView view)
    {
        if (view.FogVolume == null || view.Camera.ClearFlags != CameraClearFlags.SolidColor) return;
        Camera cam = view.Camera;
        Vector3 eye = cam.Transform.Position;
        // Sight lines in the window library's mirrored frame, where the shader's positions are.
        Vector3 Sight(float x, float y) => MirrorPoint(cam.ViewportToWorldPoint(new Vector3(x, y, 1f)) - eye);
        Vector3 s00 = Sight(0f, 0f);
        var (x, y, w, h) = view.PixelRect;
        Rlgl.DrawRenderBatchActive();
        RaylibShaderProgram p = Use(_backdrop.Get(_viewFeatures));
        p.Set("sight00", s00);
        p.Set("sightX", Sight(1f, 0f) - s00);
        p.Set("sightY", Sight(0f, 1f) - s00);
        p.Set("rect", new Vector4(x, y, w, h));
        SetCulling(false);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(p.Shader);
        // Bound after the shader is: switching shaders sends the batch, which forgets the textures bound for it.
        p.SetTexture("lut", _frameLut);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(3f, -1f, 0f);
        Rlgl.Vertex3f(-1f, 3f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private RenderTexture2D GradeTarget(int width, int height)
    {
        if (_gradeTargetLoaded && (_gradeTarget.Texture.Width != width || _gradeTarget.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_gradeTarget);
            _gradeTargetLoaded = false;
        }
        if (!_gradeTargetLoaded)
        {
            _gradeTarget = Raylib.LoadRenderTexture(width, height);
            _gradeTargetLoaded = true;
        }
        return _gradeTarget;
    }

    /// <summary>Draws the camera picture onto the screen, blurred and through the colour table as the view asks.</summary>
    private void BlitGraded(CameraView view, int screenHeight)
    {
        ColorGrading? g = view.Grading;
        var (x, y, w, h) = view.PixelRect;
        RaylibShaderProgram grading = Grading;
        Raylib.BeginShaderMode(grading.Shader);
        Texture2D lut = g?.LookupTexture ?? Texture2D.White;
        grading.SetTexture("lut", _gpu.Texture(lut));
        grading.Set("lutSize", (float)Math.Max(2, lut.Height));
        grading.Set("blend", g?.BlendAmount ?? 0f);
        // The blur's radius is given for a picture 720 pixels tall; the shader takes it in texture coordinates.
        float radius = (view.Blur?.BlurSize ?? 0f) * screenHeight / 720f;
        grading.Set("blurRadius", new System.Numerics.Vector2(radius / Math.Max(1, _gradeTarget.Texture.Width), radius / Math.Max(1, _gradeTarget.Texture.Height)));
        // The target's rows run bottom-up; a negative source height flips it upright.
        Raylib.DrawTexturePro(_gradeTarget.Texture, new Rectangle(x, y, w, -h), new Rectangle(x, screenHeight - y - h, w, h),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        DrawCalls++;
    }
}
