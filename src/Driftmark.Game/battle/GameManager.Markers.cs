using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// The after-frame step: once every vessel, weapon and the camera have moved, the battle screen lays its markers over
// the picture in a fixed order (the aim paths choose the target that the reticles and the next frame's fire buttons
// use): map blips, aim paths, vessel reticles, torpedo warnings, the mission target, the grouped buttons' slide and
// the multiplayer distance indicators.
public sealed partial class GameManager
{
    public float scopePitchAngleCorrection;
    public UiLabel? scopeTargetVesselType;
    public NavalVesselReticle? scopeTargetReticle;
    public Transform? hudTargetIndicatorHolder;
    public UiPanel? killInfoHolderPanel;
    public SceneObject? groupedButtons;
    public Transform[] submarineGroupedIcons = Array.Empty<Transform>();
    public Transform[] shipGroupedIcons = Array.Empty<Transform>();
    public UiButtonScale?[] submarineGroupedIconButtonScalers = Array.Empty<UiButtonScale?>();
    public UiButtonScale?[] shipGroupedIconButtonScalers = Array.Empty<UiButtonScale?>();
    public Transform? oilWellConquestBarHolder;
    public float groupedButtonsAppliedSlide = -1f;

    /// <summary>Template of a torpedo warning reticle; its pool is made from it when the scene has none yet.</summary>
    public ObjectTemplate? torpedoWarningPrefab;

    /// <summary>Squared HUD distance from the scope's centre within which a vessel names the scope's label.</summary>
    public const float ScopeTargetDistanceSqr = 20000f;

    /// <summary>How far inside the lens's rim a vessel must show for its reticle to be drawn in the scope.</summary>
    public const float ScopeReticleInset = 20f;

    /// <summary>After every per-frame update, in this order; the reticles see the target the aim paths chose this frame.</summary>
    public override void LateUpdate()
    {
        targetVessel = null;
        if (mapScreenGO is { ActiveSelf: true } && mapManager != null && !isMultiplayerGame) UpdateMapBlips();
        UpdateTorpedoAimPath();
        UpdateDeckGunAimPath();
        UpdateVesselReticles();
        UpdateTorpedoWarningReticles();
        UpdateTargetIndicator();
        UpdateGroupedButtonsSlide();
        UpdateMPDistIndicators();
    }

    // ---------------- screen placement ----------------

    private Vector2 HalfHud => anchorPointer != null ? new Vector2(anchorPointer.LocalPosition.X, anchorPointer.LocalPosition.Y) : UiRoot.VirtualSize / 2f;

    /// <summary>A viewport point of the battle camera as a HUD position: 0..1 across and up become −Ax..Ax and −Ay..Ay.</summary>
    internal Vector3 HudPosition(Vector3 viewport)
    {
        Vector2 half = HalfHud;
        return new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
    }

    private static Vector3 Viewport(Camera camera, Vector3 world) => camera.WorldToViewportPoint(world);

    /// <summary>The point of a submarine or torpedo as the camera sees it: on the water plane while the camera is above it.</summary>
    private static Vector3 OnWaterWhenAbove(Vector3 p, bool above, bool underwaterThing) => above && underwaterThing ? p with { Y = 0f } : p;

    /// <summary>
    /// A point behind the camera mirrored in front of it: its x held to the screen, its y sent to the bottom (0) or top
    /// (1) edge.
    /// </summary>
    internal static Vector3 MirroredViewport(Camera camera, Transform cameraTransform, Vector3 point)
    {
        Vector3 d = point - cameraTransform.Position;
        Vector3 p = Vec3.Project(d, cameraTransform.Forward);
        Vector3 v = camera.WorldToViewportPoint(point - 2f * p);
        return new Vector3(Mathf.Clamp01(v.X), Mathf.Round(v.Y), v.Z);
    }

    // ---------------- vessel reticles ----------------

    /// <summary>Every vessel reticle placed and set: none while the map is open, the scope's view while scoping, else the chase view's.</summary>
    public void UpdateVesselReticles()
    {
        if (mapScreenGO is { ActiveSelf: true })
        {
            foreach (NavalVesselReticle r in navalVesselReticles) r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
            return;
        }
        CameraControl? cam = CameraControl.control;
        Camera? camera = cam?.thisCamera;
        if (camera == null) return;
        if (scopingPanelGO is { ActiveSelf: true }) UpdateScopeReticles(cam!, camera);
        else UpdateChaseReticles(cam!, camera);
    }

    private void UpdateScopeReticles(CameraControl cam, Camera camera)
    {
        NavalVesselControl? cur = NavalVesselControl.currentNavalVessel;
        float h = scopePitchAngleCorrection * cam.camScopeAngleFactor * (cam.GetCurrentZoomLevel() + 1) + 90f;
        float best = ScopeTargetDistanceSqr;
        NavalVesselReticle? chosen = null;
        bool above = cam.isAboveWater;
        Vector2 half = HalfHud;
        // The picture fills the camera's viewport, the top three quarters of the screen: a viewport point is spread
        // over that share of the HUD's height, about the picture's centre h.
        Vector4 rect = camera.Rect;
        float tall = Math.Clamp(rect.Y + rect.W, 0f, 1f) - Math.Clamp(rect.Y, 0f, 1f);
        if (!(tall > 0f)) tall = 1f;
        bool binoculars = binocularsHolder is { ActiveSelf: true };
        foreach (NavalVesselReticle r in navalVesselReticles)
        {
            NavalVesselControl? V = r.linkedNavalVessel;
            if (V == null || V.IsDestroyed)
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
                continue;
            }
            Vector3 v = Viewport(camera, OnWaterWhenAbove(V.thisTransform.Position, above, V.vesselType == VesselType.Submarine));
            if (!InClosedView(v) || V == cur || cur == null)
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
                continue;
            }
            var P = new Vector3((v.X - 0.5f) * 2f * half.X, h + (v.Y - 0.5f) * 2f * half.Y * tall, v.Z);
            // Only what shows on the glass is marked; the black round the lens hides the rest of the picture.
            if (!ScopeGlass.Contains(binoculars, new Vector2(P.X, P.Y), ScopeReticleInset))
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
                continue;
            }
            if (NavalVesselControl.AreVesselsVisibleToOneAnother(cur, V) && V.surfaceVisibility > 0f)
            {
                float d2 = new Vector2(P.X, P.Y - h).LengthSquared();
                if (d2 < best)
                {
                    chosen = r;
                    best = d2;
                }
                r.UpdateHealth();
                r.UpdateReticle(ReticleIndicatorType.JustHealth, P, SonarSearchState.Disabled);
            }
            else
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, P, SonarSearchState.Disabled);
            }
        }
        if (chosen != null)
        {
            SetShown(scopeTargetVesselType, true);
            if (chosen != scopeTargetReticle)
            {
                scopeTargetReticle = chosen;
                if (scopeTargetVesselType != null) scopeTargetVesselType.Text = chosen.linkedNavalVessel?.vesselName ?? "";
            }
        }
        else
        {
            SetShown(scopeTargetVesselType, false);
        }
    }

    private void UpdateChaseReticles(CameraControl cam, Camera camera)
    {
        NavalVesselControl? cur = NavalVesselControl.currentNavalVessel;
        if (cur == null) return;
        bool above = cam.isAboveWater;
        bool silentSubmarine = cur.vesselType == VesselType.Submarine && cur.silentRunOn;
        foreach (NavalVesselReticle r in navalVesselReticles)
        {
            NavalVesselControl? V = r.linkedNavalVessel;
            if (V == null || V.IsDestroyed || V.destroyed) continue;
            Vector3 v = Viewport(camera, OnWaterWhenAbove(V.thisTransform.Position, above, V.vesselType == VesselType.Submarine));
            if (!InClosedView(v) || V == cur || !NavalVesselControl.AreVesselsVisibleToOneAnother(cur, V))
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
                continue;
            }
            Vector3 P = HudPosition(v);
            r.UpdateHealth();
            if (!NavalVesselControl.AllegianceCheckAttack(cur, V))
            {
                r.UpdateReticle(ReticleIndicatorType.JustHealth, P, SonarSearchState.Disabled);
                continue;
            }
            if (!(NavalVesselControl.CalculateCombinedDetectionFactor(cur, V) > 0f))
            {
                r.UpdateReticle(ReticleIndicatorType.Disabled, GameGlobals.vectorZero, SonarSearchState.Disabled);
                continue;
            }
            ReticleIndicatorType type = V == targetVessel ? ReticleIndicatorType.VesselTargeting : ReticleIndicatorType.JustHealth;
            r.UpdateReticle(type, P, SonarStateShown(V, silentSubmarine));
        }
    }

    /// <summary>What an aggressive enemy's sonar is doing, shown only to a submarine running silent.</summary>
    internal static SonarSearchState SonarStateShown(NavalVesselControl enemy, bool silentSubmarine)
    {
        if (!silentSubmarine || enemy.vesselStance is not (VesselStance.Aggressive or VesselStance.AggressiveLimitedArea)) return SonarSearchState.Disabled;
        if (enemy.sonarAttackingVessel != null) return SonarSearchState.Hunting;
        if (enemy.HasSuspectedUnderWaterTarget()) return SonarSearchState.Alert;
        return enemy.isConstantlySonarPinging ? SonarSearchState.Searching : SonarSearchState.Disabled;
    }

    private static bool InClosedView(Vector3 v) => v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z >= 0f;

    private static bool InOpenView(Vector3 v) => v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;

    // ---------------- torpedo warnings ----------------

    /// <summary>Gives a torpedo just launched its warning reticle, hidden until the warning step places it.</summary>
    public void CreateTorpedoWarningReticle(Torpedo torpedo)
    {
        if (!Pools.ExistsInScene(WeaponPools.TorpedoReticlePool) && torpedoWarningPrefab != null)
            Pools.Create(WeaponPools.TorpedoReticlePool, torpedoWarningPrefab);
        SceneObject? o = Pools.Spawn(WeaponPools.TorpedoReticlePool, Vector3.Zero, Quaternion.Identity);
        TorpedoWarning? warning = o?.GetComponent<TorpedoWarning>();
        if (warning == null)
        {
            Log.Warning("No torpedo warning could be taken from its pool");
            if (o != null) Pools.Despawn(o);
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
            holder.LocalScale = GameGlobals.vectorOne;
        }
    }

    /// <summary>
    /// A warning on every torpedo that threatens the player, and on the player's own while they are off the screen or
    /// still unseen; pinned to the screen's edge in the torpedo's direction, an enemy one behind the camera on the top
    /// or bottom edge.
    /// </summary>
    public void UpdateTorpedoWarningReticles()
    {
        if (torpedoReticlesHolderGO is not { ActiveSelf: true }) return;
        List<Torpedo>? running = Torpedo.activeTorpedos;
        if (running == null) return;
        NavalVesselControl? cur = NavalVesselControl.currentNavalVessel;
        CameraControl? cam = CameraControl.control;
        Camera? camera = cam?.thisCamera;
        if (cur == null || cur.destroyed || camera == null)
        {
            foreach (Torpedo t in running) t?.torpedoWarningReticle?.ToggleReticle(false);
            return;
        }
        bool above = cam!.isAboveWater;
        foreach (Torpedo t in running)
        {
            TorpedoWarning? w = t?.torpedoWarningReticle;
            if (t == null || w == null) continue;
            w.ToggleReticle(false);
            if (t.torpedoExploded) continue;
            Vector3 position = t.Transform.Position;
            bool trailsOrPassed = t.emitSurfaceParticles || t.targetBehindTorpedo;
            if (t.motherVessel == cur)
            {
                Vector3 v = Viewport(camera, OnWaterWhenAbove(position, above, true));
                if (v.Z < 0f) continue;
                if (InOpenView(v) && trailsOrPassed) continue;
                ShowWarning(w, new Vector3(Mathf.Clamp01(v.X), Mathf.Clamp01(v.Y), v.Z), !isMultiplayerGame && t.targetVessel == cur);
                continue;
            }
            bool threatens = isMultiplayerGame ? t.motherVessel is { allegiance: Allegiance.EnemyAllegiance } : t.targetVessel == cur;
            if (!threatens) continue;
            Vector3 seen = Viewport(camera, OnWaterWhenAbove(position, above, true));
            if (seen.Z < 0f)
            {
                seen = MirroredViewport(camera, cam.cameraTransform, position);
            }
            else
            {
                if (InOpenView(seen) && above && trailsOrPassed) continue;
                seen = new Vector3(Mathf.Clamp01(seen.X), Mathf.Clamp01(seen.Y), seen.Z);
            }
            ShowWarning(w, seen, true);
        }
    }

    private void ShowWarning(TorpedoWarning w, Vector3 viewport, bool hostile)
    {
        w.UpdatePositionAndRotation(HudPosition(viewport));
        w.UpdateTorpedoReticleColour(hostile);
    }

    // ---------------- mission target ----------------

    /// <summary>Points the HUD at the current checkpoint's target: in place when it can be seen, else pulsing on the edge toward it.</summary>
    public void UpdateTargetIndicator()
    {
        if (mapScreenGO is { ActiveSelf: true }) return;
        NavalVesselControl? cur = NavalVesselControl.currentNavalVessel;
        Transform? target = currentCheckPointTransform;
        bool killFeedShown = isMultiplayerGame && killInfoHolderPanel != null && killInfoHolderPanel.Enabled && killInfoHolderPanel.Alpha > 0.1f;
        CameraControl? cam = CameraControl.control;
        Camera? camera = cam?.thisCamera;
        if (target == null || target.SceneObject == null || cur == null || killFeedShown || camera == null)
        {
            SetShown(hudTargetIndicator, false);
            return;
        }
        SetShown(hudTargetIndicator, true);
        Vector3 p = target.Position;
        if (cam!.isAboveWater && !stickToUnderWaterTarget) p.Y = 0f;
        Vector3 v = Viewport(camera, p);
        Vector3 eye = cam.cameraTransform.Position;
        bool inView = InClosedView(v) && !Physics.Linecast(eye, p, GameGlobals.terrainLayerMask);
        Transform holder = hudTargetIndicatorHolder ?? hudTargetIndicator!.Transform;
        holder.LocalScale = inView ? GameGlobals.vectorOne : GameGlobals.vectorOne * (Mathf.PingPong(2f * Time.UnscaledTime, 0.33f) + 1f);
        if (isMultiplayerGame)
        {
            float distance = Vector3.Distance(cur.thisTransform.Position, p);
            if (distance < 500f || (inView && distance < 1000f))
            {
                SetShown(hudTargetIndicator, false);
                return;
            }
        }
        Vector3 placed = v.Z < 0f ? MirroredViewport(camera, cam.cameraTransform, p) : new Vector3(Mathf.Clamp01(v.X), Mathf.Clamp01(v.Y), v.Z);
        holder.LocalPosition = HudPosition(placed);
    }

    // ---------------- grouped buttons ----------------

    /// <summary>One step of the grouped ship and submarine buttons toward out (1) or in (0), at 15 per second of real time.</summary>
    public void UpdateGroupedButtonsSlide()
    {
        groupedButtonsSlide = Mathf.Lerp(groupedButtonsSlide, groupedButtonsTarget, Time.UnscaledDeltaTime * 15f);
        if (groupedButtonsSlide < 0.01f && groupedButtonsTarget == 0f)
        {
            ToggleGroupedButtonScalers(true);
            groupedButtonsSlide = 0f;
        }
        else if (groupedButtonsSlide > 0.99f && groupedButtonsTarget == 1f)
        {
            ToggleGroupedButtonScalers(true);
            groupedButtonsSlide = 1f;
            if (groupedButtons is { ActiveSelf: false }) groupedButtons.SetActive(true);
        }
        else
        {
            ToggleGroupedButtonScalers(false);
            if (groupedButtonsSlide > 0f && groupedButtons is { ActiveSelf: false }) groupedButtons.SetActive(true);
        }
        if (groupedButtons is { ActiveSelf: true })
        {
            if (groupedButtonsSlide != groupedButtonsAppliedSlide)
            {
                Vector3 scale = GameGlobals.vectorOne * groupedButtonsSlide;
                for (int i = 0; i < 4; i++)
                {
                    if (i < submarineGroupedIcons.Length && submarineGroupedIcons[i] != null) submarineGroupedIcons[i].LocalScale = scale;
                    if (i < shipGroupedIcons.Length && shipGroupedIcons[i] != null) shipGroupedIcons[i].LocalScale = scale;
                }
                groupedButtonsAppliedSlide = groupedButtonsSlide;
            }
            if (groupedButtonsSlide == 0f) groupedButtons.SetActive(false);
        }
        if (isMultiplayerGame && oilWellConquestBarHolder != null)
            oilWellConquestBarHolder.LocalPosition = GameGlobals.vectorUp * Mathf.Lerp(70f, 100f, groupedButtonsSlide);
    }

    /// <summary>The press animations of the eight icons on or off; off while the slide scales them.</summary>
    public void ToggleGroupedButtonScalers(bool on)
    {
        UiButtonScale? firstSub = submarineGroupedIconButtonScalers.Length > 0 ? submarineGroupedIconButtonScalers[0] : null;
        UiButtonScale? firstShip = shipGroupedIconButtonScalers.Length > 0 ? shipGroupedIconButtonScalers[0] : null;
        if (firstSub != null && firstShip != null && firstSub.Enabled == on && firstShip.Enabled == on) return;
        for (int i = 0; i < 4; i++)
        {
            if (i < submarineGroupedIconButtonScalers.Length && submarineGroupedIconButtonScalers[i] is { } s) s.Enabled = on;
            if (i < shipGroupedIconButtonScalers.Length && shipGroupedIconButtonScalers[i] is { } p) p.Enabled = on;
        }
    }

    /// <summary>The oil-well distance indicators of a multiplayer battle keep up with the camera.</summary>
    public void UpdateMPDistIndicators()
    {
        if (!isMultiplayerGame) return;
        foreach (NavalVesselMPDistIndicator? i in navalVesselMPDistIndicators)
            if (i?.indicatorSprite is { Enabled: true }) i.RefreshPositionOnHUD();
    }
}
