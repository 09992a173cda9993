using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// Touches on free screen: one finger drags the camera, a double tap fires. On the desktop the mouse is finger 0.
// The tutorials lock directions and ask whether the player has moved the camera.
public sealed partial class CameraControl
{
    /// <summary>Displacement of the drag in progress as a fraction of the screen's width and height, each −1..1; 0 with no drag.</summary>
    public float touchSwipeX, touchSwipeY;

    internal bool touchActive;
    internal int touchFingerId = -1;
    internal bool dragCandidate, firstDragFrame;
    internal Vector3 dragStartPoint, lastDragPoint;
    internal bool horizontalMoveLocked, verticalMoveLocked;

    /// <summary>−1: the pointer may only move down; 1: only up; anything else: free.</summary>
    internal int verticalDirectionRestriction;

    /// <summary>Touches that began on free screen: (x, y, finger, unscaled time).</summary>
    internal List<Vector4> touchBeganRecords = new();

    /// <summary>Recognised taps: (x, y, finger, unscaled time at their end).</summary>
    internal List<Vector4> tapRecords = new();

    internal bool camMoveDetected;
    internal float camMoveReferencePitch, camMoveReferenceYaw;

    /// <summary>A touch is a tap when it lifts within this many seconds of going down…</summary>
    public const float TapMaxSeconds = 0.5f;

    /// <summary>…and less than this fraction of the screen's height from where it went down.</summary>
    public const float TapMaxTravel = 0.125f;

    /// <summary>Two taps are a double tap within this many seconds…</summary>
    public const float DoubleTapMaxSeconds = 1f;

    /// <summary>…and less than this fraction of the screen's height apart.</summary>
    public const float DoubleTapMaxDistance = 0.25f;

    private void HandleTouchInput()
    {
        IBattleScreen? screen = BattleScreen;
        if (Time.TimeScale == 0f || screen?.mapScreenGO is { ActiveSelf: true } || MultiplayerIgnoresInput()) return;
        if (horizontalMoveLocked && verticalMoveLocked)
        {
            EndTouchDrag();
            // Ended drags are folded into the totals; left in place the swipe would be counted a second time.
            touchSwipeX = touchSwipeY = 0f;
            return;
        }

        dragCandidate = false;
        touchSwipeX = touchSwipeY = 0f;
        Vector2 mouse = Input.MousePosition;
        var p = new Vector3(mouse.X, mouse.Y, 0f);
        int mask = screen?.uiLayer ?? Layers.UIMask;
        PruneRecords();

        if (GameGlobals.graphicsSettings?.isTouchDevice ?? Input.IsTouchDevice)
        {
            if (Input.TouchCount == 0) EndTouchDrag();
            else
                for (int i = 0; i < Input.TouchCount; i++)
                    TouchLoopStep(Input.GetTouch(i), mask, screen, ref p);
        }

        UiCollider? pointerHit = HitTest(new Vector2(p.X, p.Y), mask);
        // Resting a finger on a path-breaking control drops the drawn course; a mouse merely passing over it does not.
        NavalVesselControl? vessel = NavalVesselControl.currentNavalVessel;
        if (vessel != null && vessel.userProvidedPathFlag && Input.TouchCount > 0 && screen != null)
            vessel.userProvidedPathFlag = !screen.IsTouchingInputColliders(pointerHit);

        if (pointerHit != null && !(screen?.CameraIgnoreCollider(pointerHit) ?? false))
        {
            EndTouchDrag();
            return;
        }
        if (pointerHit == null && dragCandidate)
        {
            firstDragFrame = true;
            touchActive = true;
            dragStartPoint = p;
        }
        if (!touchActive) return;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (!horizontalMoveLocked) touchSwipeX = Mathf.Clamp((p.X - dragStartPoint.X) / w, -1f, 1f);
        if (verticalMoveLocked) return;
        if (firstDragFrame)
        {
            firstDragFrame = false;
        }
        else if (verticalDirectionRestriction == -1)
        {
            if (p.Y > lastDragPoint.Y) p.Y = lastDragPoint.Y;
        }
        else if (verticalDirectionRestriction == 1)
        {
            if (p.Y < lastDragPoint.Y) p.Y = lastDragPoint.Y;
        }
        lastDragPoint = p;
        touchSwipeY = Mathf.Clamp((p.Y - dragStartPoint.Y) / h, -1f, 1f);
    }

    private void TouchLoopStep(Touch touch, int mask, IBattleScreen? screen, ref Vector3 p)
    {
        UiCollider? hit = HitTest(touch.Position, mask);
        bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        var at = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (touchActive && touch.FingerId == touchFingerId)
        {
            if (ended || (hit != null && !(screen?.CameraIgnoreCollider(hit) ?? false)))
            {
                if (touch.Phase == TouchPhase.Ended) p = at;
                EndTouchDrag();
            }
            else if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                p = at;
            }
        }
        if (!touchActive && hit == null && touch.Phase == TouchPhase.Began && !dragCandidate)
        {
            touchFingerId = touch.FingerId;
            dragCandidate = true;
            p = at;
        }
        if (hit == null) TapBookkeeping(touch, ended);
    }

    private void TapBookkeeping(Touch touch, bool ended)
    {
        float now = Time.UnscaledTime;
        float finger = touch.FingerId;
        Vector2 at = touch.Position;
        if (touch.Phase == TouchPhase.Began)
        {
            touchBeganRecords.Add(new Vector4(at.X, at.Y, finger, now));
            return;
        }
        if (!ended) return;
        float h = Math.Max(1, Screen.Height);
        for (int b = 0; b < touchBeganRecords.Count; b++)
        {
            Vector4 began = touchBeganRecords[b];
            if (began.Z != finger || !(now < began.W + TapMaxSeconds)) continue;
            if (!(Vector2.Distance(new Vector2(began.X, began.Y) / h, at / h) < TapMaxTravel)) continue;
            var tap = new Vector4(at.X, at.Y, finger, now);
            int earlier = tapRecords.Count;
            tapRecords.Add(tap);
            for (int i = 0; i < earlier; i++)
            {
                Vector4 old = tapRecords[i];
                if (tap.W < old.W + DoubleTapMaxSeconds && Vector2.Distance(new Vector2(old.X, old.Y) / h, at / h) < DoubleTapMaxDistance)
                {
                    FireByDoubleTap();
                    touchBeganRecords.Clear();
                    tapRecords.Clear();
                    break;
                }
            }
            return; // only the first matching start counts
        }
    }

    /// <summary>Starts older than a tap and taps older than a double tap can never match again.</summary>
    private void PruneRecords()
    {
        float now = Time.UnscaledTime;
        Prune(touchBeganRecords, now - TapMaxSeconds);
        Prune(tapRecords, now - DoubleTapMaxSeconds);
    }

    /// <summary>Drops records from the oldest on while their time is at or before the limit (they are kept in time order).</summary>
    private static void Prune(List<Vector4> records, float limit)
    {
        int stale = 0;
        while (stale < records.Count && !(records[stale].W > limit)) stale++;
        if (stale > 0) records.RemoveRange(0, stale);
    }

    private static UiCollider? HitTest(Vector2 screenPoint, int mask) =>
        UiRaycaster.Raycast(screenPoint, out UiHit hit, mask) ? hit.Collider : null;

    /// <summary>Ends the drag in progress and folds its turn and tilt into the totals.</summary>
    private void EndTouchDrag()
    {
        if (!touchActive) return;
        touchFingerId = -1;
        touchActive = false;
        yawAngle += yawSwipeAngle;
        if (yawAngle > 180f) yawAngle -= 360f;
        else if (yawAngle < -180f) yawAngle += 360f;
        pitchAngle = SafeClamp(pitchAngle + pitchSwipeAngle, -maxPitch, maxPitch);
    }

    /// <summary>
    /// The double tap's weapon, through the battle screen's button handlers: a submarine's torpedo; a ship's deck
    /// guns with the camera above the water and its depth charges with the camera below. Nothing while the map or
    /// the scope overlay is shown, or without a live current vessel.
    /// </summary>
    internal void FireByDoubleTap()
    {
        IBattleScreen? screen = BattleScreen;
        if (screen == null || screen.mapScreenGO is { ActiveSelf: true } || screen.scopingPanelGO is { ActiveSelf: true }) return;
        NavalVesselControl? vessel = NavalVesselControl.currentNavalVessel;
        if (vessel == null || vessel.destroyed) return;
        if (vessel.vesselType == VesselType.Ship)
        {
            if (isAboveWater) screen.FireDeckGunButtonClicked();
            else screen.LaunchDepthChargeButtonClicked();
        }
        else
        {
            screen.FireTorpedoButtonClicked();
        }
    }

    // ---------------- locks and checks for the tutorials ----------------

    public bool IsCameraTouchActive() => touchActive;

    public void UpdateCamMovRestriction(bool horizontalLocked, bool verticalLocked)
    {
        horizontalMoveLocked = horizontalLocked;
        verticalMoveLocked = verticalLocked;
    }

    public void UpdateCamVerticalDirectionRestriction(int direction) => verticalDirectionRestriction = direction;

    /// <summary>The vertical offset of the drag in progress (0 when the camera rests).</summary>
    public float GetCurrentHeightOffSet() => pitchSwipeAngle;

    public bool CheckIfCamMovedHorizontally() => MathF.Abs(TreatEulerAngle(yawAngle)) > 5f || MathF.Abs(TreatEulerAngle(yawSwipeAngle)) > 60f;

    public bool CheckIfCamMovedVertically() => MathF.Abs(TreatEulerAngle(pitchAngle)) > 2f || MathF.Abs(TreatEulerAngle(pitchSwipeAngle)) > 5f;

    /// <summary>Takes the camera's present turn and tilt as the reference of <see cref="CheckForCamMove"/> and clears its latch.</summary>
    public void SetForCamMoveCheck()
    {
        camMoveDetected = false;
        camMoveReferencePitch = pitchAngle + pitchSwipeAngle;
        camMoveReferenceYaw = TreatEulerAngle(yawAngle + yawSwipeAngle);
    }

    /// <summary>True once both the tilt and the turn have gone past their limits in one call; it stays true until reset.</summary>
    public bool CheckForCamMove(float pitchLimit, float yawLimit)
    {
        if (!camMoveDetected && pitchLimit < MathF.Abs(camMoveReferencePitch - (pitchAngle + pitchSwipeAngle)) &&
            yawLimit < MathF.Abs(TreatEulerAngle(camMoveReferenceYaw - (yawAngle + yawSwipeAngle))))
            camMoveDetected = true;
        return camMoveDetected;
    }
}
