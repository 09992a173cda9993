/*
 * Gives vessels their map blips, fleet buttons, reticles and distance indicators, and fits the HUD
 * to the vessel being commanded. The first three are spawned from named pools through SpawnItem,
 * linked with their vessel and kept in lists; the Remove methods and ResetHudItemPools hand them
 * back through ReturnItem. Distance indicators come from a fixed array instead and are claimed and
 * released in place. SwitchNavalVessel sets the static current vessel, which
 * UpdateFleetSwapButtons then reads to mark its button. LateUpdate runs UpdateMapBlips while a
 * single-player map is open.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// The per-vessel HUD items from their pools, linked to their vessels both ways; the switch of the current vessel
// through the fleet buttons; the map's nearest-blip search; and the HUD reshaped to the current vessel's kind.
public sealed partial class GameManager
{
    public const string BlipPoolName = "NavalVesselBlipPool";
    public const string ButtonPoolName = "NavalVesselButtonPool";
    public const string ReticlePoolName = "NavalVesselReticlePool";

    public Transform? blipsHolder;
    public ObjectTemplate? navalVesselBlipPrefab;
    public Transform? fleetHolder;
    public ObjectTemplate? navalVesselButtonPrefab;
    public ObjectTemplate? vesselReticlePrefab;
    /// <summary>
    /// A fixed set rather than a pool: its length caps how many vessels can have a distance
    /// indicator at once.
    /// </summary>
    public NavalVesselMPDistIndicator[] navalVesselMPDistIndicators = Array.Empty<NavalVesselMPDistIndicator>();
    public UiCollider[] cameraIgnoreTouchColliders = Array.Empty<UiCollider>();
    public UiCollider[] userSetPathFollowBreakColliders = Array.Empty<UiCollider>();
    public UiWidget? silentRunOnIcon, silentRunOffIcon;
    public SceneObject? silentRunButtonOnEngine;
    public SceneObject? enginePowerSliderGO;
    public SceneObject? leftSideSubmarineObjects, rightSideSubmarineObjects, submarineInputButtonsGO;
    public SceneObject? leftSideShipObjects, rightSideShipObjects, shipInputBuyttonsGO;
    public SceneObject? ballastTankSliderGO;
    public Transform? scopeTargetVesselTypeHolder;

    public List<NavalVesselBlip> navalVesselBlips = new();
    /// <summary>
    /// List order is fleet order: a button's index is the place passed to UpdateButton, and
    /// SwitchToFleetVesselOfKind counts along it.
    /// </summary>
    public List<NavalVesselButton> navalVesselButtons = new();
    public List<NavalVesselReticle> navalVesselReticles = new();

    /// <summary>The blip the map tutorial keeps out of selection.</summary>
    public NavalVesselBlip? ignoredVesselBlip;

    /// <summary>Empties the three item lists into their pools, every item freed of its vessel.</summary>
    public void ResetHudItemPools()
    {
        // Items go back to the pool without leaving the list, since removing them here would break
        // the enumeration; the Clear calls below drop them all at once.
        foreach (NavalVesselBlip? b in navalVesselBlips)
            if (b != null) ReturnItem(b.linkedNavalVessel, b);
        foreach (NavalVesselButton? b in navalVesselButtons)
            if (b != null) ReturnItem(b.linkedNavalVessel, b);
        foreach (NavalVesselReticle? r in navalVesselReticles)
            if (r != null) ReturnItem(r.linkedNavalVessel, r);
        navalVesselBlips ??= new List<NavalVesselBlip>();
        navalVesselButtons ??= new List<NavalVesselButton>();
        navalVesselReticles ??= new List<NavalVesselReticle>();
        navalVesselBlips.Clear();
        navalVesselButtons.Clear();
        navalVesselReticles.Clear();
    }

    /// <summary>
    /// Both flags must be clear: IsDestroyed and destroyed are separate, and either one alone keeps
    /// a vessel from getting a new HUD item.
    /// </summary>
    private static bool Live(NavalVesselControl? v) => v != null && !v.IsDestroyed && !v.destroyed;

    /// <summary>An item from its pool, placed and scaled as every HUD item starts; null (logged) without the pool.</summary>
    private static T? SpawnItem<T>(string pool, Transform? parent) where T : Component
    {
        SceneObject? o = Pools.Spawn(pool, GameGlobals.vectorZero, GameGlobals.quaternionIdentity, parent);
        if (o == null) return null;
        // Position and rotation are set in world space but the scale is local, so an item under a
        // scaled holder still takes on the holder's scale.
        o.Transform.Position = GameGlobals.vectorZero;
        o.Transform.Rotation = GameGlobals.quaternionIdentity;
        o.Transform.LocalScale = GameGlobals.vectorOne;
        T? item = o.GetComponent<T>();
        // An object without the wanted component goes straight back to its pool, so it is not left
        // in the scene with no list holding it; the caller gets null, as it does when the spawn
        // fails.
        if (item == null)
        {
            Log.Error($"Pool '{pool}' gave an object without a {typeof(T).Name}");
            Pools.Despawn(o);
        }
        return item;
    }

    /// <summary>
    /// Sends an item back to its pool and cuts both links: the vessel no longer points at an item another vessel may
    /// take next, and the item no longer points at the vessel.
    /// </summary>
    private static void ReturnItem(NavalVesselControl? vessel, Component item)
    {
        if (vessel != null)
        {
            // Only the slot holding this very item is cleared. A vessel that has since been linked
            // to another item keeps that newer link.
            if (ReferenceEquals(vessel.navalVesselBlip, item)) vessel.navalVesselBlip = null;
            if (ReferenceEquals(vessel.navalVesselButton, item)) vessel.navalVesselButton = null;
            if (ReferenceEquals(vessel.navalVesselReticle, item)) vessel.navalVesselReticle = null;
        }
        Pools.Despawn(item.SceneObject);
    }

    // ---------------- creation ----------------

    public void CreateNavalVesselBlip(NavalVesselControl vessel)
    {
        if (!Live(vessel)) return;
        NavalVesselBlip? blip = SpawnItem<NavalVesselBlip>(BlipPoolName, blipsHolder);
        if (blip == null) return;
        if (blip.thisSprite != null) blip.thisSprite.Depth = 5;
        blip.linkedNavalVessel = vessel;
        vessel.navalVesselBlip = blip;
        Vector3 p = vessel.thisTransform.Position;
        // The vector packs a place and a heading: X and Z carry the position, Y the vessel's
        // heading in degrees. UpdateMapBlips passes its values in the same layout.
        blip.UpdatePositionAndRotation(new Vector3(p.X, vessel.thisTransform.EulerAngles.Y, p.Z), 1f);
        // The sprite name ends in the enum member's own name, so PetyaClass asks for
        // "SonarBlip_PetyaClass". Renaming a VesselClass member means renaming its blip, icon and
        // health bar sprites too.
        if (blip.thisSprite != null) blip.thisSprite.SpriteName = "SonarBlip_" + vessel.vesselClass;
        navalVesselBlips.Add(blip);
    }

    public void CreateNavalVesselButton(NavalVesselControl vessel)
    {
        // Only the player's own side gets buttons, so the fleet list never gains an enemy vessel
        // here.
        if (!Live(vessel) || vessel.allegiance != Allegiance.PlayerAllegiance) return;
        NavalVesselButton? button = SpawnItem<NavalVesselButton>(ButtonPoolName, fleetHolder);
        if (button == null) return;
        button.gameManager = this;
        button.linkedNavalVessel = vessel;
        vessel.navalVesselButton = button;
        // Count is read before the Add below, so it is the index this button is about to take:
        // with two buttons in the list the new one gets 2.
        button.UpdateButton(navalVesselButtons.Count, vessel == NavalVesselControl.currentNavalVessel);
        if (button.vesselIcon != null) button.vesselIcon.SpriteName = "Icon_" + vessel.vesselClass;
        navalVesselButtons.Add(button);
    }

    public void CreateNavalVesselReticle(NavalVesselControl vessel)
    {
        if (!Live(vessel)) return;
        NavalVesselReticle? reticle = SpawnItem<NavalVesselReticle>(ReticlePoolName, vesselReticlesHolder);
        if (reticle == null) return;
        // SpawnItem leaves the item at the world's origin; this moves it to the origin of its
        // holder.
        reticle.thisTransform.LocalPosition = GameGlobals.vectorZero;
        reticle.linkedNavalVessel = vessel;
        vessel.navalVesselReticle = reticle;
        if (reticle.vesselHealth != null) reticle.vesselHealth.SpriteName = "HealthBar_" + vessel.vesselClass;
        if (reticle.vesselHealthBG != null) reticle.vesselHealthBG.SpriteName = "HealthBar_OutLine_" + vessel.vesselClass;
        reticle.isShortVessel = IsShortVessel(vessel.vesselClass);
        reticle.UpdateSpriteSizes(0f);
        reticle.RefreshColour();
        navalVesselReticles.Add(reticle);
        if (isMultiplayerGame) reticle.RefreshMPPlayerName();
    }

    /// <summary>The health bar of every class is short but those of the longer escorts.</summary>
    public static bool IsShortVessel(VesselClass c) => c switch
    {
        VesselClass.FlowerClass or VesselClass.EvartsClass or VesselClass.PetyaClass or VesselClass.EsporaClass or
            VesselClass.BraunschweigClass or VesselClass.KamortaClass => false,
        _ => true,
    };

    public void CreateNavalVesselMPDistIndicator(NavalVesselControl vessel)
    {
        if (vessel == null) return;
        // Takes the first indicator not in use. When all are taken the vessel simply goes without
        // one, and nothing is logged.
        foreach (NavalVesselMPDistIndicator? indicator in navalVesselMPDistIndicators)
        {
            if (indicator == null || indicator.InUse) continue;
            indicator.ConfigureIndicator(vessel);
            vessel.navalVesselMPDistIndicator = indicator;
            return;
        }
    }

    // ---------------- removal ----------------

    public void RemoveNavalVesselBlip(INavalVesselBlip? blip)
    {
        // Remove answers false for a blip no longer in the list, so a second call for the same
        // blip cannot return it to the pool twice.
        if (blip is not NavalVesselBlip b || !navalVesselBlips.Remove(b)) return;
        ReturnItem(b.linkedNavalVessel, b);
    }

    public void RemoveNavalVesselButton(INavalVesselButton? button)
    {
        if (button is NavalVesselButton b && navalVesselButtons.Remove(b)) ReturnItem(b.linkedNavalVessel, b);
        // Runs even when nothing was removed. Removal shifts the later buttons down, so with three
        // buttons, losing index 1 turns the old 2 into 1 and its place must be set again.
        UpdateFleetSwapButtons();
    }

    public void RemoveNavalVesselReticle(INavalVesselReticle? reticle)
    {
        if (reticle is not NavalVesselReticle r || !navalVesselReticles.Remove(r)) return;
        ReturnItem(r.linkedNavalVessel, r);
    }

    public void RemoveNavalVesselMPDistIndicator(INavalVesselMPDistIndicator? indicator)
    {
        if (indicator is not NavalVesselMPDistIndicator i) return;
        // The vessel's link is cut before the indicator is released, and only if it still points
        // at this one, so a newer indicator is left alone.
        if (i.linkedNavalVessel != null && ReferenceEquals(i.linkedNavalVessel.navalVesselMPDistIndicator, i)) i.linkedNavalVessel.navalVesselMPDistIndicator = null;
        i.Release();
    }

    public void AddToAllNavalVessels(NavalVesselControl vessel) => allNavalVessels.Add(vessel);

    public void RefreshNavalVesselReticleAndBlipColors()
    {
        foreach (NavalVesselBlip? b in navalVesselBlips) b?.RefreshColour();
        foreach (NavalVesselReticle? r in navalVesselReticles) r?.RefreshColour();
        // The array also holds indicators that no vessel has claimed; these are skipped.
        foreach (NavalVesselMPDistIndicator? i in navalVesselMPDistIndicators)
            if (i != null && i.InUse) i.RefreshColour();
    }

    // ---------------- the map ----------------

    /// <summary>The nearest of the player's own blips within one and a half vessel lengths of a touch on the map.</summary>
    public NavalVesselBlip? GetClosestVesselBlip(Vector3 mapPoint)
    {
        // Starts at infinity so that the first blip in reach is taken; after that only a strictly
        // nearer one replaces it, and a tie keeps the earlier in the list.
        float best = float.PositiveInfinity;
        NavalVesselBlip? result = null;
        foreach (NavalVesselBlip? blip in navalVesselBlips)
        {
            NavalVesselControl? v = blip?.linkedNavalVessel;
            if (blip == null || v == null || blip == ignoredVesselBlip || v.allegiance != Allegiance.PlayerAllegiance) continue;
            // Distances are compared squared, which spares a root. The touch must be in the same
            // local space as the blips' LocalPosition.
            float d2 = Vector3.DistanceSquared(mapPoint, blip.thisTransform.LocalPosition);
            // The reach grows with the vessel. A length of 10 on the map gives r = 15 and r * r =
            // 225, so a touch 12 away (144) counts and one exactly 15 away does not. Without a map
            // manager the world length is used unscaled.
            float r = (mapManager?.GetWorldToMapLocalDistance(v.vesselLength) ?? v.vesselLength) * 1.5f;
            if (d2 < best && d2 < r * r)
            {
                result = blip;
                best = d2;
            }
        }
        return result;
    }

    /// <summary>Every live vessel's blip at its map place, heading and length; a vessel without a blip is skipped.</summary>
    private void UpdateMapBlips()
    {
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels)
        {
            // The link is checked from both ends, so a blip that now belongs to another vessel is
            // not moved by this one.
            if (v == null || v.navalVesselBlip is not NavalVesselBlip blip || blip.linkedNavalVessel != v) continue;
            // Relies on the caller: LateUpdate checks that mapManager is not null before coming
            // here.
            Vector3 m = mapManager!.WorldPositionToMapLocalPosition(v.thisTransform.Position);
            // The map point's Y goes into the third slot, because the second carries the heading.
            blip.UpdatePositionRotationAndScale(new Vector3(m.X, v.thisTransform.EulerAngles.Y, m.Y), 1f, false,
                mapManager.GetWorldToMapLocalDistance(v.vesselLength));
        }
    }

    /// <summary>
    /// The null test matters: IndexOf would otherwise match a null collider with an empty entry in
    /// the array.
    /// </summary>
    public bool CameraIgnoreCollider(UiCollider? collider) => collider != null && Array.IndexOf(cameraIgnoreTouchColliders, collider) >= 0;

    public bool IsTouchingInputColliders(UiCollider? collider) => collider != null && Array.IndexOf(userSetPathFollowBreakColliders, collider) >= 0;

    // ---------------- the fleet and the current vessel ----------------

    public void UpdateFleetSwapButtons()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        for (int i = 0; i < navalVesselButtons.Count; i++)
        {
            NavalVesselButton b = navalVesselButtons[i];
            // A destroyed current vessel marks no button, so the whole fleet can show as not
            // current.
            bool isCurrent = current != null && !current.destroyed && current.navalVesselButton != null && ReferenceEquals(current.navalVesselButton, b);
            b.UpdateButton(i, isCurrent);
        }
    }

    /// <summary>A grouped icon: the player's live vessel of that kind at that place in the fleet becomes the current one.</summary>
    public void SwitchToFleetVesselOfKind(VesselType kind, int index)
    {
        int seen = 0;
        foreach (NavalVesselButton b in navalVesselButtons)
        {
            NavalVesselControl? v = b.linkedNavalVessel;
            if (v == null || v.destroyed || v.vesselType != kind) continue;
            // Counts only live vessels of the wanted kind, from 0. For ship, submarine, ship and a
            // request for ship 1, the first ship compares 0 with 1 and is passed, the submarine is
            // not counted, and the second ship matches. An index past the last one changes
            // nothing.
            if (seen++ != index) continue;
            if (v != NavalVesselControl.currentNavalVessel) b.SwitchNavalVessel();
            return;
        }
    }

    public void SwitchNavalVessel(NavalVesselControl vessel)
    {
        if (vessel == null) return;
        // Must be set before UpdateFleetSwapButtons, which reads it; the other way round the
        // previous vessel's button would stay marked.
        NavalVesselControl.currentNavalVessel = vessel;
        vessel.LinkWithCamera();
        UpdateFleetSwapButtons();
    }

    /// <summary>Shows the HUD parts of the vessel's kind: the guns and depth charges of a ship, the torpedoes and ballast of a submarine.</summary>
    public void UpdateUIElementsAsPerVessel(NavalVesselControl vessel)
    {
        if (vessel == null) return;
        bool ship = vessel.vesselType == VesselType.Ship;
        leftSideSubmarineObjects?.SetActive(!ship);
        rightSideSubmarineObjects?.SetActive(!ship);
        submarineInputButtonsGO?.SetActive(!ship);
        leftSideShipObjects?.SetActive(ship);
        rightSideShipObjects?.SetActive(ship);
        shipInputBuyttonsGO?.SetActive(ship);
        deckGunButton?.SetActive(ship);
        depthChargeButton?.SetActive(ship);
        if (ship)
        {
            torpedoButton?.SetActive(false);
            ballastTankSliderGO?.SetActive(false);
            silentRunButtonOnEngine?.SetActive(false);
            if (scopeTargetVesselTypeHolder != null) scopeTargetVesselTypeHolder.LocalPosition = new Vector3(0f, -200f, 0f);
            // A ship has no depth condition to meet, so its button is simply enabled. The return
            // below keeps the submarine settings from undoing the ship's.
            UpdatePeriscopeButton(true);
            return;
        }
        // The same rule as in SilentRunButtonClicked, applied again here because the newly shown
        // submarine may already be running silent.
        torpedoButton?.SetActive(!vessel.silentRunOn);
        ballastTankSliderGO?.SetActive(gamePlaySettings is { directSubmarineControl: true });
        if (scopeTargetVesselTypeHolder != null) scopeTargetVesselTypeHolder.LocalPosition = new Vector3(0f, -275f, 0f);
        float nearClip = CombatServices.cameraControl?.thisCamera?.NearClipPlane ?? 0f;
        // The threshold is raised by the camera's near clip distance. With submergedDepth at -10
        // and a near plane of 0.3 the periscope is available from a height of -9.7 upward; without
        // a camera the margin is 0.
        UpdatePeriscopeButton(vessel.thisTransform.Position.Y >= vessel.submergedDepth + nearClip);
        UpdateSilenRunButton(vessel.silentRunOn);
        ballastTanksSlider?.SetValueInstant(vessel.bouyantInput);
    }

    public void UpdatePeriscopeButton(bool enabled)
    {
        // The present state is read from the button, else from the enabled icon. With neither, it
        // is taken as the opposite of the request, so the update always goes through and still
        // sets the disabled icon.
        bool now = periscopeButton?.Enabled ?? periscopeEnabledIcon?.Enabled ?? !enabled;
        if (now == enabled) return;
        if (periscopeButton != null) periscopeButton.Enabled = enabled;
        SetShown(periscopeEnabledIcon, enabled);
        SetShown(periscopeDisabledIcon, !enabled);
    }

    public void UpdateSilenRunButton(bool on)
    {
        // silentRunOnIcon shows while silent running is off and silentRunOffIcon while it is on,
        // the reverse of the sound icons in ApplySoundSetting.
        SetShown(silentRunOnIcon, !on);
        SetShown(silentRunOffIcon, on);
        // The slider's visibility is read only at this moment, so showing or hiding it later does
        // not change this button until the next call.
        silentRunButtonOnEngine?.SetActive(on && enginePowerSliderGO is { ActiveInHierarchy: true });
    }

    /// <summary>(v.x, 0, v.z).</summary>
    public static Vector3 GetHorizontalVector(Vector3 v) => NavalVesselControl.GetHorizontalVector(v);

    // ---------------- direction input and the lost vessel ----------------

    public void GetYawAndPitchInput(out float yaw, out float pitch)
    {
        yaw = yawInput;
        // Pitch is handed out with its sign reversed, yaw as it stands: a pitchInput of 1 reaches
        // the caller as -1.
        pitch = -pitchInput;
    }

    public bool AreYawAndPitchControlsTouched() => yawInput != 0f || pitchInput != 0f;

    /// <summary>
    /// Left and right share one value, as down and up do, so the last event wins: pressing right
    /// while left is held gives 1, and releasing either gives 0.
    /// </summary>
    public void LeftButtonPress() => yawButtonValue = -1f;
    public void LeftButtonRelease() => yawButtonValue = 0f;
    public void RightButtonPress() => yawButtonValue = 1f;
    public void RightButtonRelease() => yawButtonValue = 0f;
    public void DownButtonPress() => pitchButtonValue = -1f;
    public void DownButtonRelease() => pitchButtonValue = 0f;
    public void UpButtonPress() => pitchButtonValue = 1f;
    public void UpButtonRelease() => pitchButtonValue = 0f;

    public void CameraResetButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        // A sinking vessel is refused as well as a destroyed one, so the view cannot be reset
        // while it goes down.
        if (v == null || v.destroyed || v.isSinking) return;
        CameraScreens?.ResetCamera();
    }

    /// <summary>The player's current vessel is gone: the map closes; an open scope closes at the next frame.</summary>
    public void PlayerCurrentVesselDestoryed()
    {
        // Closes the map through its own back handler instead of hiding the screen directly, so
        // the handler's other closing steps run too.
        if (mapScreenGO is { ActiveSelf: true }) MapBackButtonClicked();
    }
}
