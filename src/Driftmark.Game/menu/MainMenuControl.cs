using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Menu;

/// <summary>
/// The controller of the "Menu" scene: its screens and popups, the oil and dollar labels, the popup convention, the
/// creation and start-up, and the frame router. Its operations are split by concern over the partial files of this
/// folder; the screens later work fills in plug into the seams of <c>MainMenuControl.Seams.cs</c>.
/// </summary>
public sealed partial class MainMenuControl : Component, IMainMenuControl
{
    static MainMenuControl() => EngineResets.Register(_ => ResetStatics());

    // ---- class-wide: they keep their values across reloads of the menu scene ----

    /// <summary>The live menu; set at creation, cleared when its scene goes.</summary>
    public static MainMenuControl? control;

    /// <summary>The local record was just replaced by the cloud copy; the next start consumes it.</summary>
    public static bool restoredFromCloud;

    /// <summary>The return reminder was scheduled during this run.</summary>
    public static bool weeklyNotificationScheduled;

    /// <summary>The game's page in the store; the share links and the battle's share buttons put it into their addresses.</summary>
    public static string appStoreLink => BattleSettings.Url(BattleSettings.AppStoreLink) ?? "";

    // ---- texts the menu shows as they stand ----
    public const string LoadingText = "LOADING ...";
    public const string RestoringText = "RESTORING DATA ...";
    public const string NoInternetMessage = "Device not connected to Internet";
    public const string NoCloudDataMessage = "No Data found in Cloud!";
    public const string LocalUpToDateMessage = "Local Data is Up to date!";
    public const string ReminderTitle = "Dereliction of Duty!";
    public const string ReminderText = "King Richard demands your presence at once! Tax collection is due!";

    // ---- preferences the menu reads and writes ----
    public const string ScheduledWeeklyLocalNotiKey = "ScheduledWeeklyLocalNoti";

    // ---- screen roots: shown or hidden; whichever is shown is the screen that is up ----
    public SceneObject? mainMenuScreen;
    public SceneObject? settingScreen;
    public SceneObject? playerSettingPanel;
    public SceneObject? graphicSettingPanel;
    public SceneObject? mapGO;
    public SceneObject? mapGoUI;
    public SceneObject? vesselSectionScreen;
    public SceneObject? vesselBuyScreen;
    public SceneObject? exchangeMarketScreen;
    public SceneObject? iapScreen;
    public SceneObject? multiplayerSelectionScreen;
    /// <summary>The map backdrop behind the title screen and the map.</summary>
    public SceneObject? mapAndCloud;
    /// <summary>The blurred backdrop behind the settings and purchase screens.</summary>
    public SceneObject? BlurrBg;
    /// <summary>The fade layer of the title screen; it grows while the map opens.</summary>
    public SceneObject? mapFadeBgGameObj;
    public Transform? mapFadeBgTrans;
    public SceneObject? laodingScreen;
    public UiLabel? loadingScreenText;
    /// <summary>The busy indicator.</summary>
    public SceneObject? loaderGO;

    // ---- where a screen goes back to ----
    public MenuScreen vesselBuyReturnScreen;
    public MenuScreen exchangeReturnScreen;
    public MenuScreen iapReturnScreen;

    // ---- popups: opening one shows it, sets PopupOpen and the dark background; closing undoes all three ----
    public bool PopupOpen;
    public SceneObject? blackBG;
    public SceneObject? rateUsPopup;
    public SceneObject? thankYouPopup;
    public SceneObject? PopUpQuit;
    public SceneObject? messagePopUp;
    public UiLabel? messagePopUpLabel;
    public SceneObject? askPlayerForNickNamePopup;
    public SceneObject? warnPlayersAboutCampaignPopup;
    // Popups of the fleet, shop and purchase screens, which the router and the purchase route read.
    public SceneObject? PopUpVesselInfo;
    public SceneObject? PopUpAreYouSureBuyVessel;
    public SceneObject? PopUpDontHaveEnoghtMoney;

    // ---- the oil and dollar labels ----
    /// <summary>The group of the main oil and dollar labels, moved into the container of the screen that shows it.</summary>
    public Transform? playerDataLabesTrans;
    public Transform? playerDataLabesContainerMap;
    public Transform? playerDataLabesContainerVesselSection;
    public Transform? playerDataLabesContainerVesselBuy;
    public UiLabel? dollarLabel, dollarLabelExchange, dollarLabelIap;
    public UiLabel? oilLabel, oilLabelExchange, oilLabelIap, lobbyOilIndicator, mpSelectionScreenOilIndicator;

    // ---- the records: the same objects as the run's ----
    public PlayerData? playerData;
    public PlayerDataMultiplayer? multiplayerData;

    // ---- values set by the constructor ----
    /// <summary>Longest press that counts as a tap, seconds.</summary>
    public float taptime = 0.5f;
    public int buttonLayerDepth = 10;
    public int maxOilOrDollarExchangeValue = 10000;
    public int upperLimitExchange = 80;
    public int lowerLimitExchange = 15;
    /// <summary>Map camera size behind the title screen and once the map has opened.</summary>
    public float unzoomValueMap = 10f, zoomValueMap = 5f;
    /// <summary>Map units per screen pixel of drag; worked out from the window's height.</summary>
    public float dragFactor = -0.01405f;
    public bool dragFactorPending = true;
    public int pendingMissionOilCost = 100;
    /// <summary>The settings controls are filled on the first frame.</summary>
    public bool settingsGuiPending = true;
    public Color selectedTierIconColour = new(0.75686276f, 0.75686276f, 0.6039216f, 1f);
    public Color unselectedTierIconColour = new(0.5647059f, 0.56078434f, 0.5529412f, 1f);
    public int gameTypePlayerCount = 2;
    public int roomTierOverride = -1;

    // ---- set at creation and start ----
    public float screenAspect;
    public float aspectBlend;
    public float wideScreenFactor;
    /// <summary>The start has run; the platform services wait for it.</summary>
    public bool loadingofplayerDataDone;
    public bool mapPanning;
    public bool ones;
    public bool Sequence1TuteDone;
    public Transform? mapTargetTrans;
    public Vector2 currentcameraPos;
    public float mapZoomInProgress;
    public float tribuneAnimationStartTime;
    public float lastMarkerRefreshTime;

    // ---- the title screen's parts ----
    public SceneObject? iosGamerCenterHolder;
    public SceneObject? googlePlayGamerServicesHolder;
    public Transform? mainMenuButtonHolder;
    /// <summary>The purchase screen's three price labels.</summary>
    public UiLabel?[] oilCosts = new UiLabel?[3];
    /// <summary>Buttons along the top and bottom, made smaller on screens wider than 16:9; entries 8 and 9 follow the map.</summary>
    public Transform[] topBottomScaleDownButtons = [];
    /// <summary>The badge on the multiplayer button.</summary>
    public UiSprite? newTextMPButton;

    // ---- cameras ----
    public Camera? mapCamera;
    public UiCamera? uiCamera;
    /// <summary>Carries the map camera; its local x and y are the pan position in map units.</summary>
    public Transform? mapCameraPanningHolder;
    /// <summary>The map camera's blur.</summary>
    public BlurEffect? BlurOptimizedOrthoScript;

    /// <summary>The menu waits for the multiplayer server; closing the message stops the wait.</summary>
    public bool awaitingServerConnection;

    /// <summary>The scales the top and bottom buttons were built with, taken back below 16:9.</summary>
    private Vector3[] _builtScales = [];

    /// <summary>The desktop takes the branches of the main mobile platform.</summary>
    internal static bool TakesAndroidBranch => PlatformServices.Device.Platform is DevicePlatform.Android or DevicePlatform.Desktop;

    internal static bool TakesAppleBranch => PlatformServices.Device.Platform == DevicePlatform.IPhone;

    internal static bool NetworkReachable => PlatformServices.Network.IsInternetReachable;

    // ---------------- creation ----------------

    public override void Awake()
    {
        TakeRecords();
        Time.TimeScale = 1f;
        if (loadingScreenText != null) loadingScreenText.Text = LoadingText;
        BecomeTheMenu();
        WorkOutScreenShape();
        ShowPlatformHolders();
        if (TakesAndroidBranch && !IsSignedInToGameServices())
        {
            pendingGameServicesAction = PendingGameServicesAction.None;
            SignIntoGameServices();
        }
        SetLoaderStyleSmall();
        Prefs.SetInt(StartupScenes.GDPRDoneKey, 1);
        Prefs.Save();
        if (AdManager.manager.IsAlive()) AdManager.manager!.InitializeAds();
        else Log.Info("No Ad manager found!");
    }

    /// <summary>The run's two player records become the menu's; a run without a services object reads them first.</summary>
    private void TakeRecords()
    {
        if (!PluginManager.manager.IsAlive()) MenuRecords.EnsureLoaded();
        playerData = GameGlobals.playerData;
        multiplayerData = GameGlobals.multiplayerData;
    }

    private void BecomeTheMenu()
    {
        control = this;
        MainMenuLink.control = this;
        Multiplayer.MultiplayerMenuLink.control = this;
        tapTouch = default;
    }

    /// <summary>The screen's shape and what hangs on it: the aspect values, the top and bottom buttons' scales and the drag factor.</summary>
    private void WorkOutScreenShape()
    {
        _builtScales = topBottomScaleDownButtons.Select(t => t.LocalScale).ToArray();
        ApplyScreenShape(Screen.Width, Screen.Height);
        if (dragFactorPending)
        {
            dragFactorPending = false;
            dragFactor = DragFactorFor(Screen.Height);
        }
        _shapeWidth = Screen.Width;
        _shapeHeight = Screen.Height;
    }

    /// <summary>The platform's button holders and, where a store sets them, the three price labels.</summary>
    private void ShowPlatformHolders()
    {
        if (TakesAndroidBranch)
        {
            iosGamerCenterHolder?.SetActive(false);
            googlePlayGamerServicesHolder?.SetActive(true);
            if (mainMenuButtonHolder != null) mainMenuButtonHolder.LocalPosition = new Vector3(-344f, 0f, 0f);
        }
        else if (TakesAppleBranch)
        {
            iosGamerCenterHolder?.SetActive(false);
            googlePlayGamerServicesHolder?.SetActive(false);
            if (mainMenuButtonHolder != null) mainMenuButtonHolder.LocalPosition = new Vector3(-344f, -40f, 0f);
        }
        else
        {
            return;
        }
        string[] prices = ["$ 1.90", "$ 4.90", "$ 9.90"];
        for (int i = 0; i < prices.Length && i < oilCosts.Length; i++)
            if (oilCosts[i] != null) oilCosts[i]!.Text = prices[i];
    }

    // ---------------- lifetime ----------------

    /// <summary>The campaign record is saved when the game quits.</summary>
    public override void OnApplicationQuit()
    {
        if (control != this) return;
        SavePlayerData();
    }

    public override void OnDestroy()
    {
        if (control == this) control = null;
        if (ReferenceEquals(MainMenuLink.control, this)) MainMenuLink.control = null;
        if (ReferenceEquals(Multiplayer.MultiplayerMenuLink.control, this)) Multiplayer.MultiplayerMenuLink.control = null;
    }

    /// <summary>Forgets the statics, as a new run of the game would.</summary>
    internal static void ResetStatics()
    {
        control = null;
        restoredFromCloud = false;
        weeklyNotificationScheduled = false;
    }
}
