using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

/// <summary>
/// The tactical map: a square picture of the level inside a fixed window, moved by a holder that pans, zooms in
/// three steps and centres on a vessel, with the checkpoint's marker and the map's own time (stopped, or 2, 4 and 6
/// times normal speed). This file holds the spaces and their conversions, the window clamp, zoom, pan, centring and
/// time; touches and selection are in MapManager.Touch.cs, courses and their marks in MapManager.Paths.cs.
/// </summary>
/// <remarks>
/// Spaces: map-local is the holder's space, in UI units, with the world's origin at its origin (world x to map x,
/// world z to map y); frame space is the fixed frame's, in which the holder and the window's corners are placed.
/// </remarks>
public sealed partial class MapManager : Component, IMapManager
{
    /// <summary>Speeds of the map's own time.</summary>
    public const float MapTimeSlow = 2f, MapTimeMedium = 4f, MapTimeFast = 6f;

    /// <summary>Smoothing per frame at 60 frames a second: the zoom, the pan, and the extra zoom step when a drag ends.</summary>
    public const float ZoomSmoothing = 0.05f, PanSmoothing = 0.2f, DragEndZoomStep = 0.1f;

    /// <summary>How far a zoom may be from a step and still count as that step for the buttons.</summary>
    public const float ZoomStepTolerance = 0.1f;

    // ---------------- scene-set references ----------------

    public GameManager? manager;
    public int uiLayer = Layers.UIMask;
    public UiCamera? uiCamera;
    public UiCollider? mapCollider;
    public Transform mapFrameHolder = null!;
    public Transform mapHolder = null!;
    public Transform? pathHolder;
    public Transform? pathEndTriangleHolder;
    public UiSprite? pathEndTriangle;
    public Transform? pathHittingTerrainIndicatorHolder;
    public UiSprite? pathHittingTerrainIndicator;
    public UiSprite mapSprite = null!;
    public Transform? mapBGHolder;
    public Transform mapBottomLeftBoundary = null!, mapTopRightBoundary = null!;
    public Transform? mapTargetIndicatorHolder;
    public UiSprite? mapTargetIndicator;

    // Hand and text markers that the mission tutorials move, show and fill; the map itself never touches them.
    public Transform? tutorialTapHolder, tutorialSwipeHolder;
    public SceneObject? tutorialTapHolderGO, tutorialSwipeHolderGO;
    public Transform? tutorialMapCloseHolder;
    public SceneObject? tutorialTextGO;
    public UiLabel? tutorialText;

    public SceneObject? vesselSelectCircle;
    public Transform? vesselSelectCircleHolder;
    public Transform[] vesselSelectCircleTriangles = Array.Empty<Transform>();

    /// <summary>One course dot, copied as the course grows.</summary>
    public ObjectTemplate? pathIndicatorPrefab;

    public float circleInsideTriangleSpread = 5f;
    public SceneObject? vesselDirectionIndicator;
    public Transform? vesselDirectionIndicatorHolder;
    public UiSprite[] vesselDirectionArrows = Array.Empty<UiSprite>();
    public UiSprite? pauseTimeIcon, resumeTimeIcon;
    public SceneObject? resumeTimeGO;
    public SceneObject? timerControllerGO;
    public UiSprite? timerTextIcon;

    // ---------------- state ----------------

    private NavalVesselBlip? _currentBlip;
    private NavalVesselControl? _blipVessel;

    /// <summary>Blip of the vessel selected on the map (read by the mission tutorials); it remembers whose it was.</summary>
    public NavalVesselBlip? currentNavalVesselBlip
    {
        get => _currentBlip;
        set
        {
            _currentBlip = value;
            _blipVessel = value?.linkedNavalVessel;
        }
    }

    /// <summary>The selection's state; the mission tutorials set it too.</summary>
    public MapScreenState screenState;

    public SceneObject? mapControlButtons;
    public float maxZoom = 1f, idealZoom = 1f, minZoom = 1f;
    public float currentZoom = 1f;
    public float targetZoom = 1f;
    public int baseMapWidth;
    public Vector3 mapTargetPosition;
    public Vector3 dragOffset;
    public Vector3 dragAnchor;
    public bool isTouchingMap;
    public bool tappedThisFrame;
    public Vector3 touchMapPoint;
    public float touchStartTime = -1000f;
    public Vector3 tapStartPoint = new(0f, 0f, 1000f);
    public Vector3 tapMapPoint;
    public bool panningEnabled = true;
    public bool vesselSelectionEnabled = true;
    public int pathIndicatorSize = -1;
    public List<Vector3> previewPath = new();
    public List<Vector3> debugPoints = new();
    public List<Transform> pathIndicatorHolders = new();
    public List<SceneObject> pathIndicatorGOs = new();
    public List<UiSprite> pathIndicators = new();
    public int pathStepBudget;
    public float circleScale = 3f;
    public float circlePulseStartTime;
    public Vector3 savedDragOffset;
    public SelectionCircleState circleState = SelectionCircleState.Disabled;

    private bool _openedBefore;

    /// <summary>How the level's picture is painted; the level's terrain is known only once the level starts.</summary>
    internal MapScreenInfo? PictureSettings { get; set; }

    // ---------------- level start ----------------

    public void AssignDefaultValues()
    {
        manager ??= GameManager.manager;
        baseMapWidth = mapSprite != null ? mapSprite.Width : 0;
        pathIndicatorSize = -1;
        mapTargetPosition = dragOffset = savedDragOffset = Vector3.Zero;
        TerrainManager? terrain = TerrainManager.manager;
        if (terrain == null)
        {
            Log.Warning("The tactical map has no terrain manager: it keeps one zoom and shows nowhere");
            idealZoom = minZoom = maxZoom = 1f;
        }
        else
        {
            idealZoom = terrain.mapMidZoom;
            minZoom = terrain.mapMinZoom;
            maxZoom = terrain.mapMaxZoom;
            RegisterMapPicture(terrain);
        }
        panningEnabled = vesselSelectionEnabled = true;
        circleState = SelectionCircleState.Disabled;
        float s = circleInsideTriangleSpread;
        Vector3[] corners = [new(0f, s, 0f), new(0.8660254f * s, -0.5f * s, 0f), new(-0.8660254f * s, -0.5f * s, 0f)];
        for (int i = 0; i < vesselSelectCircleTriangles.Length && i < corners.Length; i++)
            if (vesselSelectCircleTriangles[i] != null) vesselSelectCircleTriangles[i].LocalPosition = corners[i];
        if (mapTargetIndicator != null) mapTargetIndicator.Color = GameGlobals.friendlyColour;
    }

    /// <summary>The level's picture, painted from its terrain when the picture's loader asks for it.</summary>
    private void RegisterMapPicture(TerrainManager terrain)
    {
        if (PictureSettings == null) return;
        if (terrain.gameTerrain?.collider?.Grid is not { } grid)
        {
            Log.Warning("The level has no terrain to paint the tactical map from; the map shows open sea");
            return;
        }
        MapScreenInfo p = PictureSettings;
        MapPictures.Register(terrain.terrainMapLocation, new MapPictures.Source(grid, terrain.thisTransform.Position, terrain.terrainSize,
            p.pictureResolution, p.gridSpacing, p.depthContours));
        if (mapBGHolder != null) MapScreenBuilder.BuildSeaGrid(mapBGHolder, baseMapWidth, terrain.terrainSize, p.gridSpacing);
    }

    // ---------------- opening and closing ----------------

    public void MapScreenOpened()
    {
        if (!_openedBefore)
        {
            // The working lists; course dots made before the first opening stay in them and in use.
            _openedBefore = true;
            debugPoints = new List<Vector3>();
            previewPath = new List<Vector3>();
        }
        else
        {
            debugPoints.Clear();
        }
        PauseMapTime();
        pathIndicatorSize = -1;
        currentNavalVesselBlip = null;
        screenState = MapScreenState.None;
        vesselSelectCircle?.SetActive(false);
        HidePathIndicators();
        ResetMapToIdealZoom();
        panningEnabled = vesselSelectionEnabled = true;
    }

    public void MapBackButtonClicked() => manager?.MapBackButtonClicked();

    /// <summary>Told by the picture's loader when the picture is in place: it takes the size the zoom gives it.</summary>
    public void MapPictureLoaded()
    {
        int z = ZoomedWidth(currentZoom);
        if (z > 0 && mapSprite != null) mapSprite.SetDimensions(z, z);
        Log.Info($"Map picture '{TerrainManager.manager?.terrainMapLocation}' in place");
    }

    // ---------------- the frame ----------------

    public override void Update()
    {
        tappedThisFrame = false;
        DropSelectionOfLostVessel();
        HandleMapTouches();
        UpdateSelectionAndPaths();
        StepZoomAndPan();
        StepCheckPointMarker();
        StepSelectionCircle();
        StepTerrainMarkerPulse();
        StepBowArrow();
    }

    /// <summary>
    /// A fraction of the way per frame at 60 frames a second, stretched to this frame's real length, so the map
    /// moves alike at any frame rate (at 60 it is the fraction itself).
    /// </summary>
    public static float PerFrame(float fraction, float unscaledDeltaTime)
    {
        float frames = unscaledDeltaTime * 60f;
        if (!(frames > 0f)) return 0f;
        if (MathF.Abs(frames - 1f) < 1e-3f) return fraction;
        return 1f - MathF.Pow(1f - Mathf.Clamp01(fraction), frames);
    }

    private void StepZoomAndPan()
    {
        float dt = Time.UnscaledDeltaTime;
        currentZoom = Mathf.Lerp(currentZoom, targetZoom, PerFrame(ZoomSmoothing, dt));
        int z = ZoomedWidth(currentZoom);
        mapSprite.SetDimensions(z, z);
        if (mapBGHolder != null) mapBGHolder.LocalScale = GameGlobals.vectorOne * 0.1f * currentZoom;
        // While a course is drawn the drag offset applies even with panning off.
        if (!panningEnabled && screenState != MapScreenState.AssigningVesselPath) dragOffset = Vector3.Zero;
        Vector3 p = Vec3.Lerp(mapHolder.LocalPosition, mapTargetPosition + dragOffset, PerFrame(PanSmoothing, dt));
        mapHolder.LocalPosition = ClampToWindow(p, z, mapSprite.Width, mapSprite.Height);
    }

    /// <summary>The marker towards the checkpoint's target, held on the window's edge when the target lies outside, pulsing.</summary>
    private void StepCheckPointMarker()
    {
        Transform? target = manager?.currentCheckPointTransform;
        if (target == null || !target.SceneObject.IsAlive())
        {
            if (mapTargetIndicator != null) mapTargetIndicator.Enabled = false;
            return;
        }
        if (mapTargetIndicator != null) mapTargetIndicator.Enabled = true;
        if (mapTargetIndicatorHolder == null) return;
        Vector3 holder = mapHolder.LocalPosition;
        Vector3 p = WorldPositionToMapLocalPosition(target.Position) + holder;
        Vector3 bl = mapBottomLeftBoundary.LocalPosition, tr = mapTopRightBoundary.LocalPosition;
        p = new Vector3(Mathf.Clamp(p.X, bl.X, tr.X), Mathf.Clamp(p.Y, bl.Y, tr.Y), 0f);
        mapTargetIndicatorHolder.LocalPosition = p - holder;
        mapTargetIndicatorHolder.LocalScale = GameGlobals.vectorOne * (Mathf.PingPong(2f * Time.UnscaledTime, 0.333f) + 0.833f);
    }

    // ---------------- conversions ----------------

    private static float TerrainSize => TerrainManager.manager?.terrainSize ?? 0f;

    /// <summary>The world point's place on the map: (x, z) scaled by the picture's width over the terrain's size; height is dropped.</summary>
    public Vector3 WorldPositionToMapLocalPosition(Vector3 world)
    {
        float s = TerrainSize, w = mapSprite != null ? mapSprite.Width : 0f;
        if (!(s > 0f)) return Vector3.Zero;
        return new Vector3(world.X, world.Z, 0f) * w / s;
    }

    /// <summary>The world point (at height 0) under a place of the map.</summary>
    public Vector3 MapLocalPositionToWorldPosition(Vector3 map)
    {
        float s = TerrainSize, w = mapSprite != null ? mapSprite.Width : 0f;
        if (!(w > 0f)) return Vector3.Zero;
        return new Vector3(map.X, 0f, map.Y) * s / w;
    }

    public float GetWorldToMapLocalDistance(float worldDistance)
    {
        float s = TerrainSize, w = mapSprite != null ? mapSprite.Width : 0f;
        return s > 0f ? w * worldDistance / s : 0f;
    }

    /// <summary>The picture's width at a zoom: whole units, halves to even.</summary>
    public int ZoomedWidth(float zoom)
    {
        float z = zoom * baseMapWidth;
        return float.IsFinite(z) ? Math.Max(0, (int)MathF.Round(z, MidpointRounding.ToEven)) : 0;
    }

    /// <summary>
    /// Keeps a holder position so that the map's edge comes at most the terrain's border (in map units at the zoomed
    /// width) inside the window; when the window is wider than that allows, the top-right side wins.
    /// </summary>
    public Vector3 ClampToWindow(Vector3 position, int zoomedWidth, float pictureWidth, float pictureHeight)
    {
        float s = TerrainSize;
        float border = s > 0f ? zoomedWidth / s * (TerrainManager.manager?.terrainBorderSize ?? 0f) : 0f;
        float a = border + pictureWidth * 0.5f, b = border + pictureHeight * 0.5f;
        Vector3 bl = mapBottomLeftBoundary.LocalPosition, tr = mapTopRightBoundary.LocalPosition;
        float x = MathF.Min(position.X, bl.X + a), y = MathF.Min(position.Y, bl.Y + b);
        x = MathF.Max(x, tr.X - a);
        y = MathF.Max(y, tr.Y - b);
        return new Vector3(x, y, 0f);
    }

    // ---------------- centring and zoom ----------------

    public void CenterMapToVessel(Vector3 worldPosition, bool snap)
    {
        mapTargetPosition = -WorldPositionToMapLocalPosition(worldPosition);
        mapTargetPosition = ClampToWindow(mapTargetPosition, ZoomedWidth(currentZoom), mapSprite.Width, mapSprite.Height);
        if (snap) mapHolder.LocalPosition = mapTargetPosition;
    }

    public void ResetMapToIdealZoom() => ResetZoom(idealZoom);

    public void ResetMapToVesselSelectedZoom() => ResetZoom(maxZoom);

    private void ResetZoom(float zoom)
    {
        currentZoom = targetZoom = zoom;
        int z = ZoomedWidth(zoom);
        mapSprite.SetDimensions(z, z);
    }

    public void ZoomInButtonClick()
    {
        if (targetZoom < idealZoom - ZoomStepTolerance) targetZoom = idealZoom;
        else if (targetZoom < maxZoom - ZoomStepTolerance) targetZoom = maxZoom;
    }

    public void ZoomOutButtonClick()
    {
        if (targetZoom > idealZoom + ZoomStepTolerance) targetZoom = idealZoom;
        else if (targetZoom > minZoom + ZoomStepTolerance) targetZoom = minZoom;
    }

    public void TogglePanning(bool enabled) => panningEnabled = enabled;

    public void ToggleVesselSelection(bool enabled) => vesselSelectionEnabled = enabled;

    // ---------------- map time ----------------

    /// <summary>Time stops: the speed button goes, the time button shows its resume face.</summary>
    public void PauseMapTime()
    {
        timerControllerGO?.SetActive(false);
        if (pauseTimeIcon != null) pauseTimeIcon.Enabled = false;
        if (resumeTimeIcon != null) resumeTimeIcon.Enabled = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Starts time at twice normal speed (dropping the shown course and the blip) or stops it again.</summary>
    public void ResumeTimerClicked()
    {
        if (resumeTimeIcon is not { Enabled: true })
        {
            PauseMapTime();
            return;
        }
        timerControllerGO?.SetActive(true);
        if (pauseTimeIcon != null) pauseTimeIcon.Enabled = true;
        resumeTimeIcon.Enabled = false;
        SetMapTime(MapTimeSlow, "GameSpeed2x");
        HidePathIndicators();
        currentNavalVesselBlip = null;
    }

    /// <summary>The map's speed: 2 → 4 → 6 → 2; any other scale (0 while stopped) becomes 2.</summary>
    public void TimeMultiButtonClicked()
    {
        float s = Time.TimeScale;
        if (s == MapTimeSlow) SetMapTime(MapTimeMedium, "GameSpeed4x");
        else if (s == MapTimeMedium) SetMapTime(MapTimeFast, "GameSpeed6x");
        else SetMapTime(MapTimeSlow, "GameSpeed2x");
    }

    private void SetMapTime(float scale, string label)
    {
        Time.TimeScale = scale;
        if (timerTextIcon != null) timerTextIcon.SpriteName = label;
    }
}
