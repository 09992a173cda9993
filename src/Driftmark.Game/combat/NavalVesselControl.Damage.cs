using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Combat;

// Every hit and collision comes through NavalVesselMajorCrash; death sets off the explosions, leaves the registry
// and the HUD, and a few seconds later splits the hull into pieces that sink.
public sealed partial class NavalVesselControl
{
    /// <summary>Event code of the kill record sent to the other players.</summary>
    public const byte KillEventCode = RoomVocabulary.EventKill;

    // ---------------- damage and break-up (configuration) ----------------

    /// <summary>Multiplies the damage this vessel's weapons deal.</summary>
    public float offensiveMultiplier = 1f;

    /// <summary>Multiplies all damage this vessel takes.</summary>
    public float defensiveMultiplier = 1f;

    /// <summary>Collision damage per unit of impact speed.</summary>
    public float terrainCollisionDamageMultiplier, vesselCollisionDamageMultilier;

    /// <summary>The intact hull's colliders; deactivated at the break-up.</summary>
    public SceneObject? masterCollidersHolder;

    public Collider[] vesselSubColliders = Array.Empty<Collider>();

    /// <summary>Shown once the hull has broken apart.</summary>
    public SceneObject? crashGroupHolder;

    /// <summary>The hull pieces: objects, transforms and box colliders, by index.</summary>
    public SceneObject[] crashSeperationGOs = Array.Empty<SceneObject>();
    public Transform[] crashSeperationTransforms = Array.Empty<Transform>();
    public BoxCollider[] crashSeperationColliders = Array.Empty<BoxCollider>();

    /// <summary>Where the death explosions go off.</summary>
    public Transform[] navalVesselExplosionPoints = Array.Empty<Transform>();

    // ---------------- break-up state ----------------

    internal Transform? crashPartsHolder;
    internal Rigidbody[] crashSeparationBodies = Array.Empty<Rigidbody>();
    internal Vector3[] crashPieceOffsets = Array.Empty<Vector3>();
    internal float[] crashPieceSinkRates = Array.Empty<float>();
    internal float[] crashPieceAngles = Array.Empty<float>();
    internal float[] crashPieceSinkAmounts = Array.Empty<float>();
    internal float[] crashPieceAirDrags = Array.Empty<float>();
    internal float[] crashPieceWaterDrags = Array.Empty<float>();
    internal int pieceLoopIndex;

    /// <summary>Game time of the break-up.</summary>
    internal float brokenApartTime;

    // ---------------- the one entry for damage ----------------

    /// <summary>
    /// Applies damage from a source at a point, pushing the hull along the direction (its length scales the push).
    /// True when the damage was taken.
    /// </summary>
    public bool NavalVesselMajorCrash(float damage, Transform? source, Vector3 hitPoint, Vector3 hitDirection)
    {
        if (source != null && lastDamageTakenFrom != null && source == lastDamageTakenFrom) return false;
        if (destroyed || isProp) return false;

        // Terrain and surface effects need no owner; anything else must belong to a vessel that is not a fishing boat.
        if (source != null && source.SceneObject.Layer != Layers.Terrain && source.SceneObject.Layer != Layers.SurfaceEffects)
        {
            NavalVesselControl? owner = source.SceneObject.GetComponent<NavalVesselControl>() ??
                                        source.Root.SceneObject.GetComponent<NavalVesselControl>();
            if (owner == null || owner.isFishingBoat) return false;
        }

        // Only the owner of a networked vessel applies damage to it.
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl is { isMine: false }) return false;

        lastDamageTakenFrom = source;
        lastDamageTime = Time.TimeSinceStart;
        float h = damage * 0.5f;
        currentHealth -= h * defensiveMultiplier;

        if (CombatServices.isMultiplayerGame) mpNavalVesselControl?.Cmd_UpdatePlayerVesselHealth(currentHealth);

        if (currentHealth < 0f && !deathHandled)
        {
            DestroyVessel();
        }
        else if (currentNavalVessel == this)
        {
            float share = health != 0f ? h / health : 0f;
            CombatServices.cameraControl?.DistanceExplosionShakeCam(share, 0.5f);
            thisRigidbody?.AddForceAtPosition(hitDirection * (share * 0.1f) * vesselMass, hitPoint);
        }
        return true;
    }

    /// <summary>The same call with a note that is not used.</summary>
    public bool NavalVesselMajorCrash(float damage, Transform? source, Vector3 hitPoint, Vector3 hitDirection, string note) =>
        NavalVesselMajorCrash(damage, source, hitPoint, hitDirection);

    /// <summary>
    /// The owner's health as the networked twin receives it. A value that is not a finite number, or above full
    /// health, is refused; below zero it is the owner's word that the vessel died.
    /// </summary>
    public void UpdateHealthFromMultiplayerVessel(float newHealth)
    {
        if (!float.IsFinite(newHealth) || newHealth > health)
        {
            Log.Warning($"{Name}: health {newHealth} from the network refused (full health {health})");
            return;
        }
        currentHealth = newHealth;
        if (currentHealth < 0f && !deathHandled) DestroyVessel();
    }

    /// <summary>Seconds since the hull broke apart, or −1 while it is whole.</summary>
    public float TimeSinceBrokenApart() => brokenApart ? Time.TimeSinceStart - brokenApartTime : -1f;

    // ---------------- collisions ----------------

    public override void OnCollisionEnter(Collision collision)
    {
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl is { isMine: false }) return;
        Transform root = thisTransform;
        foreach (ContactPoint contact in collision.Contacts)
        {
            if (destroyed) return;
            Collider? mine = contact.ThisCollider, theirs = contact.OtherCollider;
            if (mine == null || theirs == null) continue;
            Transform mineRoot = mine.Transform.Root, theirsRoot = theirs.Transform.Root;
            if (mineRoot == theirsRoot) continue;
            Vector3 relative = collision.RelativeVelocity;
            if (theirsRoot == root || mineRoot != root)
            {
                relative = -relative;
                (mine, theirs) = (theirs, mine);
            }
            float impact = Vec3.Project(relative, contact.Normal).Length();
            int layer = theirs.SceneObject.Layer;
            float damage;
            if (layer == Layers.Terrain)
            {
                if (currentNavalVessel != this && !isSinking) continue;
                damage = impact * terrainCollisionDamageMultiplier;
            }
            else if (layer == Layers.Vessels)
            {
                NavalVesselControl? other = theirs.Transform.Root.SceneObject.GetComponent<NavalVesselControl>();
                if (currentNavalVessel == this)
                {
                    float volume = Mathf.InverseLerp(15f, 30f, impact / GameGlobals.metresPerSecondPerKnot);
                    CombatServices.cameraControl?.PlayShipShipCollisionSound(volume, Rng.Range(0.7f, 1f), contact.Point);
                }
                // Two computer-controlled vessels bumping do each other no harm.
                if (currentNavalVessel != this && (other == null || currentNavalVessel != other)) return;
                bool mp = CombatServices.isMultiplayerGame;
                if (mp && Time.TimeSinceStart < lastCollisionTime + 0.5f) return;
                lastCollisionTime = Time.TimeSinceStart;
                damage = impact * vesselCollisionDamageMultilier * (mp ? 0.75f : 1f);
            }
            else
            {
                continue;
            }
            NavalVesselMajorCrash(damage, theirs.Transform, contact.Point, Vector3.Zero);
            return;
        }
    }

    // ---------------- destruction ----------------

    internal void DestroyVessel()
    {
        // The drawn path is dropped without touching the camera: an AI vessel's death must not reset the player's view.
        destroyed = true;
        brokenApart = false;
        deathHandled = true;
        userProvidedPathFlag = false;
        userProvidedPath.Clear();

        // Explosions on every point, one of them followed by the break-up.
        int count = navalVesselExplosionPoints.Length;
        if (count > 0)
        {
            int k = Rng.Range(0, count);
            bool instant = isFishingBoat || skipTimedCollisions;
            for (int i = 0; i < count; i++)
            {
                float delay;
                if (i == k)
                {
                    delay = instant ? 0f : Rng.Range(2.1f, 3f);
                    float breakDelay = instant ? 0f : delay + Rng.Range(1f, 1.5f);
                    Invoke(BreakApart, breakDelay);
                }
                else
                {
                    delay = skipTimedCollisions ? 0f : Rng.Range(0f, 2f);
                }
                Vector3 local = i < explosionPointOffsets.Length ? explosionPointOffsets[i] : navalVesselExplosionPoints[i]?.LocalPosition ?? Vector3.Zero;
                SpawnExplosionEffect(local, delay);
            }
        }

        IGameManager? gm = CombatServices.gameManager;
        if (currentNavalVessel == this)
        {
            CombatServices.cameraControl?.DistanceExplosionShakeCam(1f, 0.75f);
            gm?.PlayerCurrentVesselDestoryed();
        }

        activeNavalVeseels?.Remove(this);
        if (gm != null)
        {
            gm.RemoveNavalVesselBlip(navalVesselBlip);
            gm.RemoveNavalVesselButton(navalVesselButton);
            gm.RemoveNavalVesselReticle(navalVesselReticle);
        }

        // Multiplayer: free the distance indicator and report the kill.
        if (!CombatServices.isMultiplayerGame) return;
        gm?.RemoveNavalVesselMPDistIndicator(navalVesselMPDistIndicator);
        if (mpNavalVesselControl is not { isMine: true } || lastDamageTakenFrom == null) return;
        byte[] record = BuildKillRecord(lastDamageTakenFrom, mpNavalVesselControl.ownerActorNumber, out int killer);
        CombatServices.multiplayer?.BroadcastEvent(KillEventCode, record);
        gm?.MultiplayerKillEvent(record);
        if (killer >= 0) CombatServices.multiplayer?.RaisePlayerScore(killer);
    }

    /// <summary>
    /// [killer, victim, weapon]: the owner of the vessel that launched the killing torpedo, shell or depth charge
    /// (255 for anything else) and the weapon 0, 1 or 2 (2 as well when there is no killer).
    /// </summary>
    internal static byte[] BuildKillRecord(Transform source, int victimActor, out int killerActor)
    {
        killerActor = -1;
        byte weapon = 2;
        NavalWeapon? w = source.SceneObject.GetComponent<NavalWeapon>();
        if (w != null && w.weaponKind != WeaponKind.NavalMine)
        {
            IMPNavalVesselControl? launcherTwin = w.launcher?.mpNavalVesselControl;
            if (launcherTwin != null)
            {
                killerActor = launcherTwin.ownerActorNumber;
                weapon = (byte)w.weaponKind;
            }
        }
        byte killerByte = killerActor >= 0 ? (byte)killerActor : RoomVocabulary.NoKiller;
        if (killerActor < 0) weapon = 2;
        return new[] { killerByte, (byte)victimActor, weapon };
    }

    /// <summary>One explosion of the death sequence at a local point of the hull.</summary>
    internal void SpawnExplosionEffect(Vector3 localPoint, float delay)
    {
        ICameraControl? cam = CombatServices.cameraControl;
        bool show = !(localPoint.Y < -1f && surfaceVisibility < 0.05f);
        CombatServices.explosionEffects?.SpawnVesselExplosion(this, localPoint, show, cam?.isAboveWater ?? true, delay, 15f);
    }

    /// <summary>Splits the hull into free pieces; run as a delayed call after the death explosions.</summary>
    public void BreakApart()
    {
        if (brokenApart) return;
        UpdateMovingVesselParts();
        brokenApart = true;
        brokenApartTime = Time.TimeSinceStart;

        float m = thisRigidbody?.Mass ?? vesselMass;
        int n = crashSeperationTransforms.Length;
        crashSeparationBodies = new Rigidbody[n];
        crashPieceWaterDrags = new float[n];
        crashPieceAirDrags = new float[n];
        if (crashPieceOffsets.Length != n) crashPieceOffsets = new Vector3[n];
        if (crashPieceAngles.Length != n) crashPieceAngles = new float[n];
        if (crashPieceSinkAmounts.Length != n) crashPieceSinkAmounts = new float[n];
        if (crashPieceSinkRates.Length != n) crashPieceSinkRates = new float[n];

        if (thisRigidbody != null) thisRigidbody.IsKinematic = true;
        masterCollidersHolder?.SetActive(false);

        float now = Time.TimeSinceStart;
        for (int i = 0; i < n; i++)
        {
            Transform piece = crashSeperationTransforms[i];
            if (piece == null) continue;
            // The piece's box goes on before its body exists, so the body takes its inertia from the box.
            if (i < crashSeperationColliders.Length && crashSeperationColliders[i] != null) crashSeperationColliders[i].Enabled = true;
            if (crashPartsHolder != null) piece.SetParent(crashPartsHolder, true);
            else piece.SetParent(null, true);
            var body = piece.SceneObject.AddComponent<Rigidbody>();
            body.Mass = n > 0 ? m / n : m;
            body.UseGravity = false;
            crashPieceWaterDrags[i] = Rng.Range(0.4f, 0.6f);
            crashPieceAirDrags[i] = Rng.Range(0.05f, 0.1f);
            body.Drag = crashPieceAirDrags[i];
            body.AngularDrag = 0.05f;
            body.IsKinematic = false;
            crashPieceOffsets[i] = piece.Position;
            crashPieceAngles[i] = now;
            crashPieceSinkAmounts[i] = 0f;
            body.AddTorque(Rng.OnUnitSphere * maxYawTorque * 0.1f, ForceMode.Impulse);
            crashSeparationBodies[i] = body;
        }
    }
}
