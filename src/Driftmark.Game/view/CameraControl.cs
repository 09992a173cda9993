using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// The battle camera: a chase camera behind the player's current vessel that the player turns and tilts by dragging,
/// and the scope at the vessel's scope mount with three zoom levels. Once a frame, after every other update, it places
/// the rig, keeps the lens clear of the water surface, the sea bed and hulls, and shakes it after explosions. It also
/// owns the camera's touch handling and the scene resources the vessels, weapons and battle screen share (particle
/// systems, aim-path lines, outline materials, colour grading looks, explosion sounds). The rest lives in the partial
/// files beside this one: placement, collision, scope, touch, shared resources, the water side and the rig's set-up.
/// </summary>
[ExecutionOrder(500)]
public sealed partial class CameraControl : Component, ICameraControl
{
    /// <summary>The camera of the running battle; the one created last wins. Held in <see cref="CombatServices.cameraControl"/>.</summary>
    public static CameraControl? control
    {
        get => CombatServices.cameraControl as CameraControl;
        set => CombatServices.cameraControl = value;
    }

    // ---------------- scene references ----------------

    /// <summary>Root of the rig; the placement moves and turns it.</summary>
    public Transform cameraTransform { get; set; } = null!;

    /// <summary>Child of the root whose local position carries the shake.</summary>
    public Transform? cameraShakeTransform;

    /// <summary>Child whose local position keeps the lens off the water surface.</summary>
    public Transform? HeightCamTransform;

    /// <summary>The rendering camera; the camera counts as enabled while this component is.</summary>
    public Camera? thisCamera { get; set; }

    /// <summary>Follows the target's position and holds the heading yaw is measured from.</summary>
    public Transform? dummyTargetTransform;

    /// <summary>Kept under the camera at the surface.</summary>
    public Transform? cameraBoundsHolder;

    /// <summary>Follows the shaken camera while a shake runs.</summary>
    public Transform? lowQualityFogHolder;

    /// <summary>Wet-lens overlay shown after surfacing; its material's "_Cutout" fades it.</summary>
    public MeshRenderer? surfacedWetScreenEffect;

    /// <summary>Blur shown during a zoom transition.</summary>
    public BlurEffect? zoomingBlur;

    // ---------------- tuning (set with the rig) ----------------

    /// <summary>Yaw follow rate per second.</summary>
    public float rotationDamping;

    /// <summary>Height follow rate per second.</summary>
    public float heightDamping;

    /// <summary>Length of the collision probes.</summary>
    public float cameraCollisionCheckDistance;

    /// <summary>Scales the shakes of distant explosions.</summary>
    public float shakeMultiplier;

    /// <summary>What the camera must not enter.</summary>
    public int cameraCollisionLayers;

    /// <summary>Seconds of a zoom transition.</summary>
    public float zoomTime;

    /// <summary>Peak blur during a zoom transition.</summary>
    public float zoomBlurSize;

    public float wetLensEffectDuration = 4f;

    // ---------------- rig state ----------------

    internal Transform? targetTransform;
    internal Transform? scopeMountTransform;

    /// <summary>Signed offset along the yaw-turned forward axis; negative is behind the pivot.</summary>
    internal float cameraDistance = 10f;

    internal float cameraHeight = 2f;
    internal float lookHeight = 3f;

    /// <summary>Bound of the vertical offsets: world units in the chase view, the tilt's normaliser in the scope.</summary>
    internal float maxPitch;

    internal float yawAngle, yawSwipeAngle, pitchAngle, pitchSwipeAngle;
    internal Vector3 desiredCameraPosition;

    /// <summary>External clamp of the chase height; (−1000, 1000) means none.</summary>
    internal float heightClampMin = NoClampMin, heightClampMax = NoClampMax;

    internal const float NoClampMin = -1000f, NoClampMax = 1000f;

    /// <summary>(field of view, near clip, far clip) of the chase view.</summary>
    internal Vector3 defaultLens;

    internal int zoomLevel, previousZoomLevel;
    internal bool zoomChanging;
    internal float zoomStartTime;
    internal bool shakeActive;
    internal float shakeStartTime, shakeAmount, shakeDuration;

    /// <summary>Unscaled time the camera last surfaced; the wet lens fades from it.</summary>
    internal float surfacedTime;

    /// <summary>The next environment update switches even without a crossing.</summary>
    internal bool forceEnvironmentUpdate = true;

    /// <summary>The next environment switch re-applies the torpedo path's style.</summary>
    internal bool refreshTorpedoPathStyle = true;

    // ---------------- state others read ----------------

    /// <summary>The scope view is on.</summary>
    public bool scopeOn;

    /// <summary>The scope's current tilt in degrees (−15..15); reticles are placed by it.</summary>
    public float camScopeAngleFactor;

    /// <summary>Name of the wet-lens material's fade property.</summary>
    public const string CutoutProperty = "_Cutout";

    /// <summary>The battle screen, when the scene has one that offers the view's handlers.</summary>
    internal static IBattleScreen? BattleScreen => CombatServices.gameManager as IBattleScreen;

    private bool _lensWarningLogged;

    // ---------------- lifecycle ----------------

    public override void Awake()
    {
        control = this;
        cameraTransform ??= Transform;
        thisCamera ??= GetComponentInChildren<Camera>(includeInactive: true);
        if (thisCamera != null) defaultLens = new Vector3(thisCamera.FieldOfView, thisCamera.NearClipPlane, thisCamera.FarClipPlane);
        heightClampMin = NoClampMin;
        heightClampMax = NoClampMax;
        WaterSetUp();
        touchBeganRecords = new List<Vector4>();
        tapRecords = new List<Vector4>();
    }

    public override void Start()
    {
        forceEnvironmentUpdate = true;
        UpdateWaterEnvironment();
    }

    public override void OnDestroy()
    {
        if (control == this) control = null;
    }

    /// <summary>Touch input, the water's per-frame steps and the zoom transition.</summary>
    public override void Update()
    {
        HandleTouchInput();
        EngineWaterFallback();
        ZoomTransitionStep();
        UpdateSonarPingRing();
        UpdateDetectionRing();
    }

    /// <summary>Places the rig once every other update of the frame has run.</summary>
    public override void LateUpdate() => PlaceCamera();

    /// <summary>The camera counts as enabled while its rendering camera is.</summary>
    internal bool CameraEnabled => thisCamera is { Enabled: true };

    // ---------------- binding to a vessel ----------------

    /// <summary>Binds the rig to a vessel: its framing values, the vessel's transform and its scope mount.</summary>
    public void UpdateCameraParameters(float distance, float height, float lookHeight, float maxPitch, Transform? target, Transform? scopeMount)
    {
        if (target == null) return;
        cameraDistance = distance;
        cameraHeight = height;
        this.lookHeight = lookHeight;
        this.maxPitch = maxPitch;
        targetTransform = target;
        if (dummyTargetTransform != null) dummyTargetTransform.Rotation = LevelHeading(target, dummyTargetTransform.Rotation);
        scopeMountTransform = scopeMount;
        if (HeightCamTransform != null) HeightCamTransform.LocalPosition = Vector3.Zero;
        // The first frame starts behind the target in world axes; the placement takes over from there.
        cameraTransform.Position = target.Position + new Vector3(0f, height, distance);
        Vector3 forward = target.Forward;
        if (forward.LengthSquared() > 1e-12f) cameraTransform.Rotation = Quat.LookRotation(forward, Vec3.Up);
    }

    /// <summary>Places the camera behind the newly linked vessel, looking at it, with the drag offsets cleared.</summary>
    public void ResetCameraPostVesselChange()
    {
        bool wasAboveWater = isAboveWater;
        float height = cameraHeight;
        yawAngle = yawSwipeAngle = pitchAngle = pitchSwipeAngle = 0f;
        forceEnvironmentUpdate = true;
        refreshTorpedoPathStyle = true;
        if (targetTransform == null) return;

        float pivotHeight = targetTransform.Position.Y;
        Quaternion r = targetTransform.Rotation;
        Vector3 pivot = targetTransform.Position;
        bool broken = BrokenApartPivot(out Vector3 centre);
        if (broken)
        {
            pivot = centre;
            pivotHeight = centre.Y;
        }
        Vector3 p = pivot + Vector3.Transform(Vec3.Forward, r) * cameraDistance;
        // The reset lowers the camera by a third under water, as the frame's placement does (which uses 0.666).
        p.Y = height * (wasAboveWater ? 1f : 0.66f) + pivotHeight;
        cameraTransform.Position = p;
        float lift = SafeClamp(lookHeight - pitchAngle - pitchSwipeAngle, -maxPitch, maxPitch);
        LookFrom(cameraTransform, (broken ? centre : targetTransform.Position) + Vec3.Up * lift);
    }

    /// <summary>Clears the drag offsets and turns the reference heading to the target's level heading.</summary>
    public void ResetCamera()
    {
        yawAngle = yawSwipeAngle = pitchAngle = pitchSwipeAngle = 0f;
        if (targetTransform != null && dummyTargetTransform != null)
            dummyTargetTransform.Rotation = LevelHeading(targetTransform, dummyTargetTransform.Rotation);
    }

    /// <summary>
    /// The pivot of a broken-apart current vessel: the mean of its crash pieces. A hull without pieces keeps its own
    /// position (the mean of no pieces is not a place).
    /// </summary>
    internal bool BrokenApartPivot(out Vector3 centre)
    {
        centre = Vector3.Zero;
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || !v.brokenApart) return false;
        int n = 0;
        foreach (Transform? piece in v.crashSeperationTransforms)
        {
            if (piece == null) continue;
            centre += piece.Position;
            n++;
        }
        centre = n > 0 ? centre / n : v.thisTransform.Position;
        return true;
    }

    // ---------------- small operations ----------------

    /// <summary>Shakes the camera for an explosion at a distance, scaled by the rig's multiplier.</summary>
    public void DistanceExplosionShakeCam(float amount, float duration) => StartShake(amount * shakeMultiplier, duration);

    /// <summary>Starts a shake (a new one replaces a running one); none while scoping or with the camera off.</summary>
    public void StartShake(float amount, float duration)
    {
        if (scopeOn || !CameraEnabled) return;
        // A shake of no length or a strength that is not a number would put the lens nowhere.
        if (!float.IsFinite(amount) || !float.IsFinite(duration) || !(duration > 0f)) return;
        shakeStartTime = Time.UnscaledTime;
        shakeActive = true;
        shakeAmount = amount;
        shakeDuration = duration;
    }

    /// <summary>Narrows the chase camera's height range; it never widens again.</summary>
    public void ExternalHeightClamp(float min, float max)
    {
        heightClampMin = MathF.Max(min, heightClampMin);
        heightClampMax = MathF.Min(max, heightClampMax);
    }

    /// <summary>Field of view, near and far clip planes from a lens (x, y, z); a lens that is not usable is refused.</summary>
    public void SetCameraLens(Vector3 lens)
    {
        if (thisCamera == null) return;
        if (!Vec3.IsFinite(lens) || !(lens.X > 0f) || !(lens.Y > 0f) || !(lens.Z > lens.Y))
        {
            if (!_lensWarningLogged) Log.Warning($"Camera lens {lens} refused: it needs a field of view, and a near plane in front of the far one");
            _lensWarningLogged = true;
            return;
        }
        thisCamera.FieldOfView = lens.X;
        thisCamera.NearClipPlane = lens.Y;
        thisCamera.FarClipPlane = lens.Z;
    }

    /// <summary>Keeps the bounds holder at the surface under the camera.</summary>
    public void UpdateCamersBounds()
    {
        if (cameraBoundsHolder == null) return;
        Vector3 c = cameraTransform.Position;
        cameraBoundsHolder.SetPositionAndRotation(new Vector3(c.X, 0f, c.Z), Quaternion.Identity);
    }

    public float GetCameraZOffset() => cameraDistance;

    public void ToggleCameraState(bool on)
    {
        if (thisCamera != null) thisCamera.Enabled = on;
    }

    public static Vector3 GetHorizontalVector(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>An angle folded into −180..180 (180 and −180 stay as they are).</summary>
    public static float TreatEulerAngle(float a)
    {
        if (!float.IsFinite(a)) return 0f;
        while (true)
        {
            if (MathF.Abs(a) > 360f) a = MathF.Sign(a) * (MathF.Abs(a) % 360f);
            if (a > 180f) a -= 360f;
            else if (a < -180f) a += 360f;
            else return a;
        }
    }

    /// <summary>
    /// A clamp that does not fail when its bounds cross: an empty range (min above max) gives the middle of the two,
    /// so crossed external height clamps or a negative bound hold the value still instead of raising an error.
    /// </summary>
    internal static float SafeClamp(float value, float min, float max) =>
        min <= max ? Mathf.Clamp(value, min, max) : (min + max) * 0.5f;

    /// <summary>Looking along a transform's forward on the level, with world up; the fallback when it points straight up or down.</summary>
    private static Quaternion LevelHeading(Transform target, Quaternion fallback)
    {
        Vector3 f = Vec3.Flat(target.Forward);
        return f.LengthSquared() > 1e-12f ? Quat.LookRotation(Vector3.Normalize(f), Vec3.Up) : fallback;
    }

    /// <summary>Turns a transform to look at a point with world up; nothing when it stands on the point.</summary>
    internal static void LookFrom(Transform t, Vector3 point)
    {
        Vector3 d = point - t.Position;
        if (d.LengthSquared() > 1e-10f && Vec3.IsFinite(d)) t.LookAt(point, Vec3.Up);
    }
}
