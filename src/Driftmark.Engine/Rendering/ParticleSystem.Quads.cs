/*
 * Turns the live particles into camera-facing quads appended to a caller's vertex list. Both
 * public overloads feed one private method, which first collects the indices and depths of
 * particles to draw, then optionally sorts them, then writes four vertices for each. Sizes and
 * colours are worked out at build time from each particle's age, so the particles themselves are
 * only read.
 */
using System.Numerics;

namespace Driftmark.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Scratch buffers reused between calls and grown together; only the entries filled by the
    /// current call are valid.
    /// </summary>
    private int[] _order = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    /// <summary>
    /// Appends one camera-facing quad (four vertices) per live particle for a camera with the given position and axes;
    /// returns the number of quads. Sorted back to front when SortByDistance is on.
    /// </summary>
    public int BuildQuads(Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward, List<BillboardVertex> into) =>
        BuildQuads(cameraPosition, cameraRight, cameraUp, cameraForward, float.PositiveInfinity, float.PositiveInfinity, 0f, into);

    /// <summary>The quads a camera sees: particles behind it or outside its view (tangents of its half angles) are left out.</summary>
    public int BuildQuads(Camera camera, List<BillboardVertex> into)
    {
        Transform t = camera.Transform;
        // Infinite tangents switch culling off for orthographic cameras; the clamp keeps the
        // perspective tangent finite. A 60 degree view gives tan 30, about 0.577.
        float ty = camera.Orthographic ? float.PositiveInfinity : MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * (MathF.PI / 180f));
        return BuildQuads(t.Position, t.Right, t.Up, t.Forward, ty * camera.Aspect, ty, camera.NearClipPlane, into);
    }

    private int BuildQuads(Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward,
        float tanHalfWidth, float tanHalfHeight, float near, List<BillboardVertex> into)
    {
        int n = _count;
        if (n == 0) return 0;
        int before = into.Count;
        if (_order.Length < n)
        {
            _order = new int[n];
            _keys = new float[n];
        }
        bool cull = float.IsFinite(tanHalfWidth) && float.IsFinite(tanHalfHeight);
        int seen = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 d = _particles[i].Position - cameraPosition;
            float z = Vector3.Dot(d, cameraForward);
            if (cull)
            {
                // Three quarters of the size just exceeds the quad's half diagonal (0.707), so a
                // quad at any rotation is covered.
                float r = CurrentSize(_particles[i]) * 0.75f;
                if (z < near - r || MathF.Abs(Vector3.Dot(d, cameraRight)) > tanHalfWidth * z + r * 1.5f ||
                    MathF.Abs(Vector3.Dot(d, cameraUp)) > tanHalfHeight * z + r * 1.5f) continue;
            }
            _order[seen] = i;
            // Negated so an ascending sort puts the farthest first: depths 2 and 9 become -2 and
            // -9, and -9 leads.
            _keys[seen++] = -z;
        }
        n = seen;
        if (SortByDistance && n > 1) Array.Sort(_keys, _order, 0, n);
        for (int k = 0; k < n; k++)
        {
            ref readonly Particle p = ref _particles[_order[k]];
            float half = CurrentSize(p) * 0.5f;
            // Written this way round so a NaN size is skipped too.
            if (!(half > 0f)) continue;
            float rad = p.Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            Vector3 r = (cameraRight * c + cameraUp * s) * half;
            Vector3 u = (cameraUp * c - cameraRight * s) * half;
            Color col = CurrentColor(p);
            into.Add(new BillboardVertex(p.Position - r - u, new Vector2(0f, 1f), col));
            into.Add(new BillboardVertex(p.Position + r - u, new Vector2(1f, 1f), col));
            into.Add(new BillboardVertex(p.Position + r + u, new Vector2(1f, 0f), col));
            into.Add(new BillboardVertex(p.Position - r + u, new Vector2(0f, 0f), col));
        }
        // Counted from the list's growth, so earlier contents and skipped particles don't count.
        return (into.Count - before) / 4;
    }
}
