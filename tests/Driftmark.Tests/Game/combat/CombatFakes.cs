/*
 * Stands in for the battle screen, network, explosion effects and camera that vessels talk to, so
 * combat tests can run without them. Most of the fakes append what they are asked to do to public
 * lists, which a test reads after stepping frames, and expose plain settable values that the
 * vessels read as input. InertWeapon is a real weapon component whose overrides only count their
 * calls. Nothing here clears a list, so entries build up for as long as a fake is in use.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>A battle screen that records what the vessels asked of it.</summary>
public sealed class RecordingGameManager : IGameManager
{
    /// <summary>
    /// One log in call order, with the vessel's name after the verb where the call carries a
    /// vessel, as in "Blip Second". Tests match these strings exactly, so changing a prefix breaks
    /// them.
    /// </summary>
    public readonly List<string> calls = new();
    public GameplaySettings? gamePlaySettings { get; set; } = new();
    public IInputSlider? enginePowerSlider { get; set; } = new FakeSlider();
    public IInputSlider? ballastTanksSlider { get; set; } = new FakeSlider();
    public SceneObject? scopingPanelGO { get; set; }
    public SceneObject? mapScreenGO { get; set; }
    public float yaw { get; set; }
    public float pitch { get; set; }

    public void GetYawAndPitchInput(out float y, out float p) { y = yaw; p = pitch; }
    /// <summary>
    /// Derived from the values themselves: a test that sets yaw or pitch to anything but zero also
    /// counts as touching the controls.
    /// </summary>
    public bool AreYawAndPitchControlsTouched() => yaw != 0f || pitch != 0f;
    public void CameraResetButtonClicked() => calls.Add("CameraReset");
    public void CreateNavalVesselBlip(NavalVesselControl vessel) => calls.Add("Blip " + vessel.Name);
    public void CreateNavalVesselButton(NavalVesselControl vessel) => calls.Add("Button " + vessel.Name);
    public void CreateNavalVesselReticle(NavalVesselControl vessel) => calls.Add("Reticle " + vessel.Name);
    public void CreateNavalVesselMPDistIndicator(NavalVesselControl vessel) => calls.Add("Indicator " + vessel.Name);
    public void RemoveNavalVesselBlip(INavalVesselBlip? blip) => calls.Add("RemoveBlip");
    public void RemoveNavalVesselButton(INavalVesselButton? button) => calls.Add("RemoveButton");
    public void RemoveNavalVesselReticle(INavalVesselReticle? reticle) => calls.Add("RemoveReticle");
    public void RemoveNavalVesselMPDistIndicator(INavalVesselMPDistIndicator? indicator) => calls.Add("RemoveIndicator");
    public void AddToAllNavalVessels(NavalVesselControl vessel) => calls.Add("All " + vessel.Name);
    public void RefreshNavalVesselReticleAndBlipColors() => calls.Add("Recolour");
    public void UpdateUIElementsAsPerVessel(NavalVesselControl vessel) => calls.Add("Hud " + vessel.Name);
    /// <summary>
    /// Leaves no entry in the log, so a test can't look for this call there.
    /// </summary>
    public void UpdatePeriscopeButton(bool enabled) { }
    /// <summary>Run when the player's vessel is reported destroyed, for tests that need something to happen then.</summary>
    public Action? onCurrentDestroyed;

    public void PlayerCurrentVesselDestoryed()
    {
        // Logged before the callback runs, so code inside onCurrentDestroyed already finds the
        // entry.
        calls.Add("CurrentDestroyed");
        onCurrentDestroyed?.Invoke();
    }
    public readonly List<byte[]> kills = new();
    /// <summary>
    /// Keeps the array it was handed and makes no copy, so a later change to that array would show
    /// in the list.
    /// </summary>
    public void MultiplayerKillEvent(byte[] killRecord) => kills.Add(killRecord);

    /// <summary>Torpedoes given a warning, and the reticle pool it takes them from when one exists.</summary>
    public readonly List<Torpedo> warned = new();
    public void CreateTorpedoWarningReticle(Torpedo torpedo)
    {
        // Recorded ahead of the early returns, so the warning is listed even when there is no pool
        // or no reticle to spawn.
        warned.Add(torpedo);
        if (!Pools.Exists(WeaponPools.TorpedoReticlePool)) return;
        TorpedoWarning? reticle = Pools.Spawn(WeaponPools.TorpedoReticlePool, Vector3.Zero)?.GetComponent<TorpedoWarning>();
        if (reticle == null) return;
        // The link is made in both directions: the reticle knows its torpedo and the torpedo its
        // reticle.
        reticle.linkedTorpedo = torpedo;
        torpedo.torpedoWarningReticle = reticle;
    }

    public Vector3 deckGunPathTarget { get; set; }
    public Vector3 GetDeckGunPathTarget() => deckGunPathTarget;
}

internal sealed class FakeSlider : IInputSlider
{
    public float value;
    /// <summary>
    /// Starts at −1, below the slider's 0 to 1 range, so a test can tell that SetValue has not been
    /// called yet.
    /// </summary>
    public float animatedTo = -1f;
    public bool isBeingTouched { get; set; }
    public float GetValue() => value;
    /// <summary>
    /// There is no animation: the value jumps to the target at once and the target is kept.
    /// SetValueInstant leaves animatedTo alone, which lets a test tell which of the two the vessel
    /// used.
    /// </summary>
    public void SetValue(float v) { animatedTo = v; value = v; }
    public void SetValueInstant(float v) => value = v;
}

/// <summary>A networked twin whose owner and team the test chooses.</summary>
internal sealed class FakeTwin(bool mine, int actor, int team = 0) : IMPNavalVesselControl
{
    public readonly List<float> sentHealth = new();
    /// <summary>
    /// Ownership can change during a test, while the actor number and team stay as constructed.
    /// </summary>
    public bool isMine { get; set; } = mine;
    public int ownerActorNumber { get; } = actor;
    public int ownerTeam { get; } = team;
    public float playerEngineInput { get; set; }
    public float playerBouyancyInput { get; set; }
    public float playerPitchInput { get; set; }
    public float playerYawInput { get; set; }
    public bool goingFwd { get; set; }
    public Vector3 playerLookDirection { get; set; }
    /// <summary>
    /// Only recorded; the health is not passed on to any vessel.
    /// </summary>
    public void Cmd_UpdatePlayerVesselHealth(float health) => sentHealth.Add(health);
    /// <summary>
    /// Holds just the kind of weapon, in order of launch. Positions, headings and target points are
    /// dropped.
    /// </summary>
    public readonly List<string> sent = new();
    public void Cmd_LaunchTorpedoAtPosition(bool bowTube, Vector3 position, Quaternion rotation, Vector3 heading, float runningDepth) => sent.Add("Torpedo");
    public void Cmd_LaunchDepthChargeAtPoint(Vector3 position, Quaternion rotation, Vector3 velocity) => sent.Add("DepthCharge");
    public void Cmd_FireDeckGunAtTargetPosition(Vector3 muzzle, Vector3 barrel, Vector3 targetPoint) => sent.Add("DeckGun");
}

internal sealed class FakeMultiplayer : IMultiplayerServices
{
    public int localTeam { get; set; }
    /// <summary>
    /// The payload is the caller's own array, not a copy, paired with its event code.
    /// </summary>
    public readonly List<(byte Code, byte[] Payload)> events = new();
    public readonly List<int> scored = new();
    public int GetLocalPlayerTeam() => localTeam;
    public void BroadcastEvent(byte eventCode, byte[] payload) => events.Add((eventCode, payload));
    public void RaisePlayerScore(int actorNumber) => scored.Add(actorNumber);
}

internal sealed class RecordingExplosions : IVesselExplosionEffects
{
    public readonly List<(Vector3 Point, bool Show, float Delay)> spawned = new();

    /// <summary>
    /// Keeps the local point, the show flag and the play delay; the vessel, the water side and the
    /// despawn delay are discarded.
    /// </summary>
    public void SpawnVesselExplosion(NavalVesselControl vessel, Vector3 localPoint, bool showVesselExplosion, bool cameraAboveWater,
        float playDelay, float despawnDelay) => spawned.Add((localPoint, showVesselExplosion, playDelay));
}

/// <summary>A weapon of a chosen kind that does nothing on its own; tests place it and call the damage themselves.</summary>
internal sealed class InertWeapon : NavalWeapon
{
    /// <summary>
    /// Make assigns this after AddComponent returns, so anything that reads weaponKind while the
    /// component is being added sees Torpedo.
    /// </summary>
    public WeaponKind kind = WeaponKind.Torpedo;
    public override WeaponKind weaponKind => kind;
    public int moves, hitTests, explosions;
    public float lastStep;
    /// <summary>
    /// Counts the call and keeps the step, but leaves the transform where it is, so the weapon
    /// stays where the test placed it.
    /// </summary>
    protected override void Move(float dt) { moves++; lastStep = dt; }
    protected override void TestHits() => hitTests++;
    protected override void OnExplode() => explosions++;

    public static InertWeapon Make(WeaponKind kind, Vector3 position, NavalVesselControl? launcher = null, int layer = 0)
    {
        var o = new SceneObject(kind.ToString()) { Layer = layer };
        // The object is placed before the component is added, so the weapon is already in position
        // when it comes into being. The kind and launcher follow afterwards.
        o.Transform.Position = position;
        var w = o.AddComponent<InertWeapon>();
        w.kind = kind;
        w.launcher = launcher;
        return w;
    }
}

/// <summary>A battle camera that stays where the test puts it.</summary>
internal sealed class FakeCamera : ICameraControl
{
    /// <summary>
    /// A real scene object backs the transform, so a test moves the camera by setting its Position.
    /// </summary>
    public FakeCamera() => cameraTransform = new SceneObject("Fake camera").Transform;
    public Transform cameraTransform { get; }
    public Driftmark.Engine.Rendering.Camera? thisCamera => null;
    public bool isAboveWater { get; set; } = true;
    /// <summary>
    /// The names tell the two outlines apart when a test checks which one was applied.
    /// </summary>
    public Driftmark.Engine.Rendering.Material? submarineFriendlyOutline { get; } = new() { Name = "Friendly" };
    public Driftmark.Engine.Rendering.Material? submarineEnemyOutline { get; } = new() { Name = "Enemy" };
    public Transform? vesselCrashPartsHolder { get; set; }
    public Transform? VesselPartsHolder { get; set; }
    /// <summary>
    /// The particle systems without a setter are null for good; those with one are null until a
    /// test supplies them.
    /// </summary>
    public Driftmark.Engine.Rendering.ParticleSystem? underWaterVesselBodyBubbleParticleSystem => null;
    public Driftmark.Engine.Rendering.ParticleSystem? underWaterPropellerParticleSystem => null;
    public Driftmark.Engine.Rendering.ParticleSystem? postCrashBubbleParticleSystem => null;
    public Driftmark.Engine.Rendering.ParticleSystem? shipSmokeParticleSystem => null;
    public Driftmark.Engine.Rendering.ParticleSystem? foamParticleSystemAboveWater => null;
    public Driftmark.Engine.Rendering.ParticleSystem? splashParticleSystemAboveWater => null;
    public Driftmark.Engine.Rendering.ParticleSystem? foamParticleSystemBelowWater => null;
    public Driftmark.Engine.Rendering.ParticleSystem? splashParticleSystemBelowWater => null;
    public Driftmark.Engine.Rendering.ParticleSystem? deckGunSmokeTrailParticleSystem { get; set; }
    public Driftmark.Engine.Rendering.ParticleSystem? depthChargeBubblesSmokeTrailParticleSystem { get; set; }
    public Driftmark.Engine.Rendering.ParticleSystem? torpedoBubblesParticleSystem { get; set; }
    public Driftmark.Engine.Rendering.ParticleSystem? torpedoSurfaceFoamParticleSystem { get; set; }
    public Driftmark.Engine.Rendering.ParticleSystem? torpedoSurfaceSplashParticleSystem { get; set; }
    public Driftmark.Engine.Audio.AudioClip? explosionClip { get; set; }
    public Driftmark.Engine.Audio.AudioClip? GetAppropriateExplosionAudioClip() => explosionClip;
    public readonly List<(float Strength, float Duration)> shakes = new();
    public Transform? framed;
    /// <summary>
    /// Only the framed target is kept; the four numbers and the scope transform are ignored.
    /// </summary>
    public void UpdateCameraParameters(float a, float b, float c, float d, Transform? target, Transform? scope) => framed = target;
    public void ResetCameraPostVesselChange() { }
    /// <summary>
    /// Hands the index back unchanged, so scoping never alters the detail level chosen from
    /// distance.
    /// </summary>
    public int GetVesselLODValueIfScoping(NavalVesselControl vessel, int lodIndex) => lodIndex;
    public void DistanceExplosionShakeCam(float strength, float duration) => shakes.Add((strength, duration));
    public void PlayShipShipCollisionSound(float volume, float pitch, Vector3 point) { }
}
