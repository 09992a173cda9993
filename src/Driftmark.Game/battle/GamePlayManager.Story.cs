using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// The story lessons' common machinery: each frame the lesson of the level and its step (the current checkpoint)
// runs; what a step does once is guarded by one of the ten step flags, and a step is done by triggering its
// checkpoint, which then moves on by the usual rules. The lessons themselves are in the two files beside this one.
public sealed partial class GamePlayManager
{
    /// <summary>The lesson of the story level being played; levels without one (15 and 16) advance by their checkpoints alone.</summary>
    partial void UpdateStoryScript()
    {
        if (gameManager == null) return;
        switch (levelIndex)
        {
            case 1: StoryLevel1(); break;
            case 2: StoryLevel2(); break;
            case 3: StoryLevel3(); break;
            case 4: StoryLevel4(); break;
            case 5: StoryLevel5(); break;
            case 6: StoryLevel6(); break;
            case 7: StoryLevel7(); break;
            case 8: StoryLevel8(); break;
            case 9: StoryLevel9(); break;
            case 10: StoryLevel10(); break;
            case 11: ConvoyAmbushRules(); break;
            case 12: StoryLevel12(); break;
            case 13: StoryLevel13(); break;
            case 14: StoryLevel14(); break;
        }
    }

    /// <summary>A story level started from the test scene: no campaign record is read or written, and it returns there.</summary>
    public bool isTestRun;

    /// <summary>
    /// A level started from the test scene plays the story level the scene stored, with no campaign record, so
    /// nothing of it is committed and no next level follows; false for every other start.
    /// </summary>
    private bool ReadTestLevel()
    {
        if (AreaTestSceneScript.TestingLevel() is not int n) return false;
        isTestRun = true;
        levelType = State.LevelType.StoryMission;
        levelIndex = n;
        Log.Info($"Playing story level {n} from the test scene; the campaign record is left alone");
        return true;
    }

    /// <summary>The hint objects the first lessons start without.</summary>
    private static readonly int[] FirstLessonHidden = { 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15 };

    /// <summary>What the lessons found missing, each logged once.</summary>
    private readonly HashSet<string> _storyMissing = new();

    private int Step => currentCheckPointIndex;

    /// <summary>True the first time it is asked for a flag that is still set, which it clears.</summary>
    private static bool Once(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        return true;
    }

    /// <summary>
    /// Whether the gunboat has fired since the step began. A shot of an earlier step is forgotten on the step's first
    /// frame: a gunboat that opened fire while the player was still closing in would otherwise end the step that
    /// waits for her fire the moment it begins, its message asking for what has already happened.
    /// </summary>
    private static bool FiredThisStep(ref bool firstFrame, NavalVesselControl gunboat)
    {
        if (Once(ref firstFrame)) gunboat.ResetFiredDeckGunFlag();
        return gunboat.DidVesselFireItsDeckGun();
    }

    /// <summary>The step is done: its checkpoint is triggered, unless it already is.</summary>
    private void Done()
    {
        CheckPoint? cp = CurrentCheckPoint;
        if (cp is { isTriggered: false }) cp.TriggerCheckPoint();
    }

    private void StartClock() => tutorialAnimStart = Time.TimeSinceStart;

    private void StartClockUnscaled() => tutorialAnimStart = Time.UnscaledTime;

    private float Elapsed => Time.TimeSinceStart - tutorialAnimStart;

    private float ElapsedUnscaled => Time.UnscaledTime - tutorialAnimStart;

    private void Show(params int[] objects) => gameManager?.ToggleTutorialObjects(objects, true);

    private void Hide(params int[] objects) => gameManager?.ToggleTutorialObjects(objects, false);

    private CameraControl? StoryCamera => cameraControl as CameraControl ?? CameraControl.control;

    private MapManager? StoryMap => gameManager?.mapManager as MapManager;

    private bool MapOpen => gameManager?.mapScreenGO is { ActiveSelf: true };

    private bool NoticeFullyIn => gameManager?.IsSlidingNotificationFullyOn() ?? false;

    /// <summary>Brings the sliding notice in and holds it there.</summary>
    private void HoldNotice() => gameManager?.ToggleSlidingNotificationIn(true);

    private void ReleaseNotice()
    {
        if (gameManager != null) gameManager.slidingNotificationHeld = false;
    }

    private void ShowPaths(bool show)
    {
        if (gameManager != null) gameManager.showPaths = show;
    }

    // ---------------- the vessels a lesson names ----------------

    /// <summary>
    /// Entry n of the enemies, or null when the layout has fewer (logged once): a step reading past the list skips
    /// what it would have done with it.
    /// </summary>
    private NavalVesselControl? Enemy(int n) => Entry(enemyVessels, n, "enemy");

    private NavalVesselControl? Player(int n) => Entry(playerVessels, n, "player vessel");

    private NavalVesselControl? Entry(List<NavalVesselControl> list, int n, string what)
    {
        if (n >= 0 && n < list.Count && list[n] != null) return list[n];
        MissingOnce($"{what} {n}", $"Story level {levelIndex} step {Step} needs {what} {n}, and the level has {list.Count}; that part of the lesson is skipped");
        return null;
    }

    private void MissingOnce(string key, string line)
    {
        if (_storyMissing.Add(key)) Log.Warning(line);
    }

    /// <summary>Brings in a vessel that the layout started inactive; it sets itself up on its first frame.</summary>
    private void Activate(NavalVesselControl? v) => v?.SceneObject.SetActive(true);

    /// <summary>A vessel's hull halved, and it starts the level with the halved hull whole.</summary>
    private static void HalveHealth(NavalVesselControl? v)
    {
        if (v == null) return;
        v.health *= 0.5f;
        v.currentHealth = v.health;
    }

    /// <summary>Whether the vessel shows on its reticle (it is seen, in view, and detected).</summary>
    private static bool ShownOnReticle(NavalVesselControl? v) =>
        v?.navalVesselReticle is NavalVesselReticle r && r.linkedNavalVessel == v && r.currentIndicatorType != ReticleIndicatorType.Disabled;

    /// <summary>Whether the vessel's reticle shows its health bar.</summary>
    private static bool ReticleHealthShown(NavalVesselControl? v) =>
        v?.navalVesselReticle is NavalVesselReticle r && r.linkedNavalVessel == v && r.vesselHealth is { Enabled: true };

    /// <summary>The camera under the water or above it, the drag at rest and no height offset left.</summary>
    private bool CameraSettled(bool above)
    {
        CameraControl? cam = StoryCamera;
        return cam != null && cam.isAboveWater == above && cam.GetCurrentHeightOffSet() == 0f && !cam.IsCameraTouchActive();
    }

    // ---------------- the hand and the arrow ----------------

    private Transform? HandT => PointerAt(TutorialObjects.Hand);

    private Transform? ArrowT => PointerAt(TutorialObjects.Arrow);

    private Transform? PointerAt(int index)
    {
        SceneObject?[]? objects = gameManager?.tutorialObjects;
        return objects != null && index < objects.Length ? objects[index]?.Transform : null;
    }

    private void SetHand(Vector3 p)
    {
        if (HandT is { } t) t.LocalPosition = p;
    }

    private void SetArrow(Vector3 p)
    {
        if (ArrowT is { } t) t.LocalPosition = p;
    }

    /// <summary>The arrow moved under a HUD anchor; its local place is set after, in the new parent's units.</summary>
    private void ArrowParent(Transform? parent, Vector3? scale = null, float? rollDegrees = null)
    {
        Transform? t = ArrowT;
        if (t == null) return;
        if (parent != null) t.SetParent(parent, false);
        if (scale is Vector3 s) t.LocalScale = s;
        if (rollDegrees is float r) t.LocalRotation = Quat.Euler(0f, 0f, r);
    }

    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    private void HandSweep() => SetHand(TutorialPointers.Sweep(Elapsed));

    private void HandPulse()
    {
        Vector3 scale = TutorialPointers.Pulse(Elapsed, out bool restart);
        if (HandT is { } t) t.LocalScale = scale;
        if (restart) StartClock();
    }

    private void HandFigureEight()
    {
        Vector3 p = TutorialPointers.FigureEight(Elapsed, out bool restart);
        if (restart) StartClock();
        SetHand(p);
    }

    private void ArrowBobRight(float x, float y) => SetArrow(TutorialPointers.BobRight(x, y, Elapsed));

    private void ArrowBobUp(float x, float y) => SetArrow(TutorialPointers.BobUp(x, y, Elapsed));

    /// <summary>The arrow over the bottom command, placed by whether the third grouped icon of the kind shows.</summary>
    private void ArrowIconBob(bool submarines)
    {
        Transform[]? icons = submarines ? gameManager?.submarineGroupedIcons : gameManager?.shipGroupedIcons;
        bool third = icons is { Length: > 2 } && icons[2] != null && icons[2].SceneObject.ActiveInHierarchy;
        SetArrow(TutorialPointers.IconBob(third, Elapsed));
    }

    // ---------------- the scene and the layout ----------------

    /// <summary>The scene's drilling-well pillars: on the terrain layer they block sight lines, off it they let them pass.</summary>
    private void SetPillarsLayer(int layer)
    {
        SceneObject? pillars = SceneObject.Find(StoryLevels.DrillingWellPillars);
        if (pillars == null)
        {
            MissingOnce("pillars", $"The scene has no '{StoryLevels.DrillingWellPillars}' for story level {levelIndex}; the lesson goes on without it");
            return;
        }
        pillars.SetLayerRecursively(layer);
    }

    /// <summary>Shows the layout's failure checkpoint when it has one; without one the rule is skipped (logged once).</summary>
    private void AnnounceStoryFailure(CheckPoint? failure)
    {
        if (failure == null)
        {
            MissingOnce("failure", $"Story level {levelIndex} has no failure checkpoint to show; its failure rule is skipped");
            return;
        }
        failure.EnableCheckPoint(this);
        gameManager?.ShowNotification(failure);
    }
}
