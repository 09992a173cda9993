using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// The sky's haze over the sea: when its fog is enabled (at the start, and each time it is switched back on) it sets the
/// scene fog on with the haze's colour and distances, after everything else of that frame, so the fog the view below
/// the surface used gives way to the haze once the camera is back above it. The lens effects switch it by its object's
/// name. Its dome is not drawn while the main camera is below the surface.
/// </summary>
[ExecutionOrder(900)]
public sealed class SkyHaze : Component
{
    /// <summary>Name of the sky object the lens effects look for.</summary>
    public const string ObjectName = "NEREO_DynamicSky";

    public bool enableFog = true;
    public Color color = SeaEnvironment.Horizon;
    public float startDistance = 120f;
    public float endDistance = 1300f;

    private bool _applied;

    public override void Awake() => LateUpdate();

    public override void LateUpdate()
    {
        if (enableFog && !_applied) Apply();
        _applied = enableFog;
        // From below the surface the sky is seen only through the water's own window in it; the dome itself stays hidden.
        MeshRenderer? dome = GetComponent<MeshRenderer>();
        Camera? cam = Camera.Main;
        if (dome != null && cam != null) dome.Enabled = cam.Transform.Position.Y >= 0f;
    }

    /// <summary>Sets the scene fog to the haze now.</summary>
    public void Apply()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = color;
        RenderSettings.FogStartDistance = startDistance;
        RenderSettings.FogEndDistance = endDistance;
    }
}
