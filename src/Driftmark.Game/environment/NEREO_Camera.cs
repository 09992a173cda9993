using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>Makes its camera hand the water shaders how deep the water is, while enabled (the high-quality water reads it).</summary>
public sealed class NEREO_Camera : Component
{
    /// <summary>The camera on the same object; found there on first use when empty.</summary>
    public Camera? attachedCamera;

    public override void Start() => EnableDepthTexture();

    private void EnableDepthTexture()
    {
        attachedCamera ??= GetComponent<Camera>();
        if (attachedCamera != null && attachedCamera.DepthTextureMode == DepthTextureMode.None) attachedCamera.DepthTextureMode = DepthTextureMode.Depth;
    }

    public override void OnEnable()
    {
        attachedCamera ??= GetComponent<Camera>();
        if (attachedCamera != null) attachedCamera.DepthTextureMode = DepthTextureMode.Depth;
    }

    public override void OnDisable()
    {
        if (attachedCamera != null) attachedCamera.DepthTextureMode = DepthTextureMode.None;
    }
}
