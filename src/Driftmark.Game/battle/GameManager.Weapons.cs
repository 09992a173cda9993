using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// What the weapons ask of the battle screen: a torpedo's warning reticle, the player's deck-gun aim point, and the
// fire handlers that the buttons, the double tap and the keys share.
public sealed partial class GameManager
{
    /// <summary>Where the player's shells go: the point the deck-gun aim path marks.</summary>
    public Vector3 deckGunAimPoint;

    /// <summary>Gives a torpedo just launched its warning reticle, hidden until the warning step places it.</summary>
    public void CreateTorpedoWarningReticle(Torpedo torpedo)
    {
        SceneObject? o = Pools.Spawn(WeaponPools.TorpedoReticlePool, Vector3.Zero, Quaternion.Identity);
        TorpedoWarning? warning = o?.GetComponent<TorpedoWarning>();
        if (warning == null)
        {
            Log.Warning("No torpedo warning could be taken from its pool");
            return;
        }
        warning.ToggleReticle(false);
        warning.linkedTorpedo = torpedo;
        torpedo.torpedoWarningReticle = warning;
        Transform? holder = warning.torpedoReticlePosHolder;
        if (holder != null && torpedoReticlesHolder != null)
        {
            holder.SetParent(torpedoReticlesHolder, false);
            holder.SetLocalPositionAndRotation(GameGlobals.vectorZero, Quat.Euler(0f, 0f, 45f));
            holder.LocalScale = Vector3.One;
        }
    }

    /// <summary>The deck-gun aim path's point at the moment of firing.</summary>
    public Vector3 GetDeckGunPathTarget()
    {
        UpdateDeckGunAimPoint();
        return deckGunAimPoint;
    }

    /// <summary>Where the camera's view meets the sea, no farther than a deck gun reaches.</summary>
    private void UpdateDeckGunAimPoint()
    {
        Transform? cam = CombatServices.cameraControl?.cameraTransform;
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (cam != null && v != null) deckGunAimPoint = BattleAim.CameraSeaPoint(cam, v);
    }

    public void FireTorpedoButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.vesselType != VesselType.Submarine) return;
        v.LaunchTorpedo(null, 0f, true);
    }

    public void FireDeckGunButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.vesselType != VesselType.Ship) return;
        v.FireDeckGuns(0f, null, true);
    }

    public void LaunchDepthChargeButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.vesselType != VesselType.Ship) return;
        v.LaunchDepthCharges();
    }
}

/// <summary>Aim points worked out from the camera.</summary>
public static class BattleAim
{
    /// <summary>
    /// The point of the sea the camera looks at, along its heading from the vessel, at least 60 units out and no
    /// farther than most of a deck gun's reach (looking at the sky or the horizon gives that reach).
    /// </summary>
    public static Vector3 CameraSeaPoint(Transform cam, NavalVesselControl v)
    {
        Vector3 f = cam.Forward;
        float reach = MathF.Sqrt(NavalVesselControl.maxShootingDistanceSqr) * 0.8f;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = v.thisTransform.Forward with { Y = 0f };
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        float along = f.Y < -1e-3f ? MathF.Min(reach, cam.Position.Y / -f.Y * new Vector3(f.X, 0f, f.Z).Length()) : reach;
        Vector3 p = v.thisTransform.Position + flat * MathF.Max(along, 60f);
        return p with { Y = 0f };
    }
}
