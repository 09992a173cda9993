using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.View;
using static Driftmark.Game.Battle.TutorialObjects;

namespace Driftmark.Game.Battle;

// The later lessons: ordering a vessel on the tactical map, spotting before moving, silent running past a guarded
// drilling well, the convoy attack (the convoy ambush's own rule, in level 11's dispatch), an escort, engine power
// with silent running, and the map once more.
public sealed partial class GamePlayManager
{
    /// <summary>The enemy must lie within this distance of the course's end for the course to be taken.</summary>
    public const float MapLessonReach = 500f;

    /// <summary>A course must have more points than this to be taken.</summary>
    public const int MapLessonMinPoints = 50;

    /// <summary>The escort fails once the escorting ship has been broken apart for longer than this.</summary>
    public const float EscortLostDelay = 6f;

    /// <summary>Level 10's guards have settled when both are slower than this.</summary>
    public const float GuardsSettledKnots = 5f;

    /// <summary>Level 13's engine lesson is done once the slider stands above this.</summary>
    public const float EngineLessonPower = 0.4f;

    /// <summary>Open the map, pick the submarine and draw it a course to the enemy.</summary>
    private void StoryLevel8()
    {
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, Speed, DeckGun, Fleet, EnginePower, Ballast, GroupToggle, GroupedIcons, Torpedo, DepthCharge, DirectionPad);
                Show(Map);
                StoryMap?.mapControlButtons?.SetActive(false);
                HoldNotice();
                break;
            case 2:
                MapLesson();
                break;
            case 3:
                if (stepFlag7 && Enemy(0) is { } gunboat && (FiredThisStep(ref stepFlag8, gunboat) || gunboat.destroyed))
                {
                    stepFlag7 = false;
                    Done();
                    ReleaseNotice();
                }
                break;
        }
    }

    /// <summary>
    /// The map lesson, one phase a frame, the first whose flag is set: prompt, map open, the submarine picked, a course
    /// drawn that is long enough and ends near the enemy, the map closed. Closing the map early starts it again.
    /// </summary>
    private void MapLesson()
    {
        MapManager? map = StoryMap;
        GameManager gm = gameManager!;
        if (stepFlag2)
        {
            stepFlag2 = false;
            Show(Arrow);
            SetArrow(new Vector3(-175f, 75f, 0f));
            StartClock();
            map?.tutorialTextGO?.SetActive(true);
            MapText(StoryLevels.MapTerm1);
            return;
        }
        if (stepFlag3)
        {
            ArrowBobRight(-175f, 75f);
            if (!MapOpen) return;
            stepFlag3 = false;
            ReleaseNotice();
            map?.tutorialTapHolderGO?.SetActive(true);
            gm.UpdateIgnoreNavalVesselBlip(Player(0)?.navalVesselBlip as NavalVesselBlip);
            map?.TogglePanning(false);
            StartClockUnscaled();
            MapText(StoryLevels.MapTerm1);
            return;
        }
        if (stepFlag4)
        {
            if (!MapOpen)
            {
                map?.TogglePanning(true);
                map?.tutorialTapHolderGO?.SetActive(false);
                stepFlag2 = stepFlag3 = true;
                return;
            }
            if (map?.tutorialTapHolder is { } tap) tap.LocalPosition = new Vector3(-420f, -525f, 0f) + Vector3.UnitY * TutorialPointers.MapHintOffset(ElapsedUnscaled, 10f);
            if (map?.currentNavalVesselBlip is { } picked && picked.linkedNavalVessel != null && picked.linkedNavalVessel == Player(1))
            {
                stepFlag4 = false;
                map.tutorialTapHolderGO?.SetActive(false);
                map.tutorialSwipeHolderGO?.SetActive(true);
                if (map.tutorialSwipeHolder != null) map.tutorialSwipeHolder.LocalPosition = new Vector3(-525f, -634f, 0f);
                MapText(StoryLevels.MapTerm2);
            }
            return;
        }
        if (stepFlag5)
        {
            if (!MapOpen)
            {
                map?.TogglePanning(true);
                map?.tutorialTapHolderGO?.SetActive(false);
                map?.tutorialSwipeHolderGO?.SetActive(false);
                stepFlag4 = stepFlag2 = stepFlag3 = true;
                return;
            }
            if (map == null || map.screenState != MapScreenState.ShowingVesselPath) return;
            NavalVesselControl? ordered = Player(1), target = Enemy(0);
            if (ordered == null || target == null) return;
            if (CourseTaken(ordered.userProvidedPath, target.thisTransform.Position))
            {
                stepFlag5 = false;
                // Ordered, the submarine sails her course and fights what she meets while the player keeps the ship;
                // until then she lies still (a vessel of no stance does nothing away from the player's hand).
                ordered.vesselStance = VesselStance.Aggressive;
                map.ToggleVesselSelection(false);
                map.tutorialSwipeHolderGO?.SetActive(false);
                map.tutorialMapCloseHolder?.SceneObject.SetActive(true);
                MapText(StoryLevels.MapTerm3);
                StartClockUnscaled();
                return;
            }
            // Refused: the course goes, the map comes back to the submarine, and the player draws again.
            ordered.CleraVesselPath();
            map.CenterMapToVessel(ordered.thisTransform.Position, true);
            map.screenState = MapScreenState.VesselSelected;
            return;
        }
        if (!stepFlag6) return;
        if (map?.tutorialMapCloseHolder is { } close) close.LocalPosition = new Vector3(0f, -66f, 0f) - Vector3.UnitY * TutorialPointers.MapHintOffset(ElapsedUnscaled, 15f);
        if (MapOpen) return;
        stepFlag6 = false;
        HoldNotice();
        map?.ToggleVesselSelection(true);
        map?.TogglePanning(true);
        map?.tutorialMapCloseHolder?.SceneObject.SetActive(false);
        Hide(Arrow);
        gm.UpdateIgnoreNavalVesselBlip(null);
        Show(Speed, DeckGun, Scope, Fleet, EnginePower, GroupToggle, Torpedo, DepthCharge, DirectionPad);
        Done();
    }

    /// <summary>A course is taken when it has more than 50 points and ends within 500 of the enemy.</summary>
    public static bool CourseTaken(IReadOnlyList<Vector3> course, Vector3 enemy) =>
        course.Count > MapLessonMinPoints && Vector3.DistanceSquared(course[^1], enemy) < MapLessonReach * MapLessonReach;

    private void MapText(string term)
    {
        if (StoryMap?.tutorialText is { } label) label.Text = Localization.Get(term);
    }

    /// <summary>Engines stopped until the enemy has been spotted on its reticle, twice.</summary>
    private void StoryLevel9()
    {
        NavalVesselControl? ship = Player(0);
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                ShowPaths(false);
                Hide(Command, DeckGun, Scope, Fleet, EnginePower, Ballast, GroupToggle, GroupedIcons, Map, Torpedo, DepthCharge, DirectionPad, Arrow);
                break;
            case 3:
                if (Once(ref stepFlag2))
                {
                    ship?.ToggleEngines(false);
                    Show(Command, Arrow);
                    StartClock();
                    ArrowParent(gameManager!.bottomUI, rollDegrees: -90f);
                }
                ArrowIconBob(submarines: false);
                if (stepFlag3 && ShownOnReticle(Enemy(0)))
                {
                    stepFlag3 = false;
                    Done();
                    Show(Command, DeckGun, Scope, Fleet, EnginePower, GroupToggle, Map, Torpedo, DepthCharge, DirectionPad, Arrow);
                    // The raider found, the guns are given back: without their paths the deck guns refuse to fire,
                    // and the raiders could not be sunk as the lesson asks.
                    ShowPaths(true);
                    ship?.ToggleEngines(true);
                    Hide(Arrow);
                }
                break;
            case 6:
                if (Once(ref stepFlag4))
                {
                    Show(Arrow);
                    StartClock();
                    ship?.ToggleEngines(false);
                }
                ArrowIconBob(submarines: false);
                if (stepFlag5 && ShownOnReticle(Enemy(1)))
                {
                    stepFlag5 = false;
                    ship?.ToggleEngines(true);
                    Done();
                    Hide(Arrow);
                }
                break;
        }
    }

    /// <summary>Silent running past the drilling well; being heard by its guard before the well is passed loses the level.</summary>
    private void StoryLevel10()
    {
        if (Step < 4 && StoryLevel10Detection()) return;
        NavalVesselControl? boat = Player(0);
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(EnginePower, Ballast, GroupToggle, GroupedIcons, Map, Torpedo, DepthCharge, DirectionPad);
                HoldNotice();
                ShowPaths(false);
                HalveHealth(Enemy(0));
                HalveHealth(Enemy(1));
                SetPillarsLayer(Layers.DetachedTerrain);
                break;
            case 3:
                if (Once(ref stepFlag2))
                {
                    Show(Arrow);
                    StartClock();
                    ArrowParent(gameManager!.bottomUI, rollDegrees: -90f);
                }
                ArrowIconBob(submarines: true);
                if (boat is { silentRunOn: true })
                {
                    Done();
                    Hide(Command, Arrow);
                }
                break;
            case 4:
                if (stepFlag4 && Enemy(0) is { } first && Enemy(1) is { } second &&
                    first.speedInKnots < GuardsSettledKnots && second.speedInKnots < GuardsSettledKnots)
                {
                    stepFlag4 = false;
                    Done();
                    Show(Command);
                    SetPillarsLayer(Layers.Terrain);
                }
                break;
            case 5:
                if (NoticeFullyIn && Once(ref stepFlag5))
                {
                    Show(EnginePower, GroupedIcons, Map, DirectionPad, Arrow);
                    StartClock();
                    ShowPaths(true);
                }
                if (NavalVesselControl.currentNavalVessel is { silentRunOn: true })
                {
                    Hide(Ballast, Torpedo);
                    gameManager!.ballastTankSliderGO?.SetActive(false);
                    ArrowIconBob(submarines: true);
                    break;
                }
                if (Once(ref stepFlag6))
                {
                    Show(Ballast, Torpedo);
                    ArrowParent(gameManager!.rightSide1UI);
                    StartClock();
                }
                ArrowBobUp(-165f, -185f);
                break;
            case 7:
                if (!Once(ref stepFlag7)) break;
                ReleaseNotice();
                Hide(Arrow);
                NavalVesselControl.currentNavalVessel?.ResetTorpedoFiringSonarVisibilityBump();
                Activate(Enemy(1));
                break;
        }
    }

    /// <summary>
    /// Level 10's detection rule: heard by the first guard, the detection checkpoint is shown; once it has triggered
    /// and the defeat is shown, the level is over. True when the level has just ended. Without the layout's
    /// "FailureCheckPoint" the rule is skipped (logged once); the content check requires it.
    /// </summary>
    private bool StoryLevel10Detection()
    {
        if (detectionFailureCheckPoint == null)
        {
            detectionFailureCheckPoint = currentLevelData?.Transform.Find(StoryLevels.FailureCheckPointName)?.SceneObject.GetComponent<CheckPoint>();
            if (detectionFailureCheckPoint == null)
            {
                MissingOnce("detection", $"Story level 10 has no '{StoryLevels.FailureCheckPointName}'; being heard by the guard does not fail it");
                return false;
            }
        }
        if (stepFlag10 && Enemy(0) is { } guard && guard.HasDetectedEnemy())
        {
            detectionFailureCheckPoint.EnableCheckPoint(this);
            gameManager?.ShowNotification(detectionFailureCheckPoint);
            stepFlag10 = false;
        }
        if (!detectionFailureCheckPoint.isTriggered || !gameManager!.LevelFailed()) return false;
        levelEnded = true;
        return true;
    }

    /// <summary>The escort: raiders weakened; the escorting ship lost for more than 6 s fails the level.</summary>
    private void StoryLevel12()
    {
        if (Once(ref stepFlag1))
        {
            for (int i = 0; i < 2; i++)
            {
                NavalVesselControl? raider = Enemy(i);
                HalveHealth(raider);
                if (raider != null) raider.offensiveMultiplier *= 0.75f;
            }
        }
        if (stepFlag2 && Player(0) is { } escort && escort.TimeSinceBrokenApart() > EscortLostDelay)
        {
            stepFlag2 = false;
            AnnounceStoryFailure(currentLevelData?.failureCheckPoint);
        }
    }

    /// <summary>Silent running, then engine power, then both with the torpedo back.</summary>
    private void StoryLevel13()
    {
        NavalVesselControl? boat = Player(0);
        GameManager gm = gameManager!;
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                HalveHealth(Enemy(0));
                HalveHealth(Enemy(1));
                Hide(EnginePower, Ballast, GroupToggle, GroupedIcons, Map, Torpedo, DepthCharge, DirectionPad);
                HoldNotice();
                ShowPaths(false);
                gm.StickToUnderWaterTargetIndication();
                break;
            case 4:
                if (Once(ref stepFlag2))
                {
                    Show(Arrow);
                    StartClock();
                    ArrowParent(gm.bottomUI, rollDegrees: -90f);
                }
                ArrowIconBob(submarines: true);
                if (boat is { silentRunOn: true })
                {
                    Done();
                    Hide(Arrow);
                    ArrowParent(gm.rightSide1UI, rollDegrees: 0f);
                }
                break;
            case 5:
                if (NoticeFullyIn)
                {
                    if (Once(ref stepFlag3))
                    {
                        Show(EnginePower, Arrow);
                        StartClock();
                    }
                    ArrowBobRight(-155f, -140f);
                }
                if (gm.enginePowerSlider is { } slider && slider.GetValue() > EngineLessonPower)
                {
                    Done();
                    Hide(Arrow);
                }
                break;
            case 6:
                if (Once(ref stepFlag4))
                {
                    ShowPaths(true);
                    ReleaseNotice();
                    Show(EnginePower, GroupedIcons, Map, Torpedo, DirectionPad);
                    (gm.enginePowerSlider as InputSlider)?.SetValueInstant2(0.2f);
                    Show(Arrow);
                    ArrowParent(gm.bottomUI, rollDegrees: -90f);
                    bool silent = NavalVesselControl.currentNavalVessel is { silentRunOn: true };
                    gm.silentRunButtonOnEngine?.SetActive(silent);
                    if (silent) Hide(Ballast);
                    else Show(Ballast);
                    gm.ballastTankSliderGO?.SetActive(false);
                }
                if (!stepFlag5) break;
                if (NavalVesselControl.currentNavalVessel is { silentRunOn: true })
                {
                    ArrowIconBob(submarines: true);
                    break;
                }
                stepFlag5 = false;
                Hide(Arrow);
                break;
        }
    }

    /// <summary>The map once more: opened it is done, closed again the next step is.</summary>
    private void StoryLevel14()
    {
        MapManager? map = StoryMap;
        switch (Step)
        {
            case 0:
                if (!Once(ref stepFlag1)) break;
                Hide(Command, DeckGun, EnginePower, Ballast, GroupToggle, GroupedIcons, Torpedo, DepthCharge, DirectionPad);
                Show(Map);
                HoldNotice();
                for (int i = 0; i < 5; i++) HalveHealth(Enemy(i));
                break;
            case 4:
                MapPrompt(map);
                if (map?.tutorialTapHolder is { } tap) tap.LocalPosition = new Vector3(405f, 230f, 0f) + Vector3.UnitY * TutorialPointers.MapHintOffset(ElapsedUnscaled, 10f);
                break;
            case 5:
                if (stepFlag5 && !MapOpen)
                {
                    stepFlag5 = false;
                    Done();
                    map?.tutorialTextGO?.SetActive(false);
                    map?.tutorialTapHolderGO?.SetActive(false);
                    Show(Command, DeckGun, EnginePower, GroupToggle, Map, Torpedo, DepthCharge, DirectionPad);
                }
                break;
        }
    }

    /// <summary>Level 14's map prompt, the first branch whose flag is set.</summary>
    private void MapPrompt(MapManager? map)
    {
        if (stepFlag2)
        {
            stepFlag2 = false;
            Show(Arrow);
            SetArrow(new Vector3(-175f, 75f, 0f));
            StartClock();
            map?.tutorialTextGO?.SetActive(true);
            map?.tutorialTapHolderGO?.SetActive(true);
            if (map?.tutorialTapHolder is { } tap)
            {
                tap.SetParent(gameManager!.mapScreenGO?.Transform, false);
                tap.LocalRotation = Quat.Euler(0f, 0f, -90f);
                tap.LocalScale = Vector3.One * 1.25f;
            }
            MapText(StoryLevels.MapTerm4);
            return;
        }
        if (stepFlag3)
        {
            ArrowBobRight(-175f, 75f);
            if (!MapOpen) return;
            stepFlag3 = false;
            Hide(Arrow);
            ReleaseNotice();
            StartClockUnscaled();
            return;
        }
        if (stepFlag4 && CurrentCheckPoint is { isTriggered: false })
        {
            stepFlag4 = false;
            if (map?.tutorialTapHolder is { } tap) tap.LocalRotation = Quat.Euler(0f, 0f, 90f);
            Done();
            Hide(Arrow);
            StartClockUnscaled();
        }
    }
}
