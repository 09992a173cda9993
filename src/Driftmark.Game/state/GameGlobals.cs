using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.State;

/// <summary>
/// The run-wide holder: the four loaded records, the shared tuning constants, a few flags carried between scenes
/// and the internet time.
/// </summary>
public static class GameGlobals
{
    // The records, flags and internet time live for the whole run; a reset of the runtime forgets them.
    static GameGlobals() => EngineResets.Register(_ => ResetState());

    // ---- shared vectors ----
    public static readonly Vector3 vectorZero = new(0f, 0f, 0f);
    public static readonly Vector3 vectorOne = new(1f, 1f, 1f);
    public static readonly Vector3 vectorForward = new(0f, 0f, 1f);
    public static readonly Vector3 vectorUp = new(0f, 1f, 0f);
    public static readonly Vector3 vectorRight = new(1f, 0f, 0f);
    public static readonly Quaternion quaternionIdentity = Quaternion.Identity;

    // ---- units, layers and colours ----
    /// <summary>Added above the water and taken off below it for effects and shells at the surface.</summary>
    public const float surfaceEffectOffset = 0.1f;
    /// <summary>Step of the torpedo launch prediction and of the aim-path rotation, in seconds.</summary>
    public const float predictionTimeStep = 0.1f;
    public const float metresPerSecondPerKnot = 0.514444f;
    public const float kilogramsPerLongTon = 1016.05f;
    /// <summary>Depth in feet = depth in metres / this.</summary>
    public const float metresPerFoot = 0.3048f;
    /// <summary>Layer 8: vessel colliders.</summary>
    public const int navalVesselLayerMask = Layers.VesselsMask;
    /// <summary>Layer 9: terrain and sea bed.</summary>
    public const int terrainLayerMask = Layers.TerrainMask;
    /// <summary>Layers 8 and 9: what a deck-gun shell can hit.</summary>
    public const int vesselAndTerrainLayerMask = navalVesselLayerMask | terrainLayerMask;
    /// <summary>Blips, reticles and markers of vessels the current vessel may attack.</summary>
    public static readonly Color enemyColour = new(232f / 255f, 0f, 0f, 1f);
    /// <summary>Every other blip and reticle, and the map's checkpoint marker.</summary>
    public static readonly Color friendlyColour = new(0f, 233f / 255f, 0f, 1f);

    // ---- weapons (world units, seconds, degrees) ----
    public const float torpedoSpeed = 40f;
    /// <summary>Seconds a torpedo runs before it destroys itself (half as long again in multiplayer).</summary>
    public const float torpedoRunTime = 20f;
    /// <summary>A torpedo launch aimed farther than this does nothing.</summary>
    public const float torpedoMaxLaunchDistance = 617.5f;
    public const float torpedoDepthChangeSpeed = 4f;
    public const float torpedoTurnRate = 60f;
    /// <summary>Water height the torpedo launch uses while the camera is above water.</summary>
    public const float waterSurfaceHeight = 0f;
    public const float depthChargeSinkSpeed = 7f;
    /// <summary>Depth-charge blast radius (doubled in multiplayer).</summary>
    public const float depthChargeExplosionRadius = 5f;
    public const float depthChargeMaxDamage = 125f;
    public const float deckGunShellSpeed = 80f;
    public const float deckGunShellGravity = 5f;
    /// <summary>Flight-clock factor of shells not fired by the player's side in single player.</summary>
    public const float deckGunShellFactor = 1.25f;
    public const float deckGunMaxElevationDegrees = 35f;
    /// <summary>Fixed sub-step of the catch-up simulation of torpedoes, depth charges and shells.</summary>
    public const float projectileSimStep = 0.02f;
    /// <summary>Catch-up time is clamped to 0 to this many seconds before sub-stepping.</summary>
    public const float projectileMaxCatchUp = 1f;

    // ---- multiplayer ----
    public const int mpWinBaseReward = 300;
    public const int mpRewardPerSunkVessel = 100;
    public const int mpRewardPerSurvivingVessel = 50;
    public const int mpWinBonusPercentTier1 = 30;
    public const int mpWinBonusPercentTier2 = 60;
    public const int mpWinBonusPercentTier3 = 90;
    public const int mpLossBonusPercentTier1 = 10;
    public const int mpLossBonusPercentTier2 = 20;
    public const int mpLossBonusPercentTier3 = 30;
    public const int mpWaitingScreenSeconds = 90;
    /// <summary>Per-second change of the oil-well control value while one side alone is near the well.</summary>
    public const float oilWellControlGrowthRate = 0.008f;
    /// <summary>Per-second rate at which the oil-well control value relaxes toward 0.</summary>
    public const float controlValueDecayRate = 0.04f;

    // ---- kill-feed sprite keys ----
    public const string torpedoKillKey = "KI_Torpedo";
    public const string deckGunKillKey = "KI_DeckGun";
    public const string depthChargeKillKey = "KI_DepthCharge";

    // ---- loaded records (the same instances in every scene) ----
    public static PlayerData? playerData;
    public static PlayerDataMultiplayer? multiplayerData;
    public static GameplaySettings? gameplaySettings;
    public static GraphicsSettings? graphicsSettings;

    // ---- flags carried between scenes ----
    /// <summary>Set when the player leaves the multiplayer waiting screen; the menu reads it when it starts.</summary>
    public static bool returnToMultiplayerLobby;
    /// <summary>Unscaled time in seconds until which multiplayer invitations stay hidden.</summary>
    public static float mpAlertsMutedUntil;
    /// <summary>Set when a level is left for the menu; the menu reads it when it starts.</summary>
    public static bool returningFromLevel;
    /// <summary>Set by the battle code when the disable-ads button was used; the menu clears it when it acts on it.</summary>
    public static bool disableAdsClicked;

    // ---- internet time ----
    /// <summary>An answer from the time server has been received in this run.</summary>
    public static bool internetTimeKnown;
    /// <summary>The server's time, advanced every frame while known.</summary>
    public static DateTime internetTimeUtc;

    /// <summary>
    /// The internet time: asks the time server while no answer has come in this run, else returns the cached time;
    /// without an answer, the device's UTC time.
    /// </summary>
    public static DateTime GetInternetTime()
    {
        if (!internetTimeKnown && InternetTime.TryQuery(out DateTime utc))
        {
            internetTimeUtc = utc;
            internetTimeKnown = true;
        }
        return internetTimeKnown ? internetTimeUtc : DateTime.UtcNow;
    }

    /// <summary>Runs the cached internet time on with real time; does nothing while no time is known.</summary>
    public static void AdvanceInternetTime(float seconds)
    {
        if (!internetTimeKnown || !float.IsFinite(seconds)) return;
        // Whole ticks, so two halves of a second make exactly one.
        long ticks = (long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond);
        long room = DateTime.MaxValue.Ticks - internetTimeUtc.Ticks;
        if (ticks > room) ticks = room;
        if (ticks < -internetTimeUtc.Ticks) ticks = -internetTimeUtc.Ticks;
        internetTimeUtc = internetTimeUtc.AddTicks(ticks);
    }

    /// <summary>The vector with its height dropped: (v.x, 0, v.z).</summary>
    public static Vector3 FlattenToHorizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Forgets the records, flags and internet time; for tests and a fresh run.</summary>
    public static void ResetState()
    {
        playerData = null;
        multiplayerData = null;
        gameplaySettings = null;
        graphicsSettings = null;
        returnToMultiplayerLobby = false;
        mpAlertsMutedUntil = 0f;
        returningFromLevel = false;
        disableAdsClicked = false;
        internetTimeKnown = false;
        internetTimeUtc = default;
    }
}
