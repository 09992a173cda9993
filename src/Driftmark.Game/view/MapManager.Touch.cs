using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// The map's touches (a tap against a drag, exactly one finger on the map's surface) and the selection's states:
// a tap on an own vessel selects it, a touch then draws its course from the bow, lifting the finger shows it.
public sealed partial class MapManager
{
    /// <summary>Longest touch, in real seconds, that still counts as a tap.</summary>
    public const float TapSeconds = 0.5f;

    /// <summary>A tap travels less than 10 frame units (squared here).</summary>
    public const float TapTravelSquared = 100f;

    /// <summary>The map counts as at rest when its holder is this close (squared) to where it is going.</summary>
    public const float AtRestSquared = 30f;

    /// <summary>Course steps allowed each frame.</summary>
    public const int StepsPerFrame = 2;

    /// <summary>A touch ends as a tap when it ended (not cancelled) soon enough and near enough to where it began.</summary>
    public static bool IsTap(TouchPhase phase, float now, float startTime, Vector3 endPoint, Vector3 startPoint) =>
        phase == TouchPhase.Ended && now < startTime + TapSeconds && (endPoint - startPoint).LengthSquared() < TapTravelSquared;

    /// <summary>Reads the one touch on the map: where it is in both spaces, how far it dragged, and whether it ended as a tap.</summary>
    public void HandleMapTouches()
    {
        if (!(GameGlobals.graphicsSettings?.isTouchDevice ?? Input.IsTouchDevice)) return;
        if (Input.TouchCount != 1)
        {
            ClampMapPosition();
            return;
        }
        Touch touch = Input.GetTouch(0);
        if (uiCamera == null || mapCollider == null || !uiCamera.Raycast(touch.Position, out UiHit hit, float.PositiveInfinity, uiLayer) ||
            hit.Collider != mapCollider)
        {
            ClampMapPosition();
            return;
        }
        Vector3 frame = Flat(mapFrameHolder.InverseTransformPoint(hit.Point));
        if (touch.Phase == TouchPhase.Began)
        {
            dragOffset = Vector3.Zero;
            dragAnchor = frame;
            isTouchingMap = true;
            touchStartTime = Time.UnscaledTime;
            tapStartPoint = dragAnchor;
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (IsTap(touch.Phase, Time.UnscaledTime, touchStartTime, frame, tapStartPoint))
            {
                tappedThisFrame = true;
                tapMapPoint = Flat(mapHolder.InverseTransformPoint(hit.Point));
            }
            ClampMapPosition();
            return;
        }
        // A touch that began off the map and slid onto it does nothing.
        if (!isTouchingMap) return;
        touchMapPoint = Flat(mapHolder.InverseTransformPoint(hit.Point));
        dragOffset = frame - dragAnchor;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0f);

    /// <summary>Ends a drag: the drag's offset is committed (with an extra zoom step) and clamped, and the touch forgotten.</summary>
    public void ClampMapPosition()
    {
        if (isTouchingMap)
        {
            mapTargetPosition += dragOffset;
            currentZoom = Engine.Mathematics.Mathf.Lerp(currentZoom, targetZoom, DragEndZoomStep);
            mapTargetPosition = ClampToWindow(mapTargetPosition, ZoomedWidth(currentZoom), mapSprite.Width, mapSprite.Height);
        }
        dragOffset = Vector3.Zero;
        dragAnchor = Vector3.Zero;
        touchStartTime = -1000f;
        tapStartPoint = GameGlobals.vectorForward * 1000f;
        isTouchingMap = false;
    }

    /// <summary>The vessel whose blip is selected, while its blip still belongs to it.</summary>
    private NavalVesselControl? SelectedVessel => _blipVessel != null && _currentBlip?.linkedNavalVessel == _blipVessel ? _blipVessel : null;

    /// <summary>
    /// A selected blip whose vessel died, or that went back to its pool (and may now mark another vessel, an enemy's
    /// even), is let go with everything the selection showed.
    /// </summary>
    private void DropSelectionOfLostVessel()
    {
        if (_currentBlip == null) return;
        NavalVesselControl? v = _currentBlip.linkedNavalVessel;
        bool lost = v == null || v != _blipVessel || v.destroyed || v.IsDestroyed || !_currentBlip.SceneObject.ActiveInHierarchy;
        if (!lost) return;
        currentNavalVesselBlip = null;
        if (screenState != MapScreenState.None) screenState = MapScreenState.None;
        circleState = SelectionCircleState.Disabled;
        vesselSelectCircle?.SetActive(false);
        savedDragOffset = Vector3.Zero;
        HidePathIndicators();
    }

    /// <summary>The selection's step of the frame, by its state.</summary>
    public void UpdateSelectionAndPaths()
    {
        switch (screenState)
        {
            case MapScreenState.None:
            case MapScreenState.ShowingVesselPath:
                if (tappedThisFrame && vesselSelectionEnabled) TapToSelect();
                else if (!tappedThisFrame && _currentBlip != null)
                {
                    if (vesselSelectCircleHolder != null) vesselSelectCircleHolder.LocalPosition = _currentBlip.thisTransform.LocalPosition;
                    DrawVesselPath();
                }
                break;
            case MapScreenState.VesselSelected:
                dragOffset = Vector3.Zero;
                NavalVesselControl? selected = SelectedVessel;
                // Selected from outside (a tutorial) with no vessel: nothing to draw for until one is tapped.
                if (isTouchingMap && selected != null)
                {
                    savedDragOffset = Vector3.Zero;
                    StartPathAtBow(selected);
                    screenState = MapScreenState.AssigningVesselPath;
                    circleState = SelectionCircleState.Disabled;
                    if (!TimeIsShared) resumeTimeGO?.SetActive(true);
                }
                break;
            case MapScreenState.AssigningVesselPath:
                StepDrawing();
                break;
        }
    }

    private void TapToSelect()
    {
        circleState = SelectionCircleState.Disabled;
        currentNavalVesselBlip = manager?.GetClosestVesselBlip(tapMapPoint);
        NavalVesselControl? vessel = SelectedVessel;
        bool atRest = (mapTargetPosition - mapHolder.LocalPosition).LengthSquared() < AtRestSquared;
        if (vessel != null && atRest)
        {
            dragOffset = Vector3.Zero;
            screenState = MapScreenState.VesselSelected;
            circleScale = 3f;
            circleState = SelectionCircleState.AnimatingIn;
            if (vesselSelectCircleHolder != null) vesselSelectCircleHolder.LocalPosition = _currentBlip!.thisTransform.LocalPosition;
            ResetMapToVesselSelectedZoom();
            vessel.CleraVesselPath();
            CenterMapToVessel(vessel.thisTransform.Position, true);
            PauseMapTime();
            resumeTimeGO?.SetActive(false);
        }
        debugPoints.Clear();
        HidePathIndicators();
    }

    /// <summary>While the finger is held the course grows towards it and the map scrolls against the finger; lifting it ends the drawing.</summary>
    private void StepDrawing()
    {
        NavalVesselControl? vessel = SelectedVessel;
        if (vessel == null)
        {
            // The selection went (time was started under the finger): the drawing ends with it.
            screenState = MapScreenState.ShowingVesselPath;
            vesselSelectCircle?.SetActive(false);
            return;
        }
        if (!isTouchingMap)
        {
            vesselSelectCircle?.SetActive(false);
            screenState = MapScreenState.ShowingVesselPath;
            return;
        }
        pathStepBudget = StepsPerFrame;
        if (BuildTurningPath(touchMapPoint, vessel))
        {
            dragOffset = -dragOffset;
            savedDragOffset = dragOffset;
            vessel.DisengageFromEscorting();
        }
        else
        {
            dragOffset = savedDragOffset;
        }
        DrawVesselPath();
        if (!TimeIsShared && resumeTimeGO is { ActiveSelf: false }) resumeTimeGO.SetActive(true);
    }
}
