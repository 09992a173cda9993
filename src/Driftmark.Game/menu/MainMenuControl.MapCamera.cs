using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

// The map's camera: leaving the map, the tap test and opening a tapped mission, the zoom-out and the idle drift
// behind the title screen, and the conversions between the map's world, the interface and the screen.
public sealed partial class MainMenuControl
{
    /// <summary>The map camera's size when the map was left, and the idle drift's current target.</summary>
    public float savedMapOrthoSize;
    public Vector3 randomMainCampos;

    /// <summary>The title menu's own backdrop, hidden while the blurred map lies behind it.</summary>
    public SceneObject? mainMenuButtonBG;

    public AudioSource? audioSourceButtonClick;

    /// <summary>The mission briefing's popup.</summary>
    public SceneObject? PopUpMissonBriefing;

    /// <summary>The idle drift's speed behind the title, map units per second.</summary>
    public const float IdlePanSpeed = 0.2f;

    /// <summary>The zoom in and out runs at this share per second (about 1.54 s).</summary>
    public const float ZoomRate = 0.65f;

    // ---------------- back from the map ----------------

    partial void CampaignMapBackKey(ref bool handled)
    {
        BackButtonMap();
        handled = true;
    }

    /// <summary>
    /// The map's back action: the first popup or the briefing closes, or the map is left for the title screen. Only
    /// leaving the map ends its zoom and stops the clouds, so closing a popup neither replays the opening zoom nor
    /// freezes the clouds.
    /// </summary>
    public void BackButtonMap()
    {
        nowTouchBegain = false;
        bool leaving = false;
        if (Shown(PopUpdontHaveEnoughtOil)) ClosePopup(PopUpdontHaveEnoughtOil);
        else if (Shown(PopUpDontHaveEnoughVessel)) ClosePopup(PopUpDontHaveEnoughVessel);
        else if (Shown(PopUpMissonBriefing)) cancelMissionBrief();
        else
        {
            leaving = true;
            mainMenuScreen?.SetActive(true);
            mapGO?.SetActive(false);
            mapGoUI?.SetActive(false);
            PopUpdontHaveEnoughtOil?.SetActive(false);
            blackBG?.SetActive(false);
            savedMapOrthoSize = mapCamera?.OrthographicSize ?? unzoomValueMap;
        }
        pointingHandGameObj?.SetActive(false);
        focusScript?.HideSpotlight();
        if (!leaving) return;
        mapZoomInProgress = 0f;
        Vector3 pan = mapCameraPanningHolder?.LocalPosition ?? Vector3.Zero;
        currentcameraPos = new Vector2(pan.X, pan.Y);
        CloudLayer.cloudMovementFlag = false;
    }

    partial void StartClouds() => CloudLayer.cloudMovementFlag = true;

    // ---------------- a mission tapped ----------------

    public void PlayButtonClickSound() => audioSourceButtonClick?.Play();

    /// <summary>
    /// Opens the tapped mission (the caller saved it as the level being played): in the first story steps it starts at
    /// once, later its briefing opens over the map.
    /// </summary>
    public void OpenMissionBriefingOrLoad()
    {
        if (playerData!.playerProgress <= 9)
        {
            LoadMission();
            return;
        }
        IndicatorBar.indicatorBar?.Hide();
        FillMissionBriefing();
        OpenPopup(PopUpMissonBriefing);
    }

    /// <summary>Closes the briefing: the popup, its dark background and the open mark.</summary>
    public void cancelMissionBrief() => ClosePopup(PopUpMissonBriefing);

    // ---------------- behind the title screen ----------------

    partial void TitleScreenMapFrame()
    {
        if (!UpdateMapBlurAndZoom()) UpdateIdleMapPan();
    }

    /// <summary>
    /// One frame of the zoom-out behind the title screen, the map blurred as on the main mobile platform; no when there
    /// is nothing left to zoom.
    /// </summary>
    public bool UpdateMapBlurAndZoom()
    {
        if (BlurOptimizedOrthoScript is { Enabled: false } blur)
        {
            if (TakesAndroidBranch)
            {
                blur.Enabled = true;
                mainMenuButtonBG?.SetActive(false);
            }
            else if (TakesAppleBranch) mainMenuButtonBG?.SetActive(true);
        }
        if (mapCamera == null || mapCameraPanningHolder == null) return false;
        if (mapZoomInProgress >= 1f || mapCamera.OrthographicSize >= unzoomValueMap) return false;
        float t = mapZoomInProgress = Mathf.Clamp01(mapZoomInProgress + Time.DeltaTime * ZoomRate);
        Vector2 target = GetLastAvailableStratLoc() is { } last ? last.stratLocLocationOnMap : new Vector2(randomMainCampos.X, randomMainCampos.Y);
        Vector2 pan = Vector2.Lerp(currentcameraPos, target, t);
        Vector3 p = mapCameraPanningHolder.LocalPosition;
        mapCameraPanningHolder.LocalPosition = new Vector3(pan, p.Z);
        mapCamera.OrthographicSize = Mathf.Lerp(savedMapOrthoSize, unzoomValueMap, t);
        if (BlurOptimizedOrthoScript != null) BlurOptimizedOrthoScript.BlurSize = 2f * t;
        if (mapFadeBgTrans != null) mapFadeBgTrans.LocalScale = Vector3.One * (1f + (1f - t));
        return true;
    }

    /// <summary>The slow drift of the map behind the title, from one point of the drift's edges to the next.</summary>
    public void UpdateIdleMapPan()
    {
        if (mapCameraPanningHolder == null) return;
        Vector3 p = mapCameraPanningHolder.LocalPosition;
        if (p == randomMainCampos) randomMainCampos = RandomPointOnRectEdge(2f, 5f, 0f);
        mapCameraPanningHolder.LocalPosition = Vec3.MoveTowards(p, randomMainCampos, Time.DeltaTime * IdlePanSpeed);
    }

    /// <summary>A point on the right edge or the top edge of the rectangle ±x by ±y, with even odds.</summary>
    public Vector3 RandomPointOnRectEdge(float x, float y, float z)
    {
        float rx = Rng.Range(-x, x), ry = Rng.Range(-y, y);
        return Rng.Range(0, 2) == 1 ? new Vector3(x, ry, z) : new Vector3(rx, y, z);
    }

    /// <summary>The idle drift starts at a random point, which is its first target, so the next is drawn at once.</summary>
    public void RandomizeMapCameraStart()
    {
        randomMainCampos = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-5f, 5f), 0f);
        if (mapCameraPanningHolder != null) mapCameraPanningHolder.LocalPosition = randomMainCampos;
    }

    // ---------------- between the map, the interface and the screen ----------------

    /// <summary>
    /// Where an interface object lies in the map camera's world: its screen point through the map camera. The interface
    /// has no depth of its own, so the point takes the depth at which the map keeps its clamped buttons and newspapers.
    /// </summary>
    public Vector3 UiToMapWorldPoint(Transform ui)
    {
        if (uiCamera == null || mapCamera == null) return ui.Position;
        Vector3 screen = uiCamera.WorldToScreenPoint(ui.Position);
        float depth = ClampedDepth - mapCamera.Transform.Position.Z;
        return mapCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
    }

    /// <summary>The map's plane (z 0) less the 3 units clamped items come nearer the camera.</summary>
    public const float ClampedDepth = -3f;

    /// <summary>A map position kept inside the visible map, 3 units nearer the camera, so what lies off the screen sits at its edge.</summary>
    public Vector3 ClampToMapView(Vector3 p)
    {
        if (mapCameraPanningHolder == null || mapCamera == null) return p + new Vector3(0f, 0f, ClampedDepth);
        Vector3 h = mapCameraPanningHolder.Position;
        float s = mapCamera.OrthographicSize, a = Screen.Width / (float)Math.Max(1, Screen.Height);
        return new Vector3(Math.Clamp(p.X, h.X - s * a, h.X + s * a), Math.Clamp(p.Y, h.Y - s, h.Y + s), p.Z + ClampedDepth);
    }

    /// <summary>A point of the map camera's world in interface units from the interface root's centre.</summary>
    public Vector3 WorldToWidgexScreenPoint(Vector3 world)
    {
        if (mapCamera == null) return Vector3.Zero;
        Vector3 v = mapCamera.WorldToViewportPoint(world);
        Vector3 a = defultAnchorTran?.LocalPosition ?? Vector3.Zero;
        return new Vector3((v.X - 0.5f) * 2f * MathF.Abs(a.X), (v.Y - 0.5f) * 2f * MathF.Abs(a.Y), 0f);
    }
}
