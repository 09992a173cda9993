/*
 * Sets up a sea, a camera, a circling target and a small UI, then shows one vessel at the origin
 * for inspection. Build creates the scenery and hands the target, labels and slider to the viewer
 * on the camera's object before asking it to show the first class. The viewer spawns a full
 * vessel, switches its control off and passes its moving parts to a check script that works them
 * instead. Each frame the viewer reads the class keys, passes the slider's value to the check
 * script, moves the target and places the camera from a yaw, a pitch and a distance.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// A scene for looking at one vessel class's model up close: the model with its check script, a buoy its guns train
/// on, and the detail-level slider. N and P pick the next or previous class; dragging turns the view and the wheel
/// zooms. The arrow keys, Space and Left Control work the rudders, planes and propellers; Q opens the next door.
/// </summary>
public static class VesselModelTestScene
{
    public const string Name = "VesselModelTest";

    /// <summary>
    /// Puts the default class back on an engine reset, so a choice made for one run does not carry
    /// into the next.
    /// </summary>
    static VesselModelTestScene() => EngineResets.Register(_ => firstClass = VesselClass.TenchClass);

    /// <summary>The class shown first; the host's --vessel flag sets it.</summary>
    public static VesselClass firstClass = VesselClass.TenchClass;

    /// <summary>Where the slider starts, so a screenshot can show any detail level.</summary>
    public static readonly float firstLodDistance = 100f;

    public static void Build(Scene scene)
    {
        BattleScope.Create();
        new SceneObject("SqrtHelper").AddComponent<SqrtHelper>();
        SeaEnvironment.Build(fogStart: 400f, fogEnd: 2500f, seaSize: 1500f);

        var cam = new SceneObject("Model Camera") { Tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.3f;
        // The far plane lies beyond the fog's end at 2500, so distant sea has faded out before it
        // is clipped.
        camera.FarClipPlane = 4000f;
        camera.BackgroundColor = SeaEnvironment.Horizon;
        var viewer = cam.AddComponent<VesselModelViewer>();

        var buoy = new SceneObject("Target");
        buoy.AddComponent<MeshRenderer>().Mesh = MeshKit.Sphere(1.5f, 12, new Color(0.95f, 0.45f, 0.1f));
        viewer.target = buoy.Transform;

        UiRoot ui = UiRoot.Create("Model UI");
        float left = -UiRoot.VirtualSize.X * 0.5f;
        viewer.title = Ui.Label(ui.Transform, "Class", "", 28, new Vector2(left + 30f, 320f), Color.White, UiPivot.Left, bold: true);
        Ui.Label(ui.Transform, "Keys", "N / P: class   Drag: turn   Wheel: zoom   Arrows, Space, Ctrl: parts   Q: next door", 16,
            new Vector2(left + 30f, -330f), new Color(1f, 1f, 1f, 0.85f), UiPivot.Left);
        viewer.distanceLabel = Ui.Label(ui.Transform, "Distance", "", 18, new Vector2(left + 30f, 230f), Color.White, UiPivot.Left);
        UiSprite track = Ui.Sprite(ui.Transform, "Detail Track", StandardSprites.BarBackground, 300, 22, new Vector2(left + 180f, 270f), type: UiSpriteType.Sliced);
        // Makes the track count as UI under the pointer, so dragging the slider does not also turn
        // the view.
        track.AddComponent<UiCollider>();
        UiSprite fill = Ui.Sprite(track.Transform, "Detail Fill", StandardSprites.BarFill, 300, 22, Vector2.Zero, depth: 1, color: new Color(0.35f, 0.7f, 0.95f));
        UiSprite knob = Ui.Sprite(track.Transform, "Detail Knob", StandardSprites.Knob, 30, 30, Vector2.Zero, depth: 2);
        var slider = track.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Background = track;
        slider.Thumb = knob.Transform;
        // The slider's 0 to 1 stands for a distance of 0 to 1000, so 100 starts it at 0.1. The
        // viewer multiplies by the same 1000 when it reads the value; change both together.
        slider.Value = Math.Clamp(firstLodDistance / 1000f, 0f, 1f);
        viewer.slider = slider;
        // Comes last because the viewer hands its target to the check script only while showing a
        // class, and writes the title then. Called earlier, the first model would have no target
        // and no title.
        viewer.Show(firstClass);
    }
}

/// <summary>The model of the scene: builds the class's vessel as a still model with its check script and frames it.</summary>
public sealed class VesselModelViewer : Component
{
    public Transform? target;
    public UiLabel? title, distanceLabel;
    public UiSlider? slider;

    private SceneObject? _model;
    private NavalVesselCheckScript? _check;
    /// <summary>
    /// Angles are in degrees. Showing a class replaces the distance and length but keeps the
    /// angles, so successive classes are seen from the same side.
    /// </summary>
    private float _yaw = 35f, _pitch = 14f, _distance = 100f, _length = 60f;

    public VesselClass Current { get; private set; }
    public NavalVesselCheckScript? Check => _check;

    /// <summary>
    /// A class missing from the catalogue leaves the present model, title and current class
    /// untouched, since the check comes before the old model is destroyed.
    /// </summary>
    public void Show(VesselClass vesselClass)
    {
        VesselClassInfo? info = VesselClassCatalog.Get(vesselClass);
        if (info == null) return;
        if (_model != null) SceneObject.Destroy(_model);
        NavalVesselControl v = VesselTemplates.Spawn(info, Vector3.Zero, Quaternion.Identity, Allegiance.PlayerAllegiance);
        // A model, not a vessel: nothing simulates it and its body stays put.
        v.Enabled = false;
        if (v.thisRigidbody != null) v.thisRigidbody.IsKinematic = true;
        // A submarine is placed at its surfaced depth; other vessels sit at height zero.
        v.thisTransform.Position = new Vector3(0f, v.vesselType == VesselType.Submarine ? v.surfacedDepth : 0f, 0f);
        _model = v.SceneObject;
        _check = _model.AddComponent<NavalVesselCheckScript>();
        Wire(_check, v);
        Current = vesselClass;
        _length = info.hull.lengthMetres;
        // Scales the view to the hull: a 100 metre vessel is seen from 130.
        _distance = _length * 1.3f;
        if (title != null) title.Text = $"{info.vesselName} ({vesselClass})";
    }

    /// <summary>
    /// Gives the check script the vessel's own parts, axes, speeds and limits, so it moves the real
    /// model. The vessel's control must stay disabled, or both would drive the same parts.
    /// </summary>
    private void Wire(NavalVesselCheckScript c, NavalVesselControl v)
    {
        c.thisTransform = v.thisTransform;
        c.vesselType = v.vesselType;
        c.targetTransform = target;
        c.lodGroups = v.lodGroups;
        c.movingPartsLOD = v.movingPartsHolder;
        c.crashedPartsLOD = v.crashGroupHolder;
        c.crashedParts = v.crashSeperationTransforms;
        // Crashed parts separate by 15 percent of the vessel's length, for example 12 for a length
        // of 80.
        c.crashSeperationDist = v.vesselLength * 0.15f;
        c.propellers = v.propellers;
        c.propRotAxis = v.propRotAxis;
        c.propAcceleration = v.propAcceleration;
        c.maxPropRotSpeed = v.maxPropRotSpeed;
        c.rudders = v.rudders;
        c.rudderRotAxis = v.rudderRotAxis;
        c.rudderRotSpeed = v.rudderRotSpeed;
        c.maxRudderAngle = v.maxRudderAngle;
        c.aftDivePlanes = v.aftDivePlanes;
        c.aftDivePlaneRotAxis = v.aftDivePlaneRotAxis;
        c.aftDivePlaneRotSpeed = v.aftDivePlaneRotSpeed;
        c.maxAftDivePlaneAngle = v.maxAftDivePlaneAngle;
        c.bowDivePlanes = v.bowDivePlanes;
        c.bowDivePlaneRotAxis = v.bowDivePlaneRotAxis;
        c.bowDivePlaneRotSpeed = v.bowDivePlaneRotSpeed;
        c.maxBowDivePlaneAngle = v.maxBowDivePlaneAngle;
        c.bowTorpedoDoors = v.bowTorpedoDoors;
        c.bowTorpedoDoorSwings = v.bowTorpedoDoorSwings;
        c.bowTorpedoDoorSwingAxii = v.bowTorpedoDoorSwingAxii;
        c.bowTorpedoDoorSpeed = v.bowTorpedoDoorSpeed;
        c.aftTorpedoDoors = v.aftTorpedoDoors;
        c.aftTorpedoDoorSwings = v.aftTorpedoDoorSwings;
        c.aftTorpedoDoorSwingAxii = v.aftTorpedoDoorSwingAxii;
        c.aftTorpedoDoorSpeed = v.aftTorpedoDoorSpeed;
        c.bowDeckGun = v.bowDeckGun;
        c.aftDeckGun = v.aftDeckGun;
        c.deckGunRotationSpeed = v.deckGunRotationSpeed;
        if (slider != null) c.lodTestDistance = slider.Value * 1000f;
    }

    public override void Update()
    {
        if (GameKeys.Pressed(GameAction.VesselModelNextClass)) Show(Step(+1));
        if (GameKeys.Pressed(GameAction.VesselModelPreviousClass)) Show(Step(-1));
        // Repeated each frame, so a model just swapped in follows the slider too.
        if (_check != null && slider != null) _check.lodTestDistance = slider.Value * 1000f;
        if (distanceLabel != null && _check != null) distanceLabel.Text = $"Detail distance {_check.lodTestDistance:0}";

        // The buoy circles the model so the turrets can be seen training.
        if (target != null)
        {
            // A quarter radian per second takes the target round in about 25 seconds, at 1.2 hull
            // lengths from the centre.
            float a = Time.TimeSinceStart * 0.25f;
            target.Position = new Vector3(MathF.Sin(a) * _length * 1.2f, 1f, MathF.Cos(a) * _length * 1.2f);
        }
        if (Input.GetMouseButton(0) && !UiEventSystem.IsPointerDownOnUi)
        {
            // Movement comes from the first touch; with the button down but no touch reported, the
            // view stays still.
            Vector2 d = Input.TouchCount > 0 ? Input.GetTouch(0).DeltaPosition : Vector2.Zero;
            _yaw += d.X * 0.25f;
            // Stopping at 80 degrees keeps the camera from looking straight down, where its
            // sideways direction would be undefined.
            _pitch = Math.Clamp(_pitch - d.Y * 0.2f, -20f, 80f);
        }
        // Zoom is proportional: a scroll of 1 takes 130 to 117. The limits follow the hull's
        // length, and the lower one also keeps the distance positive on a very large scroll.
        if (Input.MouseScrollDelta != 0f) _distance = Math.Clamp(_distance * (1f - Input.MouseScrollDelta * 0.1f), _length * 0.3f, _length * 6f);
        Vector3 focus = _model != null ? _model.Transform.Position + new Vector3(0f, 2f, 0f) : Vector3.Zero;
        // Starts behind the focus and swings round it; a positive pitch raises the camera, so 14
        // degrees at distance 130 lifts it about 31.
        Vector3 offset = Vector3.Transform(new Vector3(0f, 0f, -_distance), Quat.Euler(_pitch, _yaw, 0f));
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
    }

    /// <summary>
    /// Walks the catalogue in enum order and wraps at both ends: with five classes, stepping back
    /// from index 0 gives (0 - 1 + 5) % 5 = 4. A current class not in the catalogue counts as index
    /// 0, and an empty catalogue returns the current class, avoiding a division by zero.
    /// </summary>
    private VesselClass Step(int by)
    {
        VesselClass[] all = VesselClassCatalog.All.Keys.Order().ToArray();
        if (all.Length == 0) return Current;
        int i = Array.IndexOf(all, Current);
        return all[((i < 0 ? 0 : i) + by + all.Length) % all.Length];
    }
}
