/*
 * Turns the engine's mesh and texture objects into raylib handles for drawing, keeping one cache
 * entry per object. BeginFrame advances the frame counter that lookups stamp on entries, and now
 * and then sweeps out the stale ones. Mesh either returns the cached parts, rewrites their vertex
 * data, or goes through Upload, UploadPart and Fill to build new ones; Target goes through
 * Texture, which builds sampled textures and render targets alike. The raylib calls need the
 * window's graphics context, so use and Dispose both belong before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Our meshes and textures on the GPU, uploaded on first use and again when their Version changes; entries unused for
/// a while are freed. Meshes over 65,535 vertices are split into parts, since the library indexes with 16 bits.
/// Every triangle is reversed at upload: mirroring z turns the game's winding inside out.
/// </summary>
internal sealed unsafe class RaylibGpuCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version;
        /// <summary>
        /// The index array of the last full upload, compared by reference to tell whether the index
        /// buffer still fits.
        /// </summary>
        public int[]? Triangles;
        public int VertexCount;
        public int LastUsed;
        public bool Dynamic;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version;
        public int LastUsed;
    }

    /// <summary>
    /// The keys hold strong references, so an engine mesh or texture stays in memory until its
    /// entry is evicted or the cache disposed.
    /// </summary>
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new();
    private readonly Dictionary<Texture, TextureEntry> _textures = new();
    private int _frame;

    /// <summary>
    /// Counts full uploads only; vertex data rewritten in place does not add to it.
    /// </summary>
    public int MeshUploads { get; private set; }

    /// <summary>
    /// The sweep runs every 300th frame, so an entry outlives its last use by 601 to 900 frames:
    /// one last used at frame 10 survives the sweep at 600 (590 idle) and goes at 900. ToList
    /// finishes each query before its loop removes entries.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (mesh, e) in _meshes.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            foreach (RlMesh part in e.Parts) Raylib.UnloadMesh(part);
            _meshes.Remove(mesh);
        }
        foreach (var (tex, e) in _textures.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Free(e);
            _textures.Remove(tex);
        }
    }

    public ReadOnlySpan<RlMesh> Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out MeshEntry? e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Parts;
            // Updating in place leaves the index buffer alone, so it needs the same triangle array
            // and vertex count. Indices edited inside the same array go unnoticed here; changed
            // triangles need a new array. The first change always takes the full upload below,
            // which sets Dynamic; later ones can come this way.
            if (e.Parts.Length == 1 && ReferenceEquals(e.Triangles, mesh.Triangles) && e.VertexCount == mesh.VertexCount && e.Dynamic)
            {
                UpdateInPlace(e.Parts[0], mesh);
                e.Version = mesh.Version;
                return e.Parts;
            }
            foreach (RlMesh part in e.Parts) Raylib.UnloadMesh(part);
            e.Dynamic = true; // it changed once, it will change again: keep its buffers updatable
        }
        else
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }
        e.Parts = Upload(mesh, e.Dynamic);
        e.Version = mesh.Version;
        e.Triangles = mesh.Triangles;
        e.VertexCount = mesh.VertexCount;
        e.LastUsed = _frame;
        MeshUploads++;
        return e.Parts;
    }

    private static RlMesh[] Upload(Mesh mesh, bool dynamic)
    {
        if (mesh.VertexCount <= MaxPartVertices)
        {
            var identity = new int[mesh.VertexCount];
            for (int i = 0; i < identity.Length; i++) identity[i] = i;
            return new[] { UploadPart(mesh, identity, mesh.Triangles, dynamic) };
        }
        // Split by triangles, each part taking vertices until it is full.
        var parts = new List<RlMesh>();
        // map leads from a mesh vertex to its place in the current part, and used leads back. A
        // first triangle 70000, 5, 70001 becomes 0, 1, 2 with used holding 70000, 5, 70001.
        // Vertices shared across parts are copied into each.
        var map = new Dictionary<int, int>();
        var used = new List<int>();
        var tris = new List<int>();
        int[] src = mesh.Triangles;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            // Checked before the triangle is added, for the worst case of three new vertices: at
            // 65,532 used it still fits, at 65,533 a new part starts. No triangle straddles two
            // parts.
            if (used.Count + 3 > MaxPartVertices)
            {
                parts.Add(UploadPart(mesh, used.ToArray(), tris.ToArray(), dynamic));
                map.Clear();
                used.Clear();
                tris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (!map.TryGetValue(v, out int local))
                {
                    local = used.Count;
                    map[v] = local;
                    used.Add(v);
                }
                tris.Add(local);
            }
        }
        if (tris.Count > 0) parts.Add(UploadPart(mesh, used.ToArray(), tris.ToArray(), dynamic));
        return parts.ToArray();
    }

    private static RlMesh UploadPart(Mesh mesh, int[] vertexMap, int[] triangles, bool dynamic)
    {
        var gpu = new RlMesh(vertexMap.Length, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Fill(gpu, mesh, vertexMap);
        Span<ushort> idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: 0, 1, 2 is stored as 0, 2, 1.
            idx[i] = (ushort)triangles[i];
            idx[i + 1] = (ushort)triangles[i + 2];
            idx[i + 2] = (ushort)triangles[i + 1];
        }
        // Passed by reference because the upload writes the buffer ids into the struct; the copy
        // returned must be the one made after it.
        Raylib.UploadMesh(ref gpu, dynamic);
        return gpu;
    }

    /// <summary>
    /// The struct is a copy, but its pointers lead to the same native arrays, so writes here reach
    /// the caller's mesh. Normals, colours and UVs must cover every vertex index read. A null map
    /// copies vertex i to slot i.
    /// </summary>
    private static void Fill(RlMesh gpu, Mesh mesh, int[]? vertexMap)
    {
        Span<Vector3> v = gpu.VerticesAs<Vector3>();
        Span<Vector3> n = gpu.NormalsAs<Vector3>();
        Span<RlColor> c = gpu.ColorsAs<RlColor>();
        Span<Vector2> uv = gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < v.Length; i++)
        {
            int s = vertexMap == null ? i : vertexMap[i];
            v[i] = mesh.Vertices[s];
            n[i] = mesh.Normals[s];
            c[i] = RaylibBackend.ToRl(mesh.Colors[s]);
            uv[i] = mesh.UVs[s];
        }
    }

    private static void UpdateInPlace(RlMesh gpu, Mesh mesh)
    {
        Fill(gpu, mesh, null);
        int n = mesh.VertexCount;
        // The second argument is raylib's buffer slot: positions, texture coordinates, normals,
        // colours. Sizes are in bytes per vertex, three floats, two floats or four colour bytes,
        // so 100 vertices send 1200, 800, 1200 and 400.
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * 8, 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 12, 0);
        Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
    }

    /// <summary>The GPU texture of one of ours (a render texture gives its colour buffer).</summary>
    public RlTexture Texture(Texture texture)
    {
        if (_textures.TryGetValue(texture, out TextureEntry? e) && e.Version == texture.Version)
        {
            e.LastUsed = _frame;
            return e.IsTarget ? e.Target.Texture : e.Texture;
        }
        if (e != null) Free(e);
        e = new TextureEntry { Version = texture.Version, LastUsed = _frame };
        switch (texture)
        {
            case Texture2D t2:
                // The pixels need pinning only during the load, which copies them to the GPU. The
                // image borrows managed memory, so it must not be given to UnloadImage.
                fixed (byte* p = t2.PixelData)
                {
                    var img = new Image { Data = p, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = Raylib.LoadTextureFromImage(img);
                }
                // Only smooth, repeating textures larger than one pixel both ways get mipmaps. A
                // bilinear repeating 1 by 64 strip stays plain bilinear. Mipmaps are generated
                // before the filter is set because trilinear filtering relies on them.
                bool mips = t2.Bilinear && t2.Wrap == TextureWrap.Repeat && t2.Width > 1 && t2.Height > 1;
                if (mips) Raylib.GenTextureMipmaps(ref e.Texture);
                Raylib.SetTextureFilter(e.Texture, !t2.Bilinear ? TextureFilter.Point : mips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(e.Texture, t2.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
                break;
            case RenderTexture rt:
                e.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
                e.IsTarget = true;
                Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
                break;
        }
        _textures[texture] = e;
        return e.IsTarget ? e.Target.Texture : e.Texture;
    }

    public RenderTexture2D Target(RenderTexture rt)
    {
        // Called for its side effect: it creates or refreshes the entry, so the lookup below finds
        // one. A changed version replaces the target, and what was drawn in the old one is lost.
        Texture(rt);
        return _textures[rt].Target;
    }

    private static void Free(TextureEntry e)
    {
        // Unloading the render texture also releases its colour texture, so handles Texture gave
        // out for it die too.
        if (e.IsTarget) Raylib.UnloadRenderTexture(e.Target);
        else Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        foreach (MeshEntry e in _meshes.Values)
            foreach (RlMesh part in e.Parts) Raylib.UnloadMesh(part);
        _meshes.Clear();
        foreach (TextureEntry e in _textures.Values) Free(e);
        _textures.Clear();
    }
}
