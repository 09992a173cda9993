using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>A vertex of the camera-facing geometry (particle quads, line ribbons) built on the CPU each frame.</summary>
public struct BillboardVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public byte R, G, B, A;

    public BillboardVertex(Vector3 position, Vector2 uv, Color c)
    {
        Position = position;
        Uv = uv;
        R = c.R8;
        G = c.G8;
        B = c.B8;
        A = c.A8;
    }
}
