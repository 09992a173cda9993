namespace Driftmark.Engine.Rendering;

/// <summary>
/// A full-screen blur on a camera (on the camera's own object). Its size is the blur radius in pixels of a picture
/// 720 pixels tall, so it looks the same at every window size.
/// </summary>
public sealed class BlurEffect : Component
{
    private float _size;

    /// <summary>Radius of the blur; 0 leaves the picture sharp. A negative or non-finite size counts as 0.</summary>
    public float BlurSize
    {
        get => _size;
        set => _size = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>True when the pass changes the picture and must run.</summary>
    public bool IsEffective => IsActiveAndEnabled && _size > 0f && QualitySettings.PostEffects;
}
