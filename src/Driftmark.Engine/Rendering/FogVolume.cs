using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// An upright cylinder of murky medium (water, smoke): a camera inside it sees everything fade into the medium's
/// colour with distance, and the medium darken with depth below its top, as light is taken out of it. It draws no
/// geometry of its own; the camera's passes fold it in, so it costs no extra fill. A camera inside it leaves out what
/// lies wholly beyond <see cref="OpaqueDistance"/>, and where nothing is drawn it shows the medium as a surface out
/// there would show, so leaving it out changes nothing in the picture.
/// </summary>
public sealed class FogVolume : Renderer
{
    private float _density = 0.01f;

    public Color Color { get; set; } = new(0.1f, 0.3f, 0.35f);

    /// <summary>Exponential density per world unit of sight.</summary>
    public float Density
    {
        get => _density;
        set => _density = float.IsFinite(value) ? Math.Max(0f, value) : _density;
    }

    /// <summary>Share of the light lost per world unit below the volume's top (how fast the medium darkens with depth).</summary>
    public float Absorption { get; set; } = 0.01f;

    /// <summary>Darkest the medium gets at depth, as a share of its colour.</summary>
    public float DeepestShare { get; set; } = 0.15f;

    public float Radius { get; set; } = 1000f;

    /// <summary>Height of the cylinder below its object's position (the top is at the object).</summary>
    public float Depth { get; set; } = 1000f;

    /// <summary>World height of the volume's top.</summary>
    public float Top => Transform.Position.Y;

    /// <summary>Whether a point lies inside the cylinder (its top counts as outside).</summary>
    public bool Contains(Vector3 p)
    {
        Vector3 c = Transform.Position;
        float dx = p.X - c.X, dz = p.Z - c.Z;
        return p.Y < c.Y && p.Y >= c.Y - Depth && dx * dx + dz * dz <= Radius * Radius;
    }

    /// <summary>
    /// The distance beyond which the medium alone gives the colour of whatever lies there: what is left of a surface
    /// (even one four times as bright as white) stays under half a level of 8-bit colour. Infinite without density.
    /// </summary>
    public float OpaqueDistance => _density > 0f ? MathF.Log(2f * 255f * 4f) / _density : float.PositiveInfinity;

    /// <summary>How much of what lies at a distance the medium covers, 0 to 1.</summary>
    public float Factor(float distance) => Math.Clamp(1f - MathF.Exp(-_density * MathF.Max(0f, distance)), 0f, 1f);

    /// <summary>
    /// The medium's colour at a world height: its own at the top, darker below. Seen from inside, the medium along a
    /// sight line has the colour at the eye's height, a little lighter looking up and darker looking down.
    /// </summary>
    public Color ColorAt(float height)
    {
        float below = MathF.Max(0f, Top - height);
        float k = MathF.Max(DeepestShare, MathF.Exp(-Absorption * below));
        return new Color(Color.R * k, Color.G * k, Color.B * k, Color.A);
    }

    public override bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        center = Transform.Position - new Vector3(0f, Depth * 0.5f, 0f);
        radius = MathF.Sqrt(Radius * Radius + Depth * Depth * 0.25f);
        return Radius > 0f && Depth > 0f;
    }
}
