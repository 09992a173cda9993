using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Merges the still meshes under an object into one mesh per look (shader, texture, properties, sidedness, queue, layer), so
/// a model of fifty parts costs a draw call or two. Material colours are baked into the vertex colours.
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Combines the enabled mesh renderers under root (those the filter accepts; never members of a detail-level group)
    /// into new renderers on children of root, and disables the originals. Returns the new renderers.
    /// </summary>
    public static List<MeshRenderer> Combine(SceneObject root, Func<MeshRenderer, bool>? include = null)
    {
        var made = new List<MeshRenderer>();
        Matrix4x4 toRoot = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
        // A custom shader is told apart by its registered name, unique among the registered ones.
        var groups = new Dictionary<(ShaderKind, string?, Texture?, bool, int, int, Vector2, string), List<MeshRenderer>>();
        // Inactive parts count too: a scene is usually batched while it is being built, before anything is active.
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || r.Mesh == null || r.Mesh.VertexCount == 0 || r.LodGroup != null) continue;
            if (include != null && !include(r)) continue;
            Material m = r.Material;
            var key = (m.Shader, m.CustomShader?.Name, m.MainTexture, m.DoubleSided, m.RenderQueue, r.SceneObject.Layer, m.TextureScale, PropertyKey(m));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        int n = 0;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue; // one mesh is already one draw
            // Keep every part of one batch under the 16-bit index limit the window library draws with.
            foreach (List<MeshRenderer> chunk in Chunks(list, 65000))
            {
                Mesh merged = MeshKit.Merge(chunk.Select(r => (MeshKit.Tinted(r.Mesh!, r.Material.Color), r.Transform.LocalToWorldMatrix * toRoot)));
                merged.Name = $"{root.Name} batch {n}";
                var holder = new SceneObject($"Batch {n++}") { Layer = key.Item6 };
                holder.Transform.SetParent(root.Transform, false);
                var mr = holder.AddComponent<MeshRenderer>();
                Material first = chunk[0].Material;
                mr.Mesh = merged;
                mr.Material = first.Clone();
                mr.Material.Color = Color.White;
                mr.Material.Name = first.Name + " (batched)";
                foreach (MeshRenderer r in chunk) r.Enabled = false;
                made.Add(mr);
            }
        }
        return made;
    }

    // Materials that differ in a shader property must not share a batch.
    private static string PropertyKey(Material m) =>
        string.Join(";", m.Floats.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value:R}")) + "|" +
        string.Join(";", m.Colors.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));

    private static IEnumerable<List<MeshRenderer>> Chunks(List<MeshRenderer> list, int maxVertices)
    {
        var chunk = new List<MeshRenderer>();
        int count = 0;
        foreach (MeshRenderer r in list)
        {
            if (chunk.Count > 0 && count + r.Mesh!.VertexCount > maxVertices)
            {
                yield return chunk;
                chunk = new List<MeshRenderer>();
                count = 0;
            }
            chunk.Add(r);
            count += r.Mesh!.VertexCount;
        }
        if (chunk.Count > 0) yield return chunk;
    }
}
