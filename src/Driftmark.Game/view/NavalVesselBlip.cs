using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// A vessel's mark on the tactical map: placed at the vessel's map position, turned to its heading, as long as the
/// vessel in map units, red when the player's current vessel may attack it and green otherwise.
/// </summary>
public sealed class NavalVesselBlip : Component, INavalVesselBlip, IPoolable
{
    public Transform thisTransform = null!;
    public UiSprite? thisSprite;
    public NavalVesselControl? linkedNavalVessel;

    /// <summary>The colour last applied; all zero until the first refresh, so that one always colours.</summary>
    public Color currentColour;

    public override void Awake() => thisTransform ??= Transform;

    /// <summary>Sets the sprite's height to the size in whole units (halves to even), then places the blip.</summary>
    public void UpdatePositionRotationAndScale(Vector3 v, float alpha, bool flag, float size)
    {
        if (thisSprite != null) thisSprite.Height = (int)Math.Round(float.IsFinite(size) ? size : 0f, MidpointRounding.ToEven);
        UpdatePositionAndRotation(v, alpha);
    }

    /// <summary>v carries the map x in x, the vessel's heading in degrees in y and the map y in z.</summary>
    public void UpdatePositionAndRotation(Vector3 v, float alpha)
    {
        RefreshColour();
        ToggleSprite(true);
        thisTransform.LocalPosition = new Vector3(v.X, v.Z, 0f);
        thisTransform.LocalRotation = Quat.Euler(0f, 0f, -v.Y);
        UpdateSpriteAlpha(alpha);
    }

    public void ToggleSprite(bool on)
    {
        if (thisSprite != null && thisSprite.Enabled != on) thisSprite.Enabled = on;
    }

    public void UpdateSpriteAlpha(float alpha)
    {
        if (thisSprite != null) thisSprite.Alpha = alpha;
    }

    public void RefreshColour()
    {
        if (HudColours.TryHostile(linkedNavalVessel, out bool hostile)) SetHostile(hostile);
    }

    public void SetHostile(bool hostile) => SetBlipColour(HudColours.Of(hostile));

    public void SetBlipColour(Color c)
    {
        if (c == currentColour) return;
        currentColour = c;
        if (thisSprite != null) thisSprite.Color = c.WithAlpha(thisSprite.Alpha);
    }

    public void OnSpawned() { }

    /// <summary>Back in the pool the blip belongs to no vessel, and its next vessel colours it afresh.</summary>
    public void OnDespawned()
    {
        linkedNavalVessel = null;
        currentColour = default;
    }
}
