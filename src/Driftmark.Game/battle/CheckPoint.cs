using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Battle;

/// <summary>
/// One step of a mission: it may show a message, may point the HUD's target indicator at something, and is
/// triggered when its condition is met and its wait has passed. The gameplay manager arms one at a time and
/// validates it every frame.
/// </summary>
public sealed class CheckPoint : Component
{
    public CheckPointType checkPointType;
    public CheckPointMessageType messageType;
    public string checkPointStartMessage = "";
    public string checkPointMessageId = "";
    public Transform? checkPointTarget;
    public Transform? checkPointArea;
    public float waitTime;
    public float triggerDistance;
    public float triggerTime;
    public float triggerSpeed;
    public float conversationMessageWaitTime;
    public float fullScreenNotificaitonOffset;
    public bool isTargetIndicatorRed;
    public bool hasCheckPointTarget;
    public bool hasWaitTime;
    public bool hasCheckPointMessage;
    public MessageAuthor messageAuthor;
    public Transform[] vesselDeathTransforms = Array.Empty<Transform>();
    public int nValue;
    public bool isTriggered;
    public bool isfailureCheckPoint;
    public bool conditionMet;
    public float conditionMetTime;
    public float enableTime;
    public List<NavalVesselControl> watchedVessels = new();

    /// <summary>Arms the checkpoint: state cleared, the options it does not have dropped, and its kind prepared.</summary>
    public void EnableCheckPoint(GamePlayManager gamePlayManager)
    {
        conditionMet = false;
        isTriggered = false;
        if (!hasCheckPointTarget) checkPointTarget = null;
        if (!hasCheckPointMessage) messageType = CheckPointMessageType.None;
        if (!hasWaitTime) waitTime = 0f;

        switch (checkPointType)
        {
            case CheckPointType.TimeTrigger:
                enableTime = Time.TimeSinceStart;
                break;
            case CheckPointType.NAmongMVesselsDead:
                watchedVessels = new List<NavalVesselControl>();
                // The player's matches first, then the enemy's; a point that matches no vessel adds nothing.
                foreach (Transform t in vesselDeathTransforms)
                {
                    NavalVesselControl? v = gamePlayManager.playerVessels.FirstOrDefault(p => p != null && p.creationPoint == t);
                    if (v != null) watchedVessels.Add(v);
                }
                foreach (Transform t in vesselDeathTransforms)
                {
                    NavalVesselControl? v = gamePlayManager.enemyVessels.FirstOrDefault(e => e != null && e.creationPoint == t);
                    if (v != null) watchedVessels.Add(v);
                }
                break;
            case CheckPointType.HUDSlideInTriggered:
                gamePlayManager.gameManager?.AnimateHudIn(this);
                break;
            case CheckPointType.HUDSlideOutTriggered:
                gamePlayManager.gameManager?.AnimateHudOut(this);
                break;
        }
    }

    /// <summary>Tests the condition once a frame; the caller reads <see cref="isTriggered"/> afterwards.</summary>
    public void ValidateCheckPoint()
    {
        if (isTriggered) return;
        float now = Time.TimeSinceStart;
        if (!conditionMet)
        {
            if (!ConditionHolds()) return;
            conditionMet = true;
            conditionMetTime = now;
        }
        if (waitTime != 0f && !(now > conditionMetTime + waitTime)) return;
        isTriggered = true;
    }

    private bool ConditionHolds()
    {
        // A sunk vessel reaches no objective: its wreck drifting into an area, or its speed dropping as it goes
        // down, counts for nothing, as if there were no current vessel until the player takes another.
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current is { destroyed: true }) current = null;
        switch (checkPointType)
        {
            case CheckPointType.SpeedCrossTrigger:
                return current != null && current.speedInKnots > triggerSpeed;
            case CheckPointType.SpeedDropTrigger:
                return current != null && current.speedInKnots < triggerSpeed;
            case CheckPointType.AreaEnter:
                return current != null && checkPointArea != null && DistanceSquared(current) < triggerDistance * triggerDistance;
            case CheckPointType.AreaExit:
                return current != null && checkPointArea != null && DistanceSquared(current) > triggerDistance * triggerDistance;
            case CheckPointType.AreaEnterQuietly:
                return current != null && checkPointArea != null && DistanceSquared(current) < triggerDistance * triggerDistance &&
                       !(GamePlayManager.manager?.IsPlayerBeingTargeted() ?? false);
            case CheckPointType.TimeTrigger:
                return Time.TimeSinceStart > enableTime + triggerTime;
            case CheckPointType.NAmongMVesselsDead:
                return watchedVessels.Count > 0 && watchedVessels.Count(v => v != null && v.destroyed) >= nValue;
            default:
                // None, code-controlled, message- and slide-triggered: only an outside trigger meets them.
                return false;
        }
    }

    private float DistanceSquared(NavalVesselControl v) => Vector3.DistanceSquared(v.thisTransform.Position, checkPointArea!.Position);

    /// <summary>
    /// Marks the condition met from outside. A failure checkpoint in single player counts at once; any other waits
    /// its wait time from now at the next validations.
    /// </summary>
    public void TriggerCheckPoint()
    {
        if (conditionMet) return;
        conditionMet = true;
        if (CombatServices.isMultiplayerGame || !isfailureCheckPoint) conditionMetTime = Time.TimeSinceStart;
        else isTriggered = true;
    }
}
