using System.Numerics;
using System.Runtime.InteropServices;
using Driftmark.Engine.UI;
using Raylib_cs;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// The widget frame's vertices go to the GPU in one upload into a buffer of our own, laid out as the frame holds
/// them, and each batch is one draw from it: no call per corner, as raylib's immediate batch needs. The library's
/// default shader (or the clip shader) and the usual alpha blending draw it, so the picture is the one the batch
/// drew.
/// </summary>
internal static unsafe partial class RaylibUi
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static uint _vao, _vbo;
    private static int _vboBytes;
    private static bool _bufferRefused;
    private static uint _defaultShader;
    private static int* _defaultLocs;

    /// <summary>Puts the frame's vertices in the buffer; false when there is no buffer to use and raylib's batch must do.</summary>
    private static bool UploadVertices(List<UiVertex> vertices)
    {
        if (_bufferRefused || vertices.Count == 0) return false;
        int bytes = vertices.Count * sizeof(UiVertex);
        if (bytes > _vboBytes && !CreateBuffer(Math.Max(bytes, _vboBytes * 2))) return false;
        fixed (UiVertex* data = CollectionsMarshal.AsSpan(vertices))
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, data, bytes, 0);
        }
        return true;
    }

    private static bool CreateBuffer(int bytes)
    {
        if (_vao == 0)
        {
            _defaultShader = Rlgl.GetShaderIdDefault();
            _defaultLocs = Rlgl.GetShaderLocsDefault();
            _vao = Rlgl.LoadVertexArray();
            // The clip shader must read its corners from the same places as the default one.
            bool sameInputs = !Raylib.IsShaderValid(_clipShader) || (
                _clipShader.Locs[(int)ShaderLocationIndex.VertexPosition] == _defaultLocs[(int)ShaderLocationIndex.VertexPosition] &&
                _clipShader.Locs[(int)ShaderLocationIndex.VertexTexcoord01] == _defaultLocs[(int)ShaderLocationIndex.VertexTexcoord01] &&
                _clipShader.Locs[(int)ShaderLocationIndex.VertexColor] == _defaultLocs[(int)ShaderLocationIndex.VertexColor]);
            if (_vao == 0 || sizeof(UiVertex) != 20 || !sameInputs)
            {
                Log.Warning("Widgets are drawn through raylib's batch: no vertex array of our own could be set up");
                _bufferRefused = true;
                return false;
            }
        }
        Rlgl.EnableVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = Rlgl.LoadVertexBuffer(null, bytes, true);
        _vboBytes = bytes;
        // Position (two floats), texture coordinate (two floats), colour (four bytes): the frame's own vertex layout.
        int stride = sizeof(UiVertex);
        uint pos = (uint)_defaultLocs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)_defaultLocs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint col = (uint)_defaultLocs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(pos, 2, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(pos);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(col, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(col);
        Rlgl.DisableVertexArray();
        return true;
    }

    private static void DrawBuffered(int first, int count, uint texture)
    {
        if (count <= 0) return;
        bool clipped = _mode == ClipMode.Shader;
        uint program = clipped ? _clipShader.Id : _defaultShader;
        int* locs = clipped ? _clipShader.Locs : _defaultLocs;
        Rlgl.EnableShader(program);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(first, count);
    }

    private static void EndBuffered()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
