using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>
/// The persistent services object: created in the first scene, it survives every scene load, loads the four save
/// records, keeps the play time running and is the one way into the platform services. A second copy disables itself.
/// </summary>
public sealed partial class PluginManager : Component, Battle.ILevelAnalytics
{
    // The instance and the store live for the whole run; a reset of the runtime forgets them.
    static PluginManager() => EngineResets.Register(_ => ResetStatics());

    /// <summary>The surviving instance; null until the first is created.</summary>
    public static PluginManager? manager;

    /// <summary>The loading scene may still lower the screen resolution once.</summary>
    public bool screenShrinkFlag = true;
    public bool hasFocus = true;
    public int rewardOil = 100;
    public bool rewardPending;
    /// <summary>Oil fee of the current multiplayer battle.</summary>
    public int mpOilCost;
    public PendingGameServicesAction pendingGameServicesAction = PendingGameServicesAction.None;
    public float lastSaveTime = -120f;
    public float cloudSaveInterval = 30f;

    /// <summary>Run time after which a campaign save also goes to the cloud; nothing moves it, so every save past the first 10 s does.</summary>
    public float lastCloudSaveTime;

    /// <summary>The desktop takes the branches of the main mobile platform.</summary>
    private static bool TakesAndroidBranch => PlatformServices.Device.Platform is DevicePlatform.Android or DevicePlatform.Desktop;

    private static bool TakesAppleBranch => PlatformServices.Device.Platform == DevicePlatform.IPhone;

    public override void Awake()
    {
        if (manager != null && manager != this && manager.IsAlive())
        {
            // A later scene's copy stays where it is and does nothing.
            Enabled = false;
            return;
        }
        screenShrinkFlag = true;
        manager = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        LoadPlayerData();
        if (GameGlobals.playerData != null) LoadGrantedPurchases(GameGlobals.playerData.saveCounter);
        LoadGameplaySettings();
        LoadGraphicSettings();
        PlatformServices.Device.SetScreenNeverSleep();
    }

    public override void Start()
    {
        if (manager == this && !IsInitialized()) InitializePurchasing();
    }

    public override void Update()
    {
        if (manager != this) return;
        // Unscaled, so the clock runs on while a battle is paused.
        if (GameGlobals.playerData != null) GameGlobals.playerData.gameTime += Time.UnscaledDeltaTime;
        // An internet-time answer that comes after the splash has gone is still taken.
        InternetTimeQuery.Poll();

        IMainMenuPopups? menu = MainMenuLink.control;
        if (rewardPending && hasFocus && menu != null)
        {
            rewardPending = false;
            if (rewardOil > 0)
            {
                if (menu.IsNotEnoughOilPopupOpen) menu.OkButtonDontHaveEnoughtOil();
                menu.UpdateOilAndMoneyLabel();
            }
            else if (menu.IsNotEnoughMoneyPopupOpen)
            {
                menu.OkButtondontHaveEnoughtMoney();
            }
        }
    }

    /// <summary>The application gained or lost focus.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (manager != this) return;
        hasFocus = focus;
    }

    // The desktop reports a minimised window as a pause; that is when the game has lost the player's attention.
    public override void OnApplicationPause(bool paused) => OnApplicationFocus(!paused);

    /// <summary>The game is quitting: the campaign record is saved, so the play time since the last save is kept.</summary>
    public override void OnApplicationQuit()
    {
        if (manager != this) return;
        if (GameGlobals.playerData == null) return;
        SavePlayerDataLocalOnly();
        Log.Info("Campaign saved at quit");
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    /// <summary>Starts the platform's game services; the splash calls it once it has shown.</summary>
    public void StartPluginManager()
    {
        // Only fills the internet-time cache while it is empty, and never holds up the frame.
        InternetTimeQuery.Begin();
        Log.Info("Activating game services");
        PlatformServices.GameServices.Activate(new GameServicesConfig(EnableSavedGames: true, DebugLog: true));
    }

    /// <summary>Shows nothing; the menu calls it at start.</summary>
    public void InformPlayer(string title, string text) { }

    /// <summary>Forgets the instance and the store; for tests and a fresh run.</summary>
    public static void ResetStatics()
    {
        manager = null;
        storeController = null;
        storeExtensionProvider = null;
        notificationChannelRegistered = false;
    }
}
