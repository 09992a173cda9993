using System.Numerics;
using Driftmark.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Draws the widget trees over the 3D view with raylib: the sprite atlas pages and the fonts' glyph pages as
/// textures, each frame's triangles from the widget layer in batches, hard clips as scissor rectangles and soft or
/// inverted clips through a small shader.
/// </summary>
internal static unsafe partial class RaylibUi
{
    private static bool _initialised;
    private static readonly List<RlTexture> AtlasTextures = new();
    private static int _atlasVersion = -1;
    private static readonly List<RlTexture> FontTextures = new();
    private static Shader _clipShader;
    private static int _locRect, _locSoft, _locInvert, _locHeight;
    private static readonly UiFrame Frame = new();

    private enum ClipMode { None, Scissor, Shader }
    private static ClipMode _mode;
    private static UiClip _clip;

    private static bool _prepared;

    /// <summary>
    /// Builds this frame's widget triangles ahead of drawing them. The backend calls it while the rasterizer is still
    /// busy with the scene, so the work runs alongside instead of after it; drawing builds the frame if nothing did.
    /// </summary>
    public static void Prepare()
    {
        if (_prepared) return;
        if (!_initialised) Initialise();
        if (_atlasVersion != SpriteRegistry.Version) UploadAtlas();
        UiRenderer.BuildFrame(Frame);
        UploadNewSprites();
        _prepared = true;
    }

    /// <summary>Called by the window backend after every camera has drawn.</summary>
    public static void Draw()
    {
        Prepare();
        _prepared = false;
        UiFrame frame = Frame;
        if (frame.Batches.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool buffered = UploadVertices(frame.Vertices);
        _mode = ClipMode.None;
        foreach (UiBatch batch in frame.Batches)
        {
            uint texture = TextureOf(batch.Texture);
            if (texture == 0) continue;
            SetClip(batch.Clip, buffered);
            if (buffered) DrawBuffered(batch.FirstVertex, batch.VertexCount - batch.VertexCount % 3, texture);
            else DrawTriangles(frame.Vertices, batch.FirstVertex, batch.VertexCount, texture);
        }
        SetClip(UiClip.None, buffered);
        if (buffered) EndBuffered();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The GPU texture of a texture of ours (an atlas's own picture), from the window backend's cache.</summary>
    internal static Func<Texture, uint>? ImageTexture;

    private static uint TextureOf(UiTextureRef t)
    {
        if (t.Kind == UiTextureKind.Image) return t.Image != null && ImageTexture != null ? ImageTexture(t.Image) : 0u;
        List<RlTexture> list = t.Kind == UiTextureKind.Atlas ? AtlasTextures : FontTextures;
        return (uint)t.Index < (uint)list.Count ? list[t.Index].Id : 0u;
    }

    /// <summary>The way without a vertex buffer: the triangles through raylib's own batch, corner by corner.</summary>
    private static void DrawTriangles(List<UiVertex> vertices, int first, int count, uint texture)
    {
        // Raylib's batch keeps its texture only for quads (a change of mode drops it), so triangles go as quads:
        // the two halves of a rectangle as one, a lone triangle with its last corner twice.
        const int Chunk = 1024;
        int end = first + count - count % 3;
        int i = first;
        while (i < end)
        {
            Rlgl.CheckRenderBatchLimit(Chunk + 8);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            int emitted = 0;
            while (i < end && emitted < Chunk)
            {
                if (i + 6 <= end && vertices[i] == vertices[i + 3] && vertices[i + 2] == vertices[i + 4])
                {
                    Put(vertices[i]); Put(vertices[i + 1]); Put(vertices[i + 2]); Put(vertices[i + 5]);
                    i += 6;
                }
                else
                {
                    Put(vertices[i]); Put(vertices[i + 1]); Put(vertices[i + 2]); Put(vertices[i + 2]);
                    i += 3;
                }
                emitted += 4;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Put(UiVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>Hard clips cut with the scissor; soft and inverted ones set the clip shader, which the draws then use.</summary>
    private static void SetClip(UiClip clip, bool buffered)
    {
        ClipMode want = !clip.Enabled ? ClipMode.None : clip.IsSoft && Raylib.IsShaderValid(_clipShader) ? ClipMode.Shader : ClipMode.Scissor;
        if (want == _mode && (want == ClipMode.None || clip == _clip)) return;
        // Leaving the old state draws what was batched under it.
        if (_mode == ClipMode.Scissor) Raylib.EndScissorMode();
        else if (_mode == ClipMode.Shader && !buffered) Raylib.EndShaderMode();
        _mode = want;
        _clip = clip;
        switch (want)
        {
            case ClipMode.Scissor:
            {
                UiRect r = clip.Rect;
                int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
                int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
                Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                break;
            }
            case ClipMode.Shader:
            {
                Rlgl.DrawRenderBatchActive();
                var rect = new Vector4(clip.Rect.XMin, clip.Rect.YMin, clip.Rect.XMax, clip.Rect.YMax);
                Raylib.SetShaderValue(_clipShader, _locRect, rect, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_clipShader, _locSoft, clip.Softness, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(_clipShader, _locInvert, clip.Inverted ? 1f : 0f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_clipShader, _locHeight, (float)Raylib.GetRenderHeight(), ShaderUniformDataType.Float);
                if (!buffered) Raylib.BeginShaderMode(_clipShader);
                break;
            }
        }
    }

    // ---------------- set-up ----------------

    /// <summary>The fonts and the clip shader, if they are not made yet.</summary>
    internal static void InitialiseOnce()
    {
        if (!_initialised) Initialise();
    }

    private static void Initialise()
    {
        _initialised = true;
        LoadFonts();
        _clipShader = Raylib.LoadShaderFromMemory(ClipVertex, ClipFragment);
        if (Raylib.IsShaderValid(_clipShader))
        {
            _locRect = Raylib.GetShaderLocation(_clipShader, "clipRect");
            _locSoft = Raylib.GetShaderLocation(_clipShader, "softness");
            _locInvert = Raylib.GetShaderLocation(_clipShader, "inverted");
            _locHeight = Raylib.GetShaderLocation(_clipShader, "renderHeight");
        }
        else
        {
            Log.Warning("The soft clipping shader did not compile; soft clips are drawn as hard ones");
        }
    }

    /// <summary>The atlas pages as textures, with only the sprites painted so far; the rest are painted as widgets first draw them.</summary>
    private static void UploadAtlas()
    {
        foreach (RlTexture t in AtlasTextures) Raylib.UnloadTexture(t);
        AtlasTextures.Clear();
        _atlasVersion = SpriteRegistry.Version;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        IReadOnlyList<SpriteAtlasPage> pages = SpriteRegistry.PagesPaintedSoFar;
        // Nothing painted yet: the textures need room, not pixels (what is never painted is never sampled either).
        bool blank = !SpriteRegistry.AnyPainted;
        foreach (SpriteAtlasPage page in pages)
        {
            if (blank)
            {
                uint id = Rlgl.LoadTexture(null, page.Width, page.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                var empty = new RlTexture { Id = id, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(empty, TextureFilter.Bilinear);
                AtlasTextures.Add(empty);
                continue;
            }
            fixed (byte* data = page.Pixels)
            {
                var img = new Image { Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RlTexture tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                AtlasTextures.Add(tex);
            }
        }
        Log.Info($"Sprite atlas: {SpriteRegistry.Names.Count} sprites on {pages.Count} page(s), made in {clock.ElapsedMilliseconds} ms; each sprite is painted when first drawn");
    }

    private static readonly List<SpriteAtlasRegion> NewRegions = new();
    private static byte[] _regionPixels = [];

    /// <summary>Paints the sprites this frame draws for the first time and copies their rectangles onto the page textures.</summary>
    private static void UploadNewSprites()
    {
        NewRegions.Clear();
        if (SpriteRegistry.PaintRequested(NewRegions) == 0) return;
        IReadOnlyList<SpriteAtlasPage> pages = SpriteRegistry.PagesPaintedSoFar;
        foreach (SpriteAtlasRegion r in NewRegions)
        {
            if ((uint)r.Page >= (uint)AtlasTextures.Count || (uint)r.Page >= (uint)pages.Count) continue;
            SpriteAtlasPage page = pages[r.Page];
            int rowBytes = r.Width * 4;
            if (_regionPixels.Length < rowBytes * r.Height) _regionPixels = new byte[rowBytes * r.Height];
            for (int y = 0; y < r.Height; y++)
                Buffer.BlockCopy(page.Pixels, ((r.Y + y) * page.Width + r.X) * 4, _regionPixels, y * rowBytes, rowBytes);
            fixed (byte* data = _regionPixels)
                Raylib.UpdateTextureRec(AtlasTextures[r.Page], new Rectangle(r.X, r.Y, r.Width, r.Height), data);
        }
    }

    private const string ClipVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // The clip rectangle is in window pixels from the top; the edge fades over the softness inside it.
    private const string ClipFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 clipRect;
uniform vec2 softness;
uniform float inverted;
uniform float renderHeight;
out vec4 finalColor;
float edge(float d, float s) { return s > 0.0 ? clamp(d / s, 0.0, 1.0) : step(0.0, d); }
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 p = vec2(gl_FragCoord.x, renderHeight - gl_FragCoord.y);
    float inside = edge(min(p.x - clipRect.x, clipRect.z - p.x), softness.x) * edge(min(p.y - clipRect.y, clipRect.w - p.y), softness.y);
    c.a *= inverted > 0.5 ? 1.0 - inside : inside;
    finalColor = c;
}";
}
