using Driftmark.Engine;

namespace Driftmark.Game.Environment;

/// <summary>Beside a caustics projector: how deep below the surface its light still reaches (the projector's far plane follows it).</summary>
public sealed class NEREO_Caustics : Component
{
    public float maxCausticDepth;

    public override void LateUpdate()
    {
        Engine.Rendering.Projector? p = GetComponent<Engine.Rendering.Projector>();
        if (p != null && maxCausticDepth > 0f) p.FarClipPlane = maxCausticDepth;
    }
}
