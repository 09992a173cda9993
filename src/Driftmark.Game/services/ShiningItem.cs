using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Services;

/// <summary>Float settings of the shine's look, by name, as a shader would take them.</summary>
public sealed class ShineMaterial
{
    /// <summary>Width of the band as a share of the logo's width; 0 hides it.</summary>
    public const string Width = "_Width";

    /// <summary>Where the band is, 0 at the logo's left edge to 1 past its right one.</summary>
    public const string TimeController = "_TimeController";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal) { [Width] = 0f, [TimeController] = 0f };

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
}

/// <summary>
/// One sweep of light across the logo: <see cref="Shine"/> starts it, and over <see cref="shiningTime"/> the band runs
/// from the left edge to past the right one, then hides. The band is a sprite kept to the logo by a clipping panel.
/// </summary>
public sealed class ShiningItem : Component
{
    public float shiningTime = 1f;
    public float width = 0.2f;
    /// <summary>The band's sprite; its look follows <see cref="material"/>.</summary>
    public UiSprite? shiningImage;
    public bool isShining;
    public float shineElapsed;

    public readonly ShineMaterial material = new();

    /// <summary>Width of the area the band crosses, in UI units.</summary>
    public float areaWidth = 620f;

    public void Shine()
    {
        shineElapsed = 0f;
        isShining = true;
        material.SetFloat(ShineMaterial.Width, width);
    }

    public override void Update()
    {
        if (!isShining) return;
        shineElapsed += Time.DeltaTime;
        if (shineElapsed < shiningTime)
        {
            material.SetFloat(ShineMaterial.TimeController, shineElapsed / shiningTime);
        }
        else
        {
            isShining = false;
            material.SetFloat(ShineMaterial.Width, 0f);
        }
    }

    /// <summary>Puts the band where the material says, after every frame's update.</summary>
    public override void LateUpdate()
    {
        if (shiningImage == null) return;
        float w = material.GetFloat(ShineMaterial.Width);
        shiningImage.Enabled = w > 0f;
        if (w <= 0f) return;
        float band = w * areaWidth;
        float t = Math.Clamp(material.GetFloat(ShineMaterial.TimeController), 0f, 1f);
        float x = -areaWidth * 0.5f - band + t * (areaWidth + 2f * band);
        shiningImage.SetDimensions((int)MathF.Round(band * 1.6f), shiningImage.Height);
        var p = shiningImage.Transform.LocalPosition;
        shiningImage.Transform.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }
}
