using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// How a single-player mission goes on and ends, every frame: the checkpoints in order, the rules of the mission's
// kind, and the loss of the fleet. Only the first result the battle screen accepts counts.
public sealed partial class GamePlayManager
{
    /// <summary>Seconds after a convoy breaks apart before its loss is announced.</summary>
    public const float ConvoyLostDelay = 6f;

    /// <summary>Distance from the break-out point within which the whole fleet counts as through.</summary>
    public const float BreakOutArrivalDistance = 200f;

    /// <summary>Validates the current checkpoint and moves on; past the last, asks for the victory.</summary>
    public void AdvanceCheckPoints()
    {
        CheckPoint[] cps = currentLevelData?.checkPoints ?? Array.Empty<CheckPoint>();
        if (currentCheckPointIndex < cps.Length)
        {
            CheckPoint? cp = cps[currentCheckPointIndex];
            cp?.ValidateCheckPoint();
            if (cp == null || cp.isTriggered)
            {
                currentCheckPointIndex++;
                CheckPoint? next = CurrentCheckPoint;
                if (next != null)
                {
                    next.EnableCheckPoint(this);
                    gameManager?.ShowNotification(next);
                    UpdateCheckPointTargetIndicator();
                }
            }
            return;
        }
        if (levelEnded || gameManager == null) return;
        // No victory without a vessel afloat: a fleet sunk as its last checkpoint passed (a defence timer running out
        // over the wrecks), or a level that made no vessels at all, is left to the fleet-lost rule.
        if (!playerVessels.Any(v => v != null && !v.destroyed)) return;
        if (currentLevelData?.levelType == LevelType.ConvoyEscort)
        {
            // A destroyed convoy never yields a victory.
            if (convoyVessel is { destroyed: false } && gameManager.LevelCompleted()) levelEnded = true;
            return;
        }
        if (!gameManager.LevelCompleted()) return;
        levelEnded = true;
        if (levelType == LevelType.StoryMission && levelIndex is >= 1 and <= 6) gameManager.ContinueButtonClicked();
    }

    /// <summary>The failure checkpoint, then the rules of the mission's kind.</summary>
    public void UpdateMissionScript()
    {
        if (levelEnded || currentLevelData == null) return;
        LevelData layout = currentLevelData;
        if (layout.failureCheckPoint is { isTriggered: true } && gameManager != null && gameManager.LevelFailed())
        {
            levelEnded = true;
            return;
        }
        switch (layout.levelType)
        {
            case LevelType.StoryMission:
                UpdateStoryScript();
                break;
            case LevelType.ConvoyAmbush:
                ConvoyAmbushRules();
                break;
            case LevelType.ConvoyEscort:
                ConvoyEscortRules(layout);
                break;
            case LevelType.TreasureHuntMission:
                if (stepFlag1 && gameManager != null)
                {
                    gameManager.StickToUnderWaterTargetIndication();
                    stepFlag1 = false;
                }
                break;
            case LevelType.BreakOutMission:
                BreakOutRules(layout);
                break;
        }
    }

    /// <summary>The story levels' own scripts; the tutorial scene brings them.</summary>
    partial void UpdateStoryScript();

    /// <summary>Distance from every vessel of the player beyond which a sighted convoy has got away.</summary>
    public const float ConvoyEscapeDistance = 1000f;

    /// <summary>The player's vessels that have come within <see cref="ConvoyEscapeDistance"/> of the sighted convoy.</summary>
    private readonly HashSet<NavalVesselControl> _convoyClosedOnBy = new();

    /// <summary>
    /// Once the convoy shows on its reticle the red marker that led the player to it goes. From then on the convoy has
    /// escaped, and the ambush is lost, when it is beyond the escape distance of every one of the player's vessels
    /// after one of them still afloat had closed on it, or when it has sailed to the end of its route with none of them
    /// near. A convoy sighted from afar and still coming on has not got away.
    /// </summary>
    private void ConvoyAmbushRules()
    {
        if (enemyVessels.Count == 0) return;
        NavalVesselControl convoy = enemyVessels[0];
        if (stepFlag1)
        {
            if (convoy.navalVesselReticle is not NavalVesselReticle reticle || reticle.linkedNavalVessel != convoy) return;
            if (reticle.currentIndicatorType is ReticleIndicatorType.None or ReticleIndicatorType.Disabled) return;
            CheckPoint? cp = CurrentCheckPoint;
            if (cp != null) cp.checkPointTarget = null;
            if (gameManager != null) gameManager.currentCheckPointTransform = null;
            stepFlag1 = false;
            stepFlag2 = false;
            return;
        }
        if (stepFlag2 || !stepFlag3 || convoy.destroyed || currentLevelData == null) return;
        // With the whole fleet sunk the mission is lost to that, not to a convoy that got away.
        if (playerVessels.All(v => v == null || v.destroyed)) return;
        Vector3 c = convoy.thisTransform.Position;
        float far = ConvoyEscapeDistance * ConvoyEscapeDistance;
        bool near = false;
        foreach (NavalVesselControl? v in playerVessels)
        {
            if (v == null || v.destroyed || Vector3.DistanceSquared(v.thisTransform.Position, c) >= far) continue;
            _convoyClosedOnBy.Add(v);
            near = true;
        }
        if (near) return;
        // Drawn clear: a vessel still afloat had closed on it. One that closed and was sunk leaves the rest, who never
        // came as near, still hunting it.
        bool drawnClear = playerVessels.Any(v => v != null && !v.destroyed && _convoyClosedOnBy.Contains(v));
        if (!drawnClear && !AtRouteEnd(convoy)) return;
        stepFlag3 = false;
        AnnounceFailure(currentLevelData);
    }

    /// <summary>Whether a vessel on a one-way route has reached its last point.</summary>
    private static bool AtRouteEnd(NavalVesselControl v)
    {
        if (v.patrolPath is not { patrolType: PatrolType.OneShot } path || path.patrolPoints.Length == 0) return false;
        int last = path.patrolStep < 0 ? 0 : path.patrolPoints.Length - 1;
        Transform? end = path.patrolPoints[last];
        if (path.currentPatrolIndex != last || end == null) return false;
        float reach = MathF.Max(path.patrolPointTriggerDist, v.vesselLength);
        Vector3 d = end.Position - v.thisTransform.Position;
        d.Y = 0f;
        return d.LengthSquared() < reach * reach;
    }

    /// <summary>
    /// The convoy lost, broken apart some seconds ago or sunk whole, announces the failure. A convoy that is destroyed
    /// but never breaks apart would otherwise leave a mission that can be neither won nor lost.
    /// </summary>
    private void ConvoyEscortRules(LevelData layout)
    {
        if (!stepFlag1 || convoyVessel == null) return;
        bool lost = convoyVessel.brokenApart ? convoyVessel.TimeSinceBrokenApart() > ConvoyLostDelay : convoyVessel.destroyed && ConvoyDestroyedLongEnough();
        if (!lost) return;
        stepFlag1 = false;
        AnnounceFailure(layout);
    }

    private float _convoyDestroyedAt = -1f;

    /// <summary>A convoy destroyed without breaking apart fails the escort after the same delay.</summary>
    private bool ConvoyDestroyedLongEnough()
    {
        float now = Time.TimeSinceStart;
        if (_convoyDestroyedAt < 0f) _convoyDestroyedAt = now;
        return now - _convoyDestroyedAt > ConvoyLostDelay;
    }

    /// <summary>Losing any vessel fails a break-out; the whole fleet near the target completes its checkpoint.</summary>
    private void BreakOutRules(LevelData layout)
    {
        if (stepFlag1 && playerVessels.Any(v => v != null && v.brokenApart))
        {
            stepFlag1 = false;
            AnnounceFailure(layout);
        }
        Transform? target = gameManager?.currentCheckPointTransform;
        if (!stepFlag2 || target == null) return;
        Vector3 goal = target.Position;
        float limit = BreakOutArrivalDistance * BreakOutArrivalDistance;
        if (!playerVessels.All(v => v == null || Vector3.DistanceSquared(v.thisTransform.Position, goal) <= limit)) return;
        stepFlag2 = false;
        CheckPoint? cp = CurrentCheckPoint;
        if (cp is { isTriggered: false }) cp.TriggerCheckPoint();
    }

    /// <summary>
    /// Shows the layout's failure checkpoint, which ends the level once its message has been shown. A layout without
    /// one ends in defeat directly, as the rule means it to.
    /// </summary>
    private void AnnounceFailure(LevelData layout)
    {
        CheckPoint? failure = layout.failureCheckPoint;
        if (failure != null)
        {
            failure.EnableCheckPoint(this);
            gameManager?.ShowNotification(failure);
            return;
        }
        Log.Warning($"The {layout.levelType} layout has no failure checkpoint; the mission is lost without a message");
        _failWithoutCheckPoint = true;
        FailWithoutCheckPoint();
    }

    private bool _failWithoutCheckPoint;

    private void FailWithoutCheckPoint()
    {
        if (!_failWithoutCheckPoint || levelEnded || gameManager == null) return;
        if (gameManager.LevelFailed()) levelEnded = true;
    }

    /// <summary>Every vessel of the player's side broken apart (or none at all) loses the level.</summary>
    public void CheckPlayerFleetLost()
    {
        FailWithoutCheckPoint();
        if (playerVessels.Any(v => v != null && !v.brokenApart)) return;
        if (levelEnded || gameManager == null || !gameManager.LevelFailed()) return;
        if (playerData?.currentlyPlayingLevel != null) BattleServices.Analytics?.LogLevel("LevelFailed", playerData.currentlyPlayingLevel);
        levelEnded = true;
    }
}
