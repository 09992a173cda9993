using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

// The map's part of the frame: the newspapers rebuilt once a second and kept in view, and on the map itself its taps,
// its opening zoom and its drags. A tap counts as on a phone, on release, when it was short and hardly moved, and it
// aims where the press began; so a drag that starts on a button or a newspaper only drags the map.
public sealed partial class MainMenuControl
{
    /// <summary>A drag may take the map this far, and it creeps back from beyond the soft bounds once let go.</summary>
    public const float HardPanLimit = 14f, SoftPanLimit = 10f;

    /// <summary>How much of the way to the drag's point the map goes each frame, how much back toward the soft bounds, and what inertia keeps.</summary>
    public const float DragFollow = 0.8f, SoftBoundsPull = 0.1f, InertiaKept = 0.8f;

    /// <summary>Set by the briefing's buttons: a press on one starts no drag of the map.</summary>
    public bool somebuttonClicked;

    // ---------------- the newspapers, on every screen ----------------

    partial void UpdatePayoutMarkers()
    {
        float now = Time.TimeSinceStart;
        if (now >= lastMarkerRefreshTime + 1f)
        {
            lastMarkerRefreshTime = now;
            if (!tribuneAnimationPlaying && !(focusScript?.Shown ?? false) && !buttonAnimationPlaying)
            {
                CreateDollarTribunes();
                CreateOilTribunes();
                UpdateStratLocProductionBars();
                UpdateOilFieldProductionBars();
            }
        }
        if (tribuneAnimationPlaying) AnimateTribunes();
        else ClampOilTribunesToView();
        ClampMissionButtonsToView();
    }

    // ---------------- the map ----------------

    partial void CampaignMapFrame()
    {
        if (Shown(iconLayerGameObj)) PlayFreshMissionButtonAnimations();
        if (PopupOpen) return;
        var pointer = new Vector3(Input.MousePosition, 0f);
        if (Input.GetMouseButtonUp(0) && mapZoomInProgress >= 1f && IsTap(tapStartTime, Time.TimeSinceStart, tapStartPosition, pointer))
            MapTap(tapStartPosition);
        if (PopupOpen) return;
        if (mapZoomInProgress < 1f) OpeningZoom();
        else if (AfterZoom(pointer)) return;
        if (!nowTouchBegain) SoftBoundsAndInertia();
    }

    /// <summary>What a tap at a screen point hits on the map, by every rule that matches, in order.</summary>
    private void MapTap(Vector3 screenPoint)
    {
        if (mapCamera == null) return;
        (Vector3 origin, Vector3 direction) = mapCamera.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        if (!Physics.Raycast(origin, direction, out RaycastHit hit)) return;
        SceneObject obj = hit.Collider.SceneObject;
        if (obj.GetComponent<ButtonScript>() is { buttonType: InfoButtonType.Mission } button)
        {
            playerData!.currentlyPlayingLevel = button.thisButtonLevelData;
            SavePlayerData();
            Vector3 at = button.Transform.LocalPosition;
            if (at.X == button.originalPos.X && at.Y == button.originalPos.Y)
            {
                PlayButtonClickSound();
                OpenMissionBriefingOrLoad();
            }
        }
        if (obj.GetComponent<OilTribuneScript>() != null) StartTribuneFlight();
        if (obj.GetComponent<DollarTribuneScript>() != null) StartTribuneFlight();
        SceneObject? parent = obj.Transform.Parent?.SceneObject;
        if (parent?.GetComponent<OilFieldIcon>() is { BarShown: true } field) TapOnOilFieldIcon(field);
        if (parent?.GetComponent<StratLocIcon>() is { BarShown: true } loc) TapOnStratLocIcon(loc);
    }

    /// <summary>One frame of the map's opening zoom toward what the tutorial, the richest newspaper or the last owned location asks.</summary>
    private void OpeningZoom()
    {
        float t = mapZoomInProgress = Mathf.Clamp01(mapZoomInProgress + Time.DeltaTime * ZoomRate);
        Vector2 target = Vector2.Zero;
        int progress = playerData?.playerProgress ?? 0;
        if (progress - 1 >= 0 && progress - 1 < storyMissionParameters.Length) target = ClampPan(storyMissionParameters[progress - 1].storyMissionLoctionOnMap);
        if (progress == 10 && Tute2Trans != null) target = ClampPan(new Vector2(Tute2Trans.LocalPosition.X, Tute2Trans.LocalPosition.Y));
        target = GetTutorialPointerTarget(target);
        Vector2 pan = Vector2.Lerp(currentcameraPos, target, t);
        if (mapTargetTrans != null) pan = Vector2.Lerp(currentcameraPos, new Vector2(mapTargetTrans.LocalPosition.X, mapTargetTrans.LocalPosition.Y), t);
        else if (GetLastAvailableStratLoc() is { } last) pan = Vector2.Lerp(currentcameraPos, last.stratLocLocationOnMap, t);
        if (mapCameraPanningHolder != null) mapCameraPanningHolder.LocalPosition = new Vector3(pan, mapCameraPanningHolder.LocalPosition.Z);
        if (mapCamera != null) mapCamera.OrthographicSize = Mathf.Lerp(unzoomValueMap, zoomValueMap, t);
        if (BlurOptimizedOrthoScript != null) BlurOptimizedOrthoScript.BlurSize = 2f - 2f * t;
        // The mouse's fade grows by two where a finger's grows by three.
        if (mapFadeBgTrans != null) mapFadeBgTrans.LocalScale = Vector3.One * (1f + 2f * t);
    }

    private static Vector2 ClampPan(Vector2 p) => new(Math.Clamp(p.X, -SoftPanLimit, SoftPanLimit), Math.Clamp(p.Y, -SoftPanLimit, SoftPanLimit));

    /// <summary>After the zoom: the fade goes, the tutorial points and spotlights, and the map is dragged; true when a drag step ran.</summary>
    private bool AfterZoom(Vector3 pointer)
    {
        // The blur goes off as on a phone, so that behind the title it comes back with the title's own backdrop hidden.
        if (BlurOptimizedOrthoScript is { Enabled: true } blur) blur.Enabled = false;
        if (mapFadeBgGameObj is { ActiveSelf: true }) mapFadeBgGameObj.SetActive(false);
        UpdateTutorialPointer();
        if (mapPanning && ones)
        {
            ShowTutorialFocus(true);
            ones = false;
        }
        ShowTutorialFocus(false);
        if (mapCameraPanningHolder == null) return false;
        if (Input.GetMouseButtonDown(0))
        {
            if (somebuttonClicked)
            {
                somebuttonClicked = false;
                nowTouchBegain = false;
            }
            else
            {
                dragStartScreenPosition = pointer;
                nowTouchBegain = true;
                dragStartHolderPosition = mapCameraPanningHolder.LocalPosition;
                // A press gives the map no speed of its own: the next release starts from rest.
                lastHolderPosition = dragStartHolderPosition;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            nowTouchBegain = false;
            return false;
        }
        if (!nowTouchBegain || !mapPanning) return false;
        DragStep(pointer, Time.DeltaTime);
        return true;
    }

    /// <summary>One frame of a held drag: the map follows the pointer most of the way, keeps its speed for the release, never beyond ±14.</summary>
    public void DragStep(Vector3 pointer, float dt)
    {
        Transform h = mapCameraPanningHolder!;
        mapDragOffset = new Vector3((pointer.X - dragStartScreenPosition.X) * dragFactor, (pointer.Y - dragStartScreenPosition.Y) * dragFactor, 0f);
        h.LocalPosition = Vector3.Lerp(h.LocalPosition, dragStartHolderPosition + mapDragOffset, DragFollow);
        if (dt > 0f)
        {
            panVelocityX = (h.LocalPosition.X - lastHolderPosition.X) / dt;
            panVelocityY = (h.LocalPosition.Y - lastHolderPosition.Y) / dt;
        }
        lastHolderPosition = h.LocalPosition;
        Vector3 p = h.LocalPosition;
        h.LocalPosition = new Vector3(Math.Clamp(p.X, -HardPanLimit, HardPanLimit), Math.Clamp(p.Y, -HardPanLimit, HardPanLimit), p.Z);
    }

    /// <summary>
    /// With no drag held: beyond the soft bounds the map creeps back a tenth of the way a frame; below the bottom one it
    /// does nothing more, else it glides on with its speed, which fades.
    /// </summary>
    public void SoftBoundsAndInertia()
    {
        if (mapCameraPanningHolder == null) return;
        Transform h = mapCameraPanningHolder;
        Vector3 p = h.LocalPosition;
        if (p.X > SoftPanLimit) p = Vector3.Lerp(p, new Vector3(SoftPanLimit, p.Y, p.Z), SoftBoundsPull);
        if (p.X < -SoftPanLimit) p = Vector3.Lerp(p, new Vector3(-SoftPanLimit, p.Y, p.Z), SoftBoundsPull);
        if (p.Y > SoftPanLimit) p = Vector3.Lerp(p, new Vector3(p.X, SoftPanLimit, p.Z), SoftBoundsPull);
        if (p.Y < -SoftPanLimit)
        {
            h.LocalPosition = Vector3.Lerp(p, new Vector3(p.X, -SoftPanLimit, p.Z), SoftBoundsPull);
            return;
        }
        float dt = Time.DeltaTime;
        h.LocalPosition = new Vector3(p.X + panVelocityX * dt, p.Y + panVelocityY * dt, 0f);
        panVelocityX *= InertiaKept;
        panVelocityY *= InertiaKept;
    }
}
