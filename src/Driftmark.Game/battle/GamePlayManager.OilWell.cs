using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// How a multiplayer battle is won: the host's rules step (the fleets, then who is at the oil well, the shared control
// value, its broadcast, the notices and the control result), the eight declarations with their broadcasts, what a
// received control value does, and on every player the ring and the four result checkpoints.
public sealed partial class GamePlayManager
{
    /// <summary>Who holds the oil well in the local team's view, −1..1: +1 the own team holds it wholly, −1 the enemy.</summary>
    public float oilWellControlValue;

    /// <summary>Which way the value last moved: −1, 0 (unchanged) or +1.</summary>
    public int oilWellControlDirection;

    /// <summary>The value at the previous rules step in a begun battle.</summary>
    public float previousControlValue;

    /// <summary>Whether each side was at the well at the previous rules step.</summary>
    public bool ownSideNearWell, enemySideNearWell;

    /// <summary>Game time of the last control value sent.</summary>
    public float lastControlBroadcastTime;

    /// <summary>The control value goes out at most this often, in seconds of game time.</summary>
    public const float ControlBroadcastInterval = 0.25f;

    /// <summary>The ring sits this far above the surface while the camera is above water, and as far below it otherwise.</summary>
    public const float OilWellRingHeight = 0.33f;

    public float GetOilWellControlValue() => oilWellControlValue;

    public int OilWellControlGrowthDirection() => oilWellControlDirection;

    // ---------------- the host's rules ----------------

    /// <summary>The host's step, from the first vessel's choice on: a declared result ends it, and the first one ends the battle.</summary>
    public void UpdateMultiplayerMatchRules()
    {
        if (mpGameState == MultiplayerGameState.GameBegan && ApplyFleetRules()) return;
        Vector3 well = multiplayerOilWellTransform?.Position ?? Vector3.Zero;
        float r = NavalVesselMPDistIndicator.oilWellClosestDit;
        bool own = gameManager?.MPVesselsOfAllegiancePresentAroundPoint(Allegiance.PlayerAllegiance, well, r) ?? false;
        bool enemy = gameManager?.MPVesselsOfAllegiancePresentAroundPoint(Allegiance.EnemyAllegiance, well, r) ?? false;
        oilWellControlValue = StepControlValue(oilWellControlValue, own, enemy, Time.UnscaledDeltaTime, out oilWellControlDirection);
        if (Time.TimeSinceStart > lastControlBroadcastTime + ControlBroadcastInterval)
        {
            lastControlBroadcastTime = Time.TimeSinceStart;
            multiplayerManager?.BroadcastEvent(MultiplayerManager.oilWellControlEvent, oilWellControlValue);
        }
        AnnounceControlChanges(own, enemy);
        if (mpGameState == MultiplayerGameState.GameBegan) ApplyControlResult();
    }

    /// <summary>The enemy fleet sunk (or nobody left to fight) is a victory; the own fleet sunk with this player's last vessel a defeat.</summary>
    private bool ApplyFleetRules()
    {
        if (multiplayerManager is not { } mm) return false;
        bool ownLost = mm.IsThisTeamFullyLost(localTeam);
        bool enemyLost = mm.IsThisTeamFullyLost(enemyTeam);
        bool alone = mm.IsThisPlayerTheOnlyPlayerInRoom();
        if (enemyLost || alone)
        {
            Log.Info("Declared victory opponentLostflag" + enemyLost + "   only player flag" + alone);
            DeclareVictoryByFleetSunk();
            BroadcastVictoryByFleetSunk();
            return true;
        }
        if (ownLost && AllVesselDeployedByMPPlayer() && NavalVesselControl.currentNavalVessel is { destroyed: true })
        {
            Log.Info("Declared playerSideFullyLost ");
            DeclareDefeatByFleetSunk();
            BroadcastDefeatByFleetSunk();
            return true;
        }
        return false;
    }

    /// <summary>
    /// One step of the control value: a side alone at the well pushes it its way, five times as fast while winning back
    /// what the other took; a well nobody holds drifts back to 0 at the faster rate without crossing it; both there, it
    /// stands. Kept to −1..1.
    /// </summary>
    public static float StepControlValue(float v, bool own, bool enemy, float dt, out int direction)
    {
        const float grow = GameGlobals.oilWellControlGrowthRate, decay = GameGlobals.controlValueDecayRate;
        direction = 0;
        if (own && !enemy)
        {
            v += dt * (v < 0f ? decay : grow);
            direction = 1;
        }
        else if (enemy && !own)
        {
            v -= dt * (v > 0f ? decay : grow);
            direction = -1;
        }
        else if (!own && !enemy)
        {
            if (v > 0f)
            {
                v = Mathf.Clamp(v - dt * decay, 0f, 1f);
                direction = -1;
            }
            else if (v < 0f)
            {
                v = Mathf.Clamp(v + dt * decay, -1f, 0f);
                direction = 1;
            }
        }
        return Mathf.Clamp(v, -1f, 1f);
    }

    /// <summary>A notice when who is at the well changed, the first that fits.</summary>
    private void AnnounceControlChanges(bool own, bool enemy)
    {
        if (own && !enemy && (!ownSideNearWell || enemySideNearWell))
        {
            DeclareMpOilWellControlTakenCP();
            BroadcastMpOilWellControlTakenCP();
        }
        else if (enemy && !own && (!enemySideNearWell || ownSideNearWell))
        {
            DeclareMpOilWellControlEnemyTakenCP();
            BroadcastMpOilWellControlEnemyTakenCP();
        }
        else if (!own && ownSideNearWell)
        {
            DeclareMpOilWellControlLostCP();
            BroadcastMpOilWellControlLostCP();
        }
        else if (!enemy && enemySideNearWell)
        {
            DeclareMpOilWellControlEnemyLostCP();
            BroadcastMpOilWellControlEnemyLostCP();
        }
        enemySideNearWell = enemy;
        ownSideNearWell = own;
    }

    /// <summary>The value reaching an end of its scale decides the battle, once.</summary>
    private void ApplyControlResult()
    {
        float v = oilWellControlValue;
        if (previousControlValue < 1f && v == 1f)
        {
            previousControlValue = 1f;
            DeclareVictoryByOilWellControl();
            BroadcastVictoryByOilWellControl();
        }
        else if (previousControlValue > -1f && v == -1f)
        {
            previousControlValue = -1f;
            DeclareDefeatByOilWellControl();
            BroadcastDefeatByOilWellControl();
        }
        else
        {
            previousControlValue = v;
        }
    }

    /// <summary>A control value the host sent, already in the local team's view.</summary>
    public void UpdateOilWellControlValue(float value)
    {
        oilWellControlDirection = value == oilWellControlValue ? 0 : value > oilWellControlValue ? 1 : -1;
        oilWellControlValue = value;
    }

    // ---------------- declarations and their broadcasts ----------------

    public void DeclareVictoryByFleetSunk() => DeclareResult(mpVictoryByEnemyFleetSunkCP);
    public void DeclareDefeatByFleetSunk() => DeclareResult(mpDefeatByFleetSunkCP);
    public void DeclareVictoryByOilWellControl() => DeclareResult(mpOilWellControlVictoryCP);
    public void DeclareDefeatByOilWellControl() => DeclareResult(mpOilWellControlDefeatCP);
    public void DeclareMpOilWellControlTakenCP() => DeclareNotice(mpOilWellControlTakenCP);
    public void DeclareMpOilWellControlEnemyTakenCP() => DeclareNotice(mpOilWellControlEnemyTakenCP);
    public void DeclareMpOilWellControlLostCP() => DeclareNotice(mpOilWellControlLostCP);
    public void DeclareMpOilWellControlEnemyLostCP() => DeclareNotice(mpOilWellControlEnemyLostCP);

    private void DeclareNotice(CheckPoint? notice)
    {
        Log.Info($"Multiplayer: notice {notice?.Name ?? "(none)"}");
        gameManager?.ShowNotification(notice);
    }

    private void DeclareResult(CheckPoint? result)
    {
        Log.Info($"Multiplayer: result {result?.Name ?? "(none)"}");
        mpGameState = MultiplayerGameState.GameOver;
        gameManager?.ShowNotification(result);
    }

    // The results and notices go out in the host's own team's view; each receiver turns them into its own.
    public void BroadcastVictoryByFleetSunk() => Broadcast(MultiplayerManager.matchResultEvent, 1);
    public void BroadcastDefeatByFleetSunk() => Broadcast(MultiplayerManager.matchResultEvent, -1);
    public void BroadcastVictoryByOilWellControl() => Broadcast(MultiplayerManager.matchResultEvent, 2);
    public void BroadcastDefeatByOilWellControl() => Broadcast(MultiplayerManager.matchResultEvent, -2);
    public void BroadcastMpOilWellControlTakenCP() => Broadcast(MultiplayerManager.oilWellNoticeEvent, 1);
    public void BroadcastMpOilWellControlEnemyTakenCP() => Broadcast(MultiplayerManager.oilWellNoticeEvent, -1);
    public void BroadcastMpOilWellControlLostCP() => Broadcast(MultiplayerManager.oilWellNoticeEvent, 2);
    public void BroadcastMpOilWellControlEnemyLostCP() => Broadcast(MultiplayerManager.oilWellNoticeEvent, -2);

    private void Broadcast(byte code, int value) => multiplayerManager?.BroadcastEvent(code, value);

    // ---------------- every player, every frame ----------------

    /// <summary>The ring on the water round the well, just above the surface or just below it, on the camera's side.</summary>
    private void KeepOilWellRingAtTheSurface()
    {
        if (oilWellRingTransform == null) return;
        Vector3 p = oilWellRingTransform.Position;
        bool above = cameraControl?.isAboveWater ?? true;
        oilWellRingTransform.Position = new Vector3(p.X, above ? OilWellRingHeight : -OilWellRingHeight, p.Z);
    }

    /// <summary>The four results in a fixed order; a defeat counts before a victory of the same frame.</summary>
    private void ValidateResultCheckPoints()
    {
        mpVictoryByEnemyFleetSunkCP?.ValidateCheckPoint();
        mpOilWellControlVictoryCP?.ValidateCheckPoint();
        mpDefeatByFleetSunkCP?.ValidateCheckPoint();
        mpOilWellControlDefeatCP?.ValidateCheckPoint();
        if (levelEnded || gameManager == null) return;
        bool defeat = mpDefeatByFleetSunkCP is { isTriggered: true } || mpOilWellControlDefeatCP is { isTriggered: true };
        bool victory = mpVictoryByEnemyFleetSunkCP is { isTriggered: true } || mpOilWellControlVictoryCP is { isTriggered: true };
        if ((defeat && gameManager.LevelFailed()) || (victory && gameManager.LevelCompleted()))
        {
            levelEnded = true;
            mpGameState = MultiplayerGameState.GameOver;
        }
    }
}
