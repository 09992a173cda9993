using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Driftmark.Engine.Rendering;

internal sealed unsafe partial class RaylibBackend
{
    private const int QuadsPerBatch = 2048;
    private readonly List<BillboardVertex> _quads = new();
    private RenderTexture2D _gradeTarget;
    private bool _gradeTargetLoaded;

    private void DrawBillboards(CameraView view)
    {
        if (view.Lines.Count == 0 && view.Particles.Count == 0) return;
        Transform t = view.Camera.Transform;
        Vector3 eye = t.Position;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_billboard.Shader);
        SetCulling(false);
        Rlgl.DisableDepthMask();
        _billboard.Set("additive", 0);
        foreach (LineRenderer line in view.Lines)
        {
            _quads.Clear();
            line.BuildRibbon(eye, _quads);
            if (!line.Transparent) Rlgl.EnableDepthMask();
            Submit(_quads, _gpu.Texture(Texture2D.White));
            if (!line.Transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
        }
        foreach (ParticleSystem ps in view.Particles)
        {
            _quads.Clear();
            ps.BuildQuads(view.Camera, _quads);
            if (_quads.Count == 0) continue;
            bool additive = ps.Blend == ParticleBlend.Additive;
            Rlgl.DrawRenderBatchActive();
            _billboard.Set("additive", additive ? 1 : 0);
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            Submit(_quads, _gpu.Texture(ps.Texture ?? Texture2D.SoftDot));
            if (additive) BeginSceneBlend();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Sends quads through the immediate batch, mirrored into the library's frame.</summary>
    private void Submit(List<BillboardVertex> quads, Raylib_cs.Texture2D texture)
    {
        if (quads.Count < 4) return;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        int inBatch = 0;
        for (int i = 0; i + 3 < quads.Count; i += 4)
        {
            if (inBatch == QuadsPerBatch)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                DrawCalls++;
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                inBatch = 0;
            }
            for (int k = 0; k < 4; k++)
            {
                BillboardVertex v = quads[i + k];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, -v.Position.Z);
            }
            inBatch++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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

    /// <summary>Draws the graded camera picture onto the screen through the colour table.</summary>
    private void BlitGraded(CameraView view, int screenHeight)
    {
        ColorGrading g = view.Grading!;
        var (x, y, w, h) = view.PixelRect;
        Raylib.BeginShaderMode(_grading.Shader);
        _grading.SetTexture("lut", _gpu.Texture(g.LookupTexture!));
        _grading.Set("lutSize", (float)g.LookupTexture!.Height);
        _grading.Set("blend", g.BlendAmount);
        // The target's rows run bottom-up; a negative source height flips it upright.
        Raylib.DrawTexturePro(_gradeTarget.Texture, new Rectangle(x, y, w, -h), new Rectangle(x, screenHeight - y - h, w, h),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        DrawCalls++;
    }
}
