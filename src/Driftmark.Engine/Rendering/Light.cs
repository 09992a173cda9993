using System.Numerics;

namespace Driftmark.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light shining along its object's +z. The renderer uses one directional light, the first enabled.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>The light the renderer shades with: the first enabled directional light, or none.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (Light l in RenderRegistry.Lights)
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled) return l;
            return null;
        }
    }
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; }
    public static float AmbientIntensity { get; set; }
    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }
    public static float FogDensity { get; set; }

    /// <summary>Cameras drawn while this is set cull front faces instead of back faces (a mirrored view turns every face round).</summary>
    public static bool InvertCulling { get; set; }

    static RenderSettings()
    {
        Reset();
        EngineResets.Register(_ => Reset());
    }

    /// <summary>How much fog covers a point at a distance from the camera, 0 clear to 1 fully fogged.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float f = FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance
                ? (distance - FogStartDistance) / (FogEndDistance - FogStartDistance)
                : distance >= FogEndDistance ? 1f : 0f,
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    internal static void Reset()
    {
        AmbientColor = new Color(0.42f, 0.47f, 0.55f);
        AmbientIntensity = 1f;
        Fog = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.6f, 0.7f, 0.8f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        FogDensity = 0.01f;
        InvertCulling = false;
    }
}
