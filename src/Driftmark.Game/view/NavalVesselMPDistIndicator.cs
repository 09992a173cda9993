using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// One vessel's mark on the oil-well gauge of a multiplayer battle: it moves toward the gauge's centre as the vessel
/// nears the well, own side on one half (green) and the other side on the other (red), once a second of game time.
/// </summary>
public sealed class NavalVesselMPDistIndicator : Component, INavalVesselMPDistIndicator
{
    public static readonly float nearOffset = 24.5f;
    public static readonly float farOffset = 273f;
    public static readonly float refreshPeriod = 1f;

    /// <summary>Radius around the oil well within which a vessel counts as at the well.</summary>
    public static readonly float oilWellClosestDit = 300f;

    public UiSprite? indicatorSprite;
    public Transform thisTransform = null!;
    public NavalVesselControl? linkedNavalVessel;
    public bool isHostile;
    public Vector3 vesselStartPosition;
    public Vector3 oilWellPosition;
    public float lastRefreshTime = -100f;
    public float startDistance;
    public bool colourSet;

    public override void Awake() => thisTransform ??= Transform;

    /// <summary>An indicator is in use exactly while its sprite is enabled.</summary>
    public bool InUse => indicatorSprite != null && indicatorSprite.Enabled;

    public void ConfigureIndicator(NavalVesselControl vessel)
    {
        if (indicatorSprite != null) indicatorSprite.Enabled = true;
        linkedNavalVessel = vessel;
        colourSet = false;
        vesselStartPosition = vessel.thisTransform.Position;
        lastRefreshTime = Time.TimeSinceStart - Rng.Range(0f, refreshPeriod);
        oilWellPosition = GamePlayManager.manager?.multiplayerOilWellTransform?.Position ?? Vector3.Zero;
        startDistance = Vector3.Distance(vesselStartPosition, oilWellPosition);
    }

    public void RefreshPositionOnHUD()
    {
        if (!colourSet) RefreshColour();
        float now = Time.TimeSinceStart;
        if (!(now > lastRefreshTime + refreshPeriod) || linkedNavalVessel == null) return;
        lastRefreshTime = now;
        Vector3 p = linkedNavalVessel.thisTransform.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(oilWellPosition.X, oilWellPosition.Z));
        // A vessel that started inside the well's radius has no span to cross: it sits at the near end, not on a
        // gauge turned the wrong way round by a negative span.
        float span = startDistance - oilWellClosestDit;
        float t = span > 0f ? Mathf.Clamp01((d - oilWellClosestDit) / span) : 0f;
        thisTransform.LocalPosition = Vector3.UnitX * (isHostile ? -1f : 1f) * Mathf.Lerp(nearOffset, farOffset, t);
    }

    public void RefreshColour()
    {
        if (!HudColours.TryHostile(linkedNavalVessel, out bool attackable)) return;
        colourSet = true;
        if (attackable && !isHostile)
        {
            isHostile = true;
            if (indicatorSprite != null) indicatorSprite.SpriteName = "red_indicator";
        }
        else if (!attackable && isHostile)
        {
            isHostile = false;
            if (indicatorSprite != null) indicatorSprite.SpriteName = "green_indicator";
        }
    }

    /// <summary>Frees the indicator: its sprite off and its vessel forgotten.</summary>
    public void Release()
    {
        if (indicatorSprite != null) indicatorSprite.Enabled = false;
        linkedNavalVessel = null;
    }
}
