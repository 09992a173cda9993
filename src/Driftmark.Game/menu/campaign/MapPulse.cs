using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>A gentle beat of a map object or an interface object: it swells and shrinks, or bobs along its own y.</summary>
public sealed class MapPulse : Component
{
    /// <summary>Beats per second.</summary>
    public float rate = 1.2f;

    /// <summary>How much it swells (a share of its size), and how far it bobs (its own units).</summary>
    public float swell, bob;

    private Vector3 _scale, _position;

    public override void Awake()
    {
        _scale = Transform.LocalScale;
        _position = Transform.LocalPosition;
    }

    public override void Update()
    {
        float w = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * rate * MathF.Tau);
        if (swell != 0f) Transform.LocalScale = _scale * (1f + swell * w);
        if (bob != 0f) Transform.LocalPosition = _position + new Vector3(0f, bob * w, 0f);
    }
}
