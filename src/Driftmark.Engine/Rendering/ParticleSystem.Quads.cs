using System.Numerics;

namespace Driftmark.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private int[] _order = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    /// <summary>
    /// Appends one camera-facing quad (four vertices) per live particle for a camera with the given position and axes;
    /// returns the number of quads. Sorted back to front when SortByDistance is on.
    /// </summary>
    public int BuildQuads(Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward, List<BillboardVertex> into)
    {
        int n = _count;
        if (n == 0) return 0;
        int before = into.Count;
        if (_order.Length < n)
        {
            _order = new int[n];
            _keys = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _keys[i] = -Vector3.Dot(_particles[i].Position - cameraPosition, cameraForward);
        }
        if (SortByDistance && n > 1) Array.Sort(_keys, _order, 0, n);
        for (int k = 0; k < n; k++)
        {
            ref readonly Particle p = ref _particles[_order[k]];
            float half = CurrentSize(p) * 0.5f;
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
        return (into.Count - before) / 4;
    }
}
