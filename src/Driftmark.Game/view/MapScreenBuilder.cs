using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

/// <summary>
/// Builds the tactical map's screen in code and wires it into the battle screen: the fixed frame with its window and
/// touch surface, the holder that carries the picture, the sea behind it, the blips, the course dots and the marks,
/// the button column (zoom, time, speed, back), the tutorial markers, the picture's loader and the map's keys.
/// </summary>
public static class MapScreenBuilder
{
    // Opaque: the battle stands still behind the map and is not to show through it.
    private static readonly Color Backdrop = new(0.03f, 0.07f, 0.11f, 1f);
    private static readonly Color DeepSea = new(0.06f, 0.17f, 0.29f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);
    private static readonly Color ButtonFace = new(0.86f, 0.91f, 0.96f);

    /// <summary>Builds the map screen under the HUD's root and hands its parts to the battle screen; the screen starts hidden.</summary>
    public static MapManager Build(GameManager gm, Transform root, MapScreenInfo? info = null)
    {
        info ??= MapScreenCatalog.Get(MapScreenCatalog.Battle);
        MapSprites.RegisterAll();
        Vector2 window = info.WindowSize;

        UiPanel screen = Ui.Panel(root, "Map Screen", 20);
        Ui.Sprite(screen.Transform, "Backdrop", StandardSprites.White, 4000, 2000, depth: -5, color: Backdrop);
        SceneObject screenObject = screen.SceneObject;
        MapManager map = screenObject.AddComponent<MapManager>();
        map.manager = gm;
        map.uiCamera = gm.uiCamera;
        map.uiLayer = Layers.UIMask;
        map.circleInsideTriangleSpread = info.circleInsideTriangleSpread;
        map.pathIndicatorTemplateSize = info.pathIndicatorSize;

        // The fixed frame: its space is the one the holder and the window's corners are placed in.
        SceneObject frame = Ui.Child(screen.Transform, "Map Frame", info.WindowCentre);
        map.mapFrameHolder = frame.Transform;
        map.mapBottomLeftBoundary = Ui.Child(frame.Transform, "Window Bottom Left", -window / 2f).Transform;
        map.mapTopRightBoundary = Ui.Child(frame.Transform, "Window Top Right", window / 2f).Transform;
        SceneObject touch = Ui.Child(frame.Transform, "Map Touch Area");
        UiCollider surface = touch.AddComponent<UiCollider>();
        surface.FitWidget = false;
        surface.Size = window;
        surface.Depth = -1;
        map.mapCollider = surface;
        Ui.Label(frame.Transform, "Title", BattleTerms.Text("Battle_MapTitle"), 22, new Vector2(0f, window.Y / 2f + 20f), Pale, bold: true);

        UiPanel clip = Ui.Panel(frame.Transform, "Map Window", 21);
        clip.Clipping = UiClipping.Hard;
        clip.ClipSize = window;
        UiPanel border = Ui.Panel(frame.Transform, "Map Window Border", 23);
        Ui.Sprite(border.Transform, "Border", StandardSprites.Frame, (int)window.X + 10, (int)window.Y + 10, type: UiSpriteType.Sliced, color: Pale.WithAlpha(0.8f));

        BuildMapContent(gm, map, clip.Transform, info);
        BuildControls(map, screen.Transform, info);
        BuildTutorialMarkers(map, frame.Transform);

        UiLabel hint = Ui.Label(frame.Transform, "Hint", BattleTerms.Text("Battle_MapHint"), 16, new Vector2(0f, -window.Y / 2f - 20f), Gold);
        hint.SceneObject.AddComponent<destroy>();

        BuildPictureLoader(gm, map, screenObject, info);
        BuildHelpers(gm, map, root, info);

        gm.mapScreenGO = screenObject;
        gm.mapManager = map;
        screenObject.SetActive(false);
        return map;
    }

    private static void BuildMapContent(GameManager gm, MapManager map, Transform window, MapScreenInfo info)
    {
        SceneObject holder = Ui.Child(window, "Map Holder");
        map.mapHolder = holder.Transform;
        Transform h = holder.Transform;

        // The sea beyond the picture: scaled with the zoom, three pictures wide at any of them.
        SceneObject bg = Ui.Child(h, "Sea Background");
        map.mapBGHolder = bg.Transform;
        Ui.Sprite(bg.Transform, "Sea", StandardSprites.White, info.baseMapWidth * 30, info.baseMapWidth * 30, depth: -2, color: DeepSea);

        map.mapSprite = Ui.Sprite(h, "Map Picture", MapPictures.SpriteName, info.baseMapWidth, info.baseMapWidth, depth: 0);
        map.mapSprite.Atlas = UiAtlas.Empty;
        map.mapSprite.SceneObject.SetActive(false);

        map.pathHolder = Ui.Child(h, "Course").Transform;
        gm.blipsHolder = Ui.Child(h, "Blips").Transform;

        SceneObject end = Ui.Child(h, "Course End");
        map.pathEndTriangleHolder = end.Transform;
        map.pathEndTriangle = Ui.Sprite(end.Transform, "Arrow", MapSprites.PathEnd, 18, 18, depth: 4, color: Gold);
        map.pathEndTriangle.Enabled = false;

        SceneObject land = Ui.Child(h, "Land Marker");
        map.pathHittingTerrainIndicatorHolder = land.Transform;
        map.pathHittingTerrainIndicator = Ui.Sprite(land.Transform, "Marker", MapSprites.LandMarker, 26, 26, depth: 8);
        map.pathHittingTerrainIndicator.Enabled = false;

        SceneObject target = Ui.Child(h, "Checkpoint Marker");
        map.mapTargetIndicatorHolder = target.Transform;
        map.mapTargetIndicator = Ui.Sprite(target.Transform, "Marker", MapSprites.CheckPoint, 30, 30, depth: 6);
        map.mapTargetIndicator.Enabled = false;

        SceneObject circleHolder = Ui.Child(h, "Selection");
        map.vesselSelectCircleHolder = circleHolder.Transform;
        SceneObject circle = Ui.Child(circleHolder.Transform, "Circle");
        map.vesselSelectCircle = circle;
        Ui.Sprite(circle.Transform, "Ring", StandardSprites.Ring, 44, 44, depth: 7, color: GameGlobals.friendlyColour);
        map.vesselSelectCircleTriangles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Each triangle points at the centre from its corner of the circle (the first straight up).
            UiSprite tri = Ui.Sprite(circle.Transform, "Triangle " + i, StandardSprites.Triangle, 11, 11, depth: 7, color: GameGlobals.friendlyColour);
            tri.Transform.LocalRotation = Quat.Euler(0f, 0f, 180f - 120f * i);
            map.vesselSelectCircleTriangles[i] = tri.Transform;
        }
        circle.SetActive(false);

        SceneObject bow = Ui.Child(h, "Bow Arrow");
        map.vesselDirectionIndicatorHolder = bow.Transform;
        SceneObject arrow = Ui.Child(bow.Transform, "Arrow");
        map.vesselDirectionIndicator = arrow;
        map.vesselDirectionArrows = [Ui.Sprite(arrow.Transform, "Chevron", MapSprites.BowArrow, 14, 18, new Vector2(0f, 12f), depth: 8, color: Gold)];
        arrow.SetActive(false);

        map.pathIndicatorPrefab = PathIndicatorTemplate(info.pathIndicatorSize);
        Pools.Create(MapManager.PathIndicatorPool, map.pathIndicatorPrefab);
    }

    /// <summary>Colour of the grid's lines on open water, as the picture paints them.</summary>
    private static readonly Color SeaGridLine = Color.Lerp(DeepSea, Color.White, 0.14f);

    /// <summary>
    /// The picture's grid carried on over the sea beyond it, where the map may show past the terrain's edge: lines at
    /// the same spacing from the world's origin across three terrain widths, under the picture. They are children of
    /// the sea background, whose scale follows the zoom, so they keep in step with the picture at every zoom.
    /// </summary>
    public static void BuildSeaGrid(Transform seaBackground, int baseMapWidth, float terrainSize, float spacing)
    {
        Transform? old = seaBackground.Find("Grid");
        if (old != null) SceneObject.DestroyImmediate(old.SceneObject);
        if (!(terrainSize > 0f) || !(spacing > 0f) || baseMapWidth <= 0) return;
        Transform grid = Ui.Child(seaBackground, "Grid").Transform;
        // The background's scale is a tenth of the zoom and the picture is the zoom times its base width wide.
        float unitsPerMetre = 10f * baseMapWidth / terrainSize;
        float reach = 1.5f * terrainSize;
        int length = (int)MathF.Round(2f * reach * unitsPerMetre);
        const int Thickness = 8;
        int lines = (int)MathF.Floor(reach / spacing);
        float edge = terrainSize / 2f * unitsPerMetre;
        for (int k = -lines; k <= lines; k++)
        {
            float at = k * spacing * unitsPerMetre;
            // A line on the picture's edge goes over it: the picture paints its own lines on two of its edges only.
            int depth = MathF.Abs(MathF.Abs(at) - edge) < Thickness ? 1 : -1;
            Ui.Sprite(grid, "North " + k, StandardSprites.White, Thickness, length, new Vector2(at, 0f), depth: depth, color: SeaGridLine);
            Ui.Sprite(grid, "East " + k, StandardSprites.White, length, Thickness, new Vector2(0f, at), depth: depth, color: SeaGridLine);
        }
    }

    /// <summary>One course dot: a small disc in the course's colour, drawn under the blips.</summary>
    public static ObjectTemplate PathIndicatorTemplate(int size) => new("Path Indicator", () =>
    {
        var o = new SceneObject("Path Indicator") { Layer = Layers.UI };
        UiSprite s = o.AddComponent<UiSprite>();
        s.SpriteName = StandardSprites.Circle;
        s.SetDimensions(size, size);
        s.Depth = 3;
        s.Color = Gold;
        return o;
    });

    private static void BuildControls(MapManager map, Transform screen, MapScreenInfo info)
    {
        Vector2 window = info.WindowSize, centre = info.WindowCentre;
        SceneObject column = Ui.Child(screen, "Map Controls", new Vector2(centre.X + window.X / 2f + 70f, centre.Y));
        map.mapControlButtons = column;
        Transform c = column.Transform;
        IconButton(c, "Zoom In", MapSprites.ZoomIn, new Vector2(0f, 230f), map.ZoomInButtonClick);
        IconButton(c, "Zoom Out", MapSprites.ZoomOut, new Vector2(0f, 150f), map.ZoomOutButtonClick);

        UiButton time = IconButton(c, "Time", null, new Vector2(0f, 40f), map.ResumeTimerClicked);
        map.resumeTimeGO = time.SceneObject;
        map.pauseTimeIcon = Ui.Sprite(time.Transform, "Pause", MapSprites.TimePause, 40, 40, depth: 2);
        map.resumeTimeIcon = Ui.Sprite(time.Transform, "Resume", MapSprites.TimeResume, 40, 40, depth: 2);
        map.pauseTimeIcon.Enabled = false;

        UiButton speed = IconButton(c, "Speed", null, new Vector2(0f, -40f), map.TimeMultiButtonClicked);
        map.timerControllerGO = speed.SceneObject;
        map.timerTextIcon = Ui.Sprite(speed.Transform, "Speed Sign", "GameSpeed2x", 46, 46, depth: 2);
        speed.SceneObject.SetActive(false);

        // Back stands apart from the column, so a lesson that hides the map's controls still lets the player out.
        UiButton back = IconButton(screen, "Back", MapSprites.Back, new Vector2(column.Transform.LocalPosition.X, centre.Y - 230f), map.MapBackButtonClicked);
        BuildCloseHint(map, screen, back.Transform.LocalPosition);
    }

    /// <summary>The lesson's mark over the back button, nodding down at it; hidden until a lesson shows it.</summary>
    private static void BuildCloseHint(MapManager map, Transform screen, Vector3 back)
    {
        SceneObject over = Ui.Child(screen, "Tutorial Close Frame", new Vector2(back.X, back.Y + 96f));
        SceneObject close = Ui.Child(over.Transform, "Tutorial Close");
        map.tutorialMapCloseHolder = close.Transform;
        Ui.Sprite(close.Transform, "Hand", MapSprites.TutorialHand, 40, 40, depth: 9);
        close.SetActive(false);
    }

    private static UiButton IconButton(Transform parent, string name, string? icon, Vector2 at, Action click)
    {
        UiButton b = Ui.Button(parent, name, "", 84, 64, at, color: ButtonFace);
        b.Clicked += click;
        if (icon != null) Ui.Sprite(b.Transform, "Icon", icon, 40, 40, depth: 2);
        return b;
    }

    /// <summary>Scale of the frame the lessons place their tap and swipe marks in, from the window's centre.</summary>
    public const float TutorialHintScale = 0.45f;

    /// <summary>The marks' size in that frame, so they show 40 across.</summary>
    private const int HintSize = (int)(40f / TutorialHintScale);

    private static void BuildTutorialMarkers(MapManager map, Transform frame)
    {
        // The lessons' marks and text stand still over the window while the map moves beneath them, drawn above it.
        UiPanel over = Ui.Panel(frame, "Tutorial Layer", 24);
        SceneObject hints = Ui.Child(over.Transform, "Tutorial Hints");
        hints.Transform.LocalScale = Vector3.One * TutorialHintScale;
        SceneObject tap = Ui.Child(hints.Transform, "Tutorial Tap");
        map.tutorialTapHolder = tap.Transform;
        map.tutorialTapHolderGO = Ui.Child(tap.Transform, "Hand");
        Ui.Sprite(map.tutorialTapHolderGO.Transform, "Hand", MapSprites.TutorialHand, HintSize, HintSize, depth: 9);
        Pulse(map.tutorialTapHolderGO, AnimationType.Scale, scale: 0.3f);
        map.tutorialTapHolderGO.SetActive(false);

        SceneObject swipe = Ui.Child(hints.Transform, "Tutorial Swipe");
        map.tutorialSwipeHolder = swipe.Transform;
        map.tutorialSwipeHolderGO = Ui.Child(swipe.Transform, "Hand");
        Ui.Sprite(map.tutorialSwipeHolderGO.Transform, "Hand", MapSprites.TutorialHand, HintSize, HintSize, depth: 9);
        Pulse(map.tutorialSwipeHolderGO, AnimationType.Position, travel: new Vector3(120f / TutorialHintScale, 0f, 0f));
        map.tutorialSwipeHolderGO.SetActive(false);

        map.tutorialTextGO = Ui.Child(over.Transform, "Tutorial Text", new Vector2(0f, 250f));
        map.tutorialText = Ui.Label(map.tutorialTextGO.Transform, "Text", "", 20, color: Pale, depth: 9, bold: true);
        map.tutorialText.Effect = UiTextEffect.Shadow;
        map.tutorialTextGO.SetActive(false);
    }

    /// <summary>A hand that swings while the map shows, on real time so it moves while the map's time stands still.</summary>
    private static void Pulse(SceneObject o, AnimationType type, float scale = 0f, Vector3 travel = default)
    {
        SimpleAnimation a = o.AddComponent<SimpleAnimation>();
        a.animationType = type;
        a.thisTrans = o.Transform;
        a.thisPanel = o.GetComponentInParent<UiPanel>();
        a.animScale = scale;
        a.animVector3 = travel;
        a.animTime = 1.5f;
        a.useUnscaledTime = true;
    }

    /// <summary>The picture's loader on the screen: it loads when the map opens and lets go when it closes.</summary>
    private static void BuildPictureLoader(GameManager gm, MapManager map, SceneObject screen, MapScreenInfo info)
    {
        AtlasLoader loader = screen.AddComponent<AtlasLoader>();
        loader.sprites = [map.mapSprite];
        loader.spriteNames = [MapPictures.SpriteName];
        loader.postLoadGOs = [map.mapSprite.SceneObject];
        loader.makePixelPerfect = false;
        loader.onLoadCompleteMessage = nameof(MapManager.MapPictureLoaded);
        loader.messageTarget = screen;
        gm.mapAtlasLoader = loader;

        map.PictureSettings = info;
    }

    /// <summary>What runs while the map is hidden: the dots made ahead of time and the key that opens the map.</summary>
    private static void BuildHelpers(GameManager gm, MapManager map, Transform root, MapScreenInfo info)
    {
        SceneObject helpers = Ui.Child(root, "Map Helpers");
        GenericHelperScript dots = helpers.AddComponent<GenericHelperScript>();
        dots.mapManager = map;
        dots.instantiateCount = info.preCreatedPathIndicators;
        dots.instantiateBlips = info.preCreatedPathIndicators > 0;
        MapKeyboard keys = helpers.AddComponent<MapKeyboard>();
        keys.gameManager = gm;
        keys.mapManager = map;
    }
}
