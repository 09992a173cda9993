using System.Collections;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>
/// A developer's stand-in for a new player of the story levels: it reads what each lesson asks and answers through
/// the same inputs a player uses (the mouse on the sea, the buttons, sliders and map, the keys), one press a frame,
/// on a scripted input it owns. It closes conversations, continues from a victory, and, where a lesson waits for a
/// fight, sails for the enemy and fires; it does not aim for the player, so whether the shots sink anything is up to
/// the weapons (tests add a scripted fight). Started by the window host's developer flag and by the story tests; it
/// can hold still at a chosen step so that a screenshot catches the lesson there.
/// </summary>
public sealed class TutorialPlayer : Component
{
    /// <summary>The input it drives, read by the engine as the player's own.</summary>
    public ScriptedInput keys = new();

    /// <summary>Where to stop answering, for a picture: story level, step, and how many of the step's actions to do first.</summary>
    public int holdLevel = -1, holdStep = -1, holdActions;

    /// <summary>Set when the player has stopped at its hold point.</summary>
    public bool holding;

    /// <summary>Story level and step the player last answered, and the number of actions it made there.</summary>
    public int level, step, actionsThisStep;

    /// <summary>Every answer, in order, for the log and the tests: "level:step what".</summary>
    public readonly List<string> answers = new();

    /// <summary>Frames it waits between the press and the release of a click, and between two clicks of a double click.</summary>
    public const int ClickFrames = 2, DoubleClickGap = 4;

    /// <summary>
    /// Starts a player that survives scene loads. The hold is "level:step" or "level:step:actions"; null or empty
    /// for none. False (and no player) when the hold is not understood.
    /// </summary>
    public static TutorialPlayer? Create(ScriptedInput keys, string? hold, out string error)
    {
        if (!TryParseHold(hold, out int l, out int s, out int a, out error)) return null;
        var o = new SceneObject("Tutorial Player");
        SceneObject.DontDestroyOnLoad(o);
        TutorialPlayer p = o.AddComponent<TutorialPlayer>();
        p.keys = keys;
        p.holdLevel = l;
        p.holdStep = s;
        p.holdActions = a;
        return p;
    }

    /// <summary>
    /// A hold point, "level:step" or "level:step:actions" (level 1 to 16, step and actions from 0); null or empty is
    /// none (−1, −1, 0). False with a reason otherwise.
    /// </summary>
    public static bool TryParseHold(string? hold, out int level, out int step, out int actions, out string error)
    {
        level = step = -1;
        actions = 0;
        error = "";
        if (string.IsNullOrEmpty(hold)) return true;
        string[] parts = hold.Split(':');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
        if (parts.Length is >= 2 and <= 3 && int.TryParse(parts[0], digits, inv, out level) && int.TryParse(parts[1], digits, inv, out step) &&
            (parts.Length == 2 || int.TryParse(parts[2], digits, inv, out actions)) && level is >= 1 and <= StoryLevels.Last)
            return true;
        level = step = -1;
        actions = 0;
        error = "--tutorial-player takes LEVEL:STEP or LEVEL:STEP:ACTIONS (story level 1 to 16), for example 3:12";
        return false;
    }

    public override void Start() => StartCoroutine(Play());

    // ---------------- the loop ----------------

    private static GamePlayManager? Gpm => GamePlayManager.manager;
    private static GameManager? Gm => GameManager.manager;

    private IEnumerator Play()
    {
        while (true)
        {
            yield return null;
            GamePlayManager? gpm = Gpm;
            GameManager? gm = Gm;
            if (gpm == null || gm == null || gpm.levelType != LevelType.StoryMission || gm.uiCamera == null) continue;
            if (gpm.levelIndex != level || gpm.currentCheckPointIndex != step)
            {
                level = gpm.levelIndex;
                step = gpm.currentCheckPointIndex;
                actionsThisStep = 0;
                ReleaseAll();
            }
            if (HoldsHere())
            {
                if (!holding) Log.Info($"Tutorial player holds at story level {level} step {step}");
                holding = true;
                ReleaseAll();
                continue;
            }
            holding = false;
            if (gm.conversationScreenGO is { ActiveSelf: true } || gm.fullScreenNotification is { ActiveSelf: true })
            {
                yield return CloseNotice(gm);
                continue;
            }
            if (gpm.levelEnded)
            {
                yield return AfterResult(gm);
                continue;
            }
            yield return Answer(gpm, gm);
        }
    }

    private bool HoldsHere() => level == holdLevel && step == holdStep && actionsThisStep >= holdActions;

    private void Note(string what)
    {
        actionsThisStep++;
        string line = $"{level}:{step} {what}";
        answers.Add(line);
        Log.Info("Tutorial player " + line);
    }

    /// <summary>A conversation or a full-screen notice: a tap finishes its text, the next closes it.</summary>
    private IEnumerator CloseNotice(GameManager gm)
    {
        yield return ScriptedInput.Frames(20);
        if (gm.conversationScreenGO is not { ActiveSelf: true } && gm.fullScreenNotification is not { ActiveSelf: true }) yield break;
        Note("taps the notice");
        yield return Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
    }

    /// <summary>After a victory: continue from the victory screen once it has faded in (levels 1 to 6 go on by themselves).</summary>
    private IEnumerator AfterResult(GameManager gm)
    {
        if (gm.gameWonScreenPanel is not { Alpha: 1f } won || !won.SceneObject.ActiveSelf) yield break;
        Transform? next = won.Transform.Find("Continue");
        if (next == null || !next.SceneObject.ActiveInHierarchy) yield break;
        Note("continues from the victory");
        yield return Click(Pixel(next));
        yield return ScriptedInput.Frames(30);
    }

    // ---------------- answering a step ----------------

    private IEnumerator Answer(GamePlayManager gpm, GameManager gm)
    {
        IEnumerator? lesson = LessonAnswer(gpm, gm);
        if (lesson != null)
        {
            yield return lesson;
            yield break;
        }
        CheckPoint? cp = gpm.CurrentCheckPoint;
        if (cp == null) yield break;
        switch (cp.checkPointType)
        {
            case CheckPointType.SpeedCrossTrigger:
                yield return Engine(gm, 1f);
                break;
            case CheckPointType.AreaEnter or CheckPointType.AreaEnterQuietly when cp.checkPointArea != null:
                if (EngineShown(gm) && gm.enginePowerSlider!.GetValue() < 0.7f) yield return Engine(gm, 0.9f);
                yield return SailFor(gm, cp.checkPointArea.Position, 45);
                break;
            case CheckPointType.NAmongMVesselsDead:
                yield return Fight(gpm, gm, cp.watchedVessels.FirstOrDefault(v => v != null && !v.destroyed && v.SceneObject.ActiveInHierarchy));
                break;
            case CheckPointType.CodeControlled:
                // A lesson step without an answer of its own waits on the enemy: go at the nearest one.
                yield return Fight(gpm, gm, NearestEnemy(gpm));
                break;
        }
    }

    /// <summary>The answers to what the lessons ask; null where the step's kind decides.</summary>
    private IEnumerator? LessonAnswer(GamePlayManager gpm, GameManager gm) => (level, step) switch
    {
        (1, 2) => LookRound(gm),
        (1, 3) => DoubleClickSea(gm, "fires the deck guns"),
        (1, 4) => DragSea(gm, 0.12f, 0.12f, "drags the view up and to the side"),
        (2, 7) => Engine(gm, 1f),
        (2, 8) => SteerWithPad(gm, gpm.CurrentCheckPoint?.checkPointArea?.Position),
        (3, 3) => ViewUnderWater(gm, under: true),
        (3, 7) => ViewUnderWater(gm, under: false),
        (3, 12) => DropDepthCharges(gpm, gm),
        (5, 2) => DoubleClickSea(gm, "fires a torpedo"),
        (5, 3) => LookRound(gm),
        (5, 5) => HoldPad(gm, "Down", () => Current is { } v && v.thisTransform.Position.Y < v.submergedDepth + 1f, "dives"),
        (5, 6) => ViewUnderWater(gm, under: true),
        (5, 8) => HoldPad(gm, "Up", () => Current is { } v && v.thisTransform.Position.Y > v.surfacedDepth - 1f, "surfaces"),
        (6, 7) => TakeCommand(gpm, gm),
        (6, 8) => HoldPad(gm, "Down", () => Current is { surfaceVisibility: < 0.15f }, "dives out of sight"),
        (6, 9) => LookFor(gm, Enemy(gpm, 1)),
        (6, 10) => ScriptedInput.Frames(30),
        (7, 6) => Fight(gpm, gm, Enemy(gpm, 0)),
        (7, 13) => HoldPad(gm, "Down", () => Current is { } v && v.thisTransform.Position.Y < v.submergedDepth + 1f, "dives"),
        (8, 2) => MapLesson(gpm, gm),
        (8, 3) => ScriptedInput.Frames(30),
        (9, 3) => Spot(gm, Enemy(gpm, 0)),
        (9, 6) => Spot(gm, Enemy(gpm, 1)),
        (10, 3) => Silent(gm, on: true),
        (10, 4) => ScriptedInput.Frames(30),
        (10, 5) => SilentThenFight(gpm, gm, Enemy(gpm, 0)),
        (13, 4) => Silent(gm, on: true),
        (13, 5) => Engine(gm, 0.6f),
        (13, 6) => SilentThenFight(gpm, gm, NearestEnemy(gpm)),
        (14, 4) => gpm.CurrentCheckPoint is { conditionMet: true } ? CloseMap(gm) : OpenMap(gm),
        (14, 5) => CloseMap(gm),
        _ => null,
    };

    private static NavalVesselControl? Current => NavalVesselControl.currentNavalVessel;

    private static NavalVesselControl? Enemy(GamePlayManager gpm, int n) => n < gpm.enemyVessels.Count ? gpm.enemyVessels[n] : null;

    private static NavalVesselControl? NearestEnemy(GamePlayManager gpm)
    {
        NavalVesselControl? me = Current;
        if (me == null) return null;
        return gpm.enemyVessels.Where(e => e != null && !e.destroyed && !e.isProp && e.SceneObject.ActiveInHierarchy)
            .OrderBy(e => Vector3.DistanceSquared(e.thisTransform.Position, me.thisTransform.Position)).FirstOrDefault();
    }

    // ---------------- the camera ----------------

    private IEnumerator LookRound(GameManager gm)
    {
        if (!gm.IsSlidingNotificationFullyOn())
        {
            yield return ScriptedInput.Frames(5);
            yield break;
        }
        yield return DragSea(gm, 0.15f, 0f, "drags across the sea");
        yield return ScriptedInput.Frames(20);
    }

    /// <summary>Drags the camera from a free spot of the sea by fractions of the window (right and up positive).</summary>
    private IEnumerator DragSea(GameManager gm, float right, float up, string what)
    {
        Vector2 from = SeaPoint(gm);
        Vector2 to = from + new Vector2(right * Screen.Width, -up * Screen.Height);
        Note(what);
        yield return Drag(from, to, 20);
        yield return ScriptedInput.Frames(10);
    }

    /// <summary>Takes the view under the water (an upward drag) or back above it (a downward drag), in strokes until it is there.</summary>
    private IEnumerator ViewUnderWater(GameManager gm, bool under)
    {
        CameraControl? cam = CameraControl.control;
        if (cam == null || cam.isAboveWater != under)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Vector2 from = SeaPoint(gm);
        from.Y = under ? Screen.Height * 0.75f : Screen.Height * 0.3f;
        Vector2 to = from + new Vector2(0f, (under ? -0.45f : 0.45f) * Screen.Height);
        Note(under ? "drags the view under the water" : "drags the view back above the water");
        yield return Drag(from, to, 30);
        yield return ScriptedInput.Frames(20);
    }

    /// <summary>Turns the view to face a vessel with one drag across the sea.</summary>
    private IEnumerator LookAt(GameManager gm, NavalVesselControl? target)
    {
        CameraControl? cam = CameraControl.control;
        if (cam == null || target == null) yield break;
        float delta = BearingFromView(cam, target.thisTransform.Position);
        if (MathF.Abs(delta) < 12f) yield break;
        float right = Math.Clamp(delta / 360f, -0.4f, 0.4f);
        Vector2 from = SeaPoint(gm);
        from.X = right > 0f ? Screen.Width * 0.3f : Screen.Width * 0.7f;
        Note($"turns the view {delta:F0}° toward the {target.vesselClass}");
        yield return Drag(from, from + new Vector2(right * Screen.Width, 0f), 20);
        yield return ScriptedInput.Frames(15);
    }

    /// <summary>Degrees the view must turn (positive to the right) to face the point.</summary>
    public static float BearingFromView(CameraControl cam, Vector3 point)
    {
        Vector3 f = cam.cameraTransform.Forward;
        Vector3 d = point - cam.cameraTransform.Position;
        float a = MathF.Atan2(d.X, d.Z) - MathF.Atan2(f.X, f.Z);
        float deg = a * 180f / MathF.PI;
        while (deg > 180f) deg -= 360f;
        while (deg < -180f) deg += 360f;
        return deg;
    }

    private IEnumerator LookFor(GameManager gm, NavalVesselControl? target)
    {
        yield return LookAt(gm, target);
        yield return ScriptedInput.Frames(30);
    }

    /// <summary>Looks toward the enemy and pings the sonar when the command at the bottom is a ping.</summary>
    private IEnumerator Spot(GameManager gm, NavalVesselControl? target)
    {
        yield return LookAt(gm, target);
        Transform? ping = Control(gm, TutorialObjects.Command, "Ship Command/Sonar Ping");
        if (ping != null)
        {
            Note("pings the sonar");
            yield return Click(Pixel(ping));
        }
        yield return ScriptedInput.Frames(40);
    }

    // ---------------- weapons ----------------

    private IEnumerator DoubleClickSea(GameManager gm, string what)
    {
        Vector2 p = SeaPoint(gm);
        Note(what);
        yield return Click(p);
        yield return ScriptedInput.Frames(DoubleClickGap);
        yield return Click(p);
        yield return ScriptedInput.Frames(30);
    }

    /// <summary>Level 3's drop: nothing until the game stands still over the submarine, then the depth-charge button.</summary>
    private IEnumerator DropDepthCharges(GamePlayManager gpm, GameManager gm)
    {
        if (gpm.stepFlag6 || !gpm.stepFlag7 || gm.depthChargeButton is not { ActiveInHierarchy: true } button)
        {
            yield return ScriptedInput.Frames(2);
            yield break;
        }
        Note("drops the depth charges over the submarine");
        yield return Click(Pixel(button.Transform));
        yield return ScriptedInput.Frames(10);
    }

    /// <summary>
    /// Goes for an enemy: the view toward it, the vessel steered at it with the engine up (where the lesson shows
    /// those controls), and a shot every few seconds once it is within reach.
    /// </summary>
    private IEnumerator Fight(GamePlayManager gpm, GameManager gm, NavalVesselControl? target)
    {
        NavalVesselControl? me = Current;
        if (target == null || me == null || me.destroyed)
        {
            yield return ScriptedInput.Frames(30);
            yield break;
        }
        float d = Vector3.Distance(target.thisTransform.Position, me.thisTransform.Position);
        if (d > 500f)
        {
            if (EngineShown(gm) && gm.enginePowerSlider!.GetValue() < 0.7f) yield return Engine(gm, 0.9f);
            yield return SailFor(gm, target.thisTransform.Position, 60);
        }
        else
        {
            ReleaseAll();
        }
        yield return LookAt(gm, target);
        if (d > 1800f) yield break;
        if (me.vesselType == VesselType.Submarine && gm.torpedoButton is { ActiveInHierarchy: true } torpedo && gm.showPaths)
        {
            Note("fires a torpedo");
            yield return Click(Pixel(torpedo.Transform));
        }
        else if (gm.showPaths && (CameraControl.control?.isAboveWater ?? true))
        {
            yield return DoubleClickSea(gm, "fires");
        }
        yield return ScriptedInput.Frames(60);
    }

    private IEnumerator SilentThenFight(GamePlayManager gpm, GameManager gm, NavalVesselControl? target)
    {
        if (Current is { silentRunOn: true })
        {
            yield return Silent(gm, on: false);
            yield break;
        }
        yield return Fight(gpm, gm, target);
    }

    private IEnumerator Silent(GameManager gm, bool on)
    {
        if (Current is not { } v || v.silentRunOn == on)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Transform? button = Control(gm, TutorialObjects.Command, "Submarine Command/Silent Run");
        if (button == null)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Note(on ? "switches silent running on" : "switches silent running off");
        yield return Click(Pixel(button));
        yield return ScriptedInput.Frames(20);
    }

    // ---------------- sailing ----------------

    private static bool EngineShown(GameManager gm) => gm.enginePowerSliderGO is { ActiveInHierarchy: true } && gm.enginePowerSlider is InputSlider;

    /// <summary>Drags the engine slider's knob to a value.</summary>
    private IEnumerator Engine(GameManager gm, float value)
    {
        if (!EngineShown(gm) || gm.enginePowerSlider is not InputSlider slider || slider.sliderHolder == null || slider.sliderParent == null)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        if (MathF.Abs(slider.GetValue() - value) < 0.05f)
        {
            yield return ScriptedInput.Frames(20);
            yield break;
        }
        Vector2 from = Pixel(slider.sliderHolder);
        float y = value * 2f * slider.swing - slider.swing;
        Vector2 to = Pixel(slider.sliderParent.TransformPoint(new Vector3(0f, y, 0f)));
        Note($"moves the engine slider to {value:F1}");
        yield return Drag(from, to, 15);
        yield return ScriptedInput.Frames(10);
    }

    /// <summary>Steers with the rudder keys for a while toward a point (the keys do what the direction pad does).</summary>
    private IEnumerator SailFor(GameManager gm, Vector3 point, int frames)
    {
        if (gm.tutorialObjects.Length > TutorialObjects.DirectionPad && gm.tutorialObjects[TutorialObjects.DirectionPad] is { ActiveInHierarchy: false })
        {
            yield return ScriptedInput.Frames(frames);
            yield break;
        }
        Note("steers for " + Describe(point));
        for (int i = 0; i < frames; i++)
        {
            NavalVesselControl? v = Current;
            if (v == null || v.destroyed) break;
            float turn = TurnToward(v, point);
            keys.Set(KeyCode.A, turn < -6f);
            keys.Set(KeyCode.D, turn > 6f);
            yield return null;
        }
        keys.Set(KeyCode.A, false);
        keys.Set(KeyCode.D, false);
    }

    /// <summary>Level 2's lesson: the direction pad's buttons held, with the mouse, until the vessel heads for the buoy.</summary>
    private IEnumerator SteerWithPad(GameManager gm, Vector3? point)
    {
        NavalVesselControl? v = Current;
        if (point == null || v == null)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        if (EngineShown(gm) && gm.enginePowerSlider!.GetValue() < 0.7f) yield return Engine(gm, 0.9f);
        float turn = TurnToward(v, point.Value);
        if (MathF.Abs(turn) < 8f)
        {
            yield return ScriptedInput.Frames(30);
            yield break;
        }
        string side = turn < 0f ? "Left" : "Right";
        yield return HoldPad(gm, side, () => Current is not { } c || MathF.Abs(TurnToward(c, point.Value)) < 15f, "steers for the buoy", 600);
    }

    /// <summary>Degrees the vessel must turn (positive to starboard) to head for the point.</summary>
    public static float TurnToward(NavalVesselControl v, Vector3 point)
    {
        Vector3 f = v.thisTransform.Forward;
        Vector3 d = point - v.thisTransform.Position;
        float a = (MathF.Atan2(d.X, d.Z) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    /// <summary>Holds one of the direction pad's buttons with the mouse until the condition holds (or a limit of frames).</summary>
    private IEnumerator HoldPad(GameManager gm, string button, Func<bool> until, string what, int maxFrames = 1200)
    {
        Transform? b = Control(gm, TutorialObjects.DirectionPad, button);
        if (b == null || until())
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Note(what + " (holding " + button + ")");
        keys.MoveMouse(Pixel(b).X, Pixel(b).Y);
        yield return null;
        keys.MouseDown();
        for (int i = 0; i < maxFrames && !until(); i++) yield return null;
        keys.MouseUp();
        yield return ScriptedInput.Frames(10);
    }

    /// <summary>Level 6: the submarine's new button in the fleet column.</summary>
    private IEnumerator TakeCommand(GamePlayManager gpm, GameManager gm)
    {
        NavalVesselControl? boat = gpm.playerVessels.Count > 1 ? gpm.playerVessels[1] : null;
        if (boat?.navalVesselButton is not NavalVesselButton button || Current == boat)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Note("takes command of the submarine");
        yield return Click(Pixel(button.thisTransform));
        yield return ScriptedInput.Frames(20);
    }

    // ---------------- the map ----------------

    private static MapManager? Map(GameManager gm) => gm.mapManager as MapManager;

    private IEnumerator OpenMap(GameManager gm)
    {
        if (gm.mapScreenGO is { ActiveSelf: true })
        {
            yield return ScriptedInput.Frames(20);
            yield break;
        }
        Transform? button = Control(gm, TutorialObjects.Map, "Map");
        if (button == null)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Note("opens the map");
        yield return Click(Pixel(button));
        yield return ScriptedInput.Frames(40);
    }

    private IEnumerator CloseMap(GameManager gm)
    {
        if (gm.mapScreenGO is not { ActiveSelf: true } screen)
        {
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        Transform? back = screen.Transform.Find("Back");
        if (back == null) yield break;
        Note("closes the map");
        yield return Click(Pixel(back));
        yield return ScriptedInput.Frames(20);
    }

    /// <summary>Level 8: open the map, pick the submarine, draw it a course that ends near the gunboat, close the map.</summary>
    private IEnumerator MapLesson(GamePlayManager gpm, GameManager gm)
    {
        MapManager? map = Map(gm);
        NavalVesselControl? boat = gpm.playerVessels.Count > 1 ? gpm.playerVessels[1] : null;
        NavalVesselControl? gunboat = Enemy(gpm, 0);
        if (map == null || boat == null || gunboat == null) yield break;
        if (gm.mapScreenGO is not { ActiveSelf: true })
        {
            if (gpm.stepFlag3 && !gpm.stepFlag2) yield return OpenMap(gm);
            else yield return ScriptedInput.Frames(5);
            yield break;
        }
        if (gpm.stepFlag4)
        {
            // The map comes to rest before a tap selects.
            yield return ScriptedInput.Frames(30);
            Note("picks the submarine on the map");
            yield return Click(MapPixel(gm, map, boat.thisTransform.Position));
            yield return ScriptedInput.Frames(30);
            yield break;
        }
        if (gpm.stepFlag5)
        {
            if (map.screenState != MapScreenState.VesselSelected)
            {
                yield return ScriptedInput.Frames(5);
                yield break;
            }
            Vector3 goal = gunboat.thisTransform.Position + Vector3.Normalize(boat.thisTransform.Position - gunboat.thisTransform.Position) * 250f;
            yield return DrawCourse(gm, map, boat, goal with { Y = 0f });
            yield return ScriptedInput.Frames(10);
            yield break;
        }
        if (gpm.stepFlag6) yield return CloseMap(gm);
    }

    /// <summary>A course drawn with the mouse from the bow to a goal, the finger leading the course's end as a hand drawing it would.</summary>
    private IEnumerator DrawCourse(GameManager gm, MapManager map, NavalVesselControl boat, Vector3 goal)
    {
        Vector3 start = boat.thisTransform.Position with { Y = 0f };
        var route = new List<Vector3>();
        float length = Vector3.Distance(start, goal);
        for (float s = 20f; s < length; s += 20f) route.Add(start + (goal - start) * (s / length));
        route.Add(goal);
        const int lead = 5;
        Note($"draws a course of {length:F0} to the gunboat");
        Vector2 first = InMapWindow(gm, map, MapPixel(gm, map, route[Math.Min(lead, route.Count - 1)]));
        keys.MoveMouse(first.X, first.Y);
        yield return null;
        keys.MouseDown();
        yield return null;
        int nearest = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            List<Vector3> path = boat.userProvidedPath;
            if (path.Count == 0) break;
            Vector3 end = path[^1];
            while (nearest + 1 < route.Count && Flat(end - route[nearest + 1]) <= Flat(end - route[nearest])) nearest++;
            if (nearest >= route.Count - 2 || path.Count >= MapManager.MaxPathPoints) break;
            Vector2 finger = InMapWindow(gm, map, MapPixel(gm, map, route[Math.Min(nearest + lead, route.Count - 1)]));
            keys.MoveMouse(finger.X, finger.Y);
            yield return null;
        }
        keys.MouseUp();
        yield return null;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The window pixel (from the top left) over a world point where the map shows it now.</summary>
    public static Vector2 MapPixel(GameManager gm, MapManager map, Vector3 world)
    {
        Vector3 s = gm.uiCamera!.WorldToScreenPoint(map.mapHolder.TransformPoint(map.WorldPositionToMapLocalPosition(world)));
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    private static Vector2 InMapWindow(GameManager gm, MapManager map, Vector2 pixel)
    {
        Vector3 bl = gm.uiCamera!.WorldToScreenPoint(map.mapBottomLeftBoundary.Position);
        Vector3 tr = gm.uiCamera.WorldToScreenPoint(map.mapTopRightBoundary.Position);
        return new Vector2(Math.Clamp(pixel.X, bl.X + 10f, tr.X - 10f), Math.Clamp(pixel.Y, Screen.Height - tr.Y + 10f, Screen.Height - bl.Y - 10f));
    }

    // ---------------- input ----------------

    /// <summary>A control inside one of the lesson objects, found by its path under the object; null when hidden or missing.</summary>
    private static Transform? Control(GameManager gm, int lessonObject, string path)
    {
        SceneObject? holder = lessonObject < gm.tutorialObjects.Length ? gm.tutorialObjects[lessonObject] : null;
        Transform? t = holder?.Transform.Find(path) ?? holder?.Transform.FindDeep(path.Split('/')[^1]);
        return t != null && t.SceneObject.ActiveInHierarchy ? t : null;
    }

    /// <summary>The window pixel (from the top left) of a widget.</summary>
    private static Vector2 Pixel(Transform t) => Pixel(t.Position);

    private static Vector2 Pixel(Vector3 uiWorld)
    {
        Vector3 s = Gm!.uiCamera!.WorldToScreenPoint(uiWorld);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>A spot of open sea: the first of a few places near the middle of the window with no control over it.</summary>
    private static Vector2 SeaPoint(GameManager gm)
    {
        float w = Screen.Width, h = Screen.Height;
        Vector2[] candidates = [new(0.5f * w, 0.45f * h), new(0.42f * w, 0.5f * h), new(0.58f * w, 0.4f * h), new(0.5f * w, 0.6f * h), new(0.35f * w, 0.35f * h)];
        foreach (Vector2 c in candidates)
            if (!UiRaycaster.Raycast(new Vector2(c.X, h - c.Y), out _, gm.uiLayer)) return c;
        return candidates[0];
    }

    private IEnumerator Click(Vector2 pixel) => keys.ClickAt(pixel, ClickFrames);

    private IEnumerator Drag(Vector2 from, Vector2 to, int frames) => keys.DragAlong(from, to, frames, settleFrames: 1);

    /// <summary>Lets go of every key and the mouse.</summary>
    private void ReleaseAll()
    {
        keys.Set(KeyCode.A, false);
        keys.Set(KeyCode.D, false);
        keys.MouseUp();
    }

    private static string Describe(Vector3 p) => $"({p.X:F0}, {p.Z:F0})";
}
