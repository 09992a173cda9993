namespace Driftmark.Game.Menu;

/// <summary>
/// The menu's screens. No field holds the screen that is up (that is whichever screen root is shown); a value is
/// only kept to remember where a screen goes back to.
/// </summary>
public enum MenuScreen
{
    None = 0,
    MainMenuScreen = 1,
    SettingScreen = 2,
    MapScreen = 3,
    VesselSectionScreen = 4,
    VesselBuyScreen = 5,
    ExchangeMarketScreen = 6,
    IAPScreen = 7,
    MultiplayerScreen = 8,
}
