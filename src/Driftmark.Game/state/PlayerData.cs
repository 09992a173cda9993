namespace Driftmark.Game.State;

/// <summary>
/// The campaign save record ("/PlayerDataInfo.dat"). Field names, spelling and order are the stored form of the file;
/// never rename or reorder them. A new record carries the first-start defaults.
/// </summary>
public sealed class PlayerData
{
    public int oil;
    public int dollars;
    /// <summary>Campaign progress: 1 to 16 are the tutorial steps, 17 and above the free campaign.</summary>
    public int playerProgress = 1;
    public List<VesselClass> vesselsPlayerCanBuy = new();
    /// <summary>Owned vessels that are not assigned to a mission.</summary>
    public List<VesselData> vesselsPlayerHasBought = new();
    public List<StratLocData> playerStratLocs = new();
    public List<OilFieldData> playerOilFields = new();
    public List<GameLevelData> currentLevelsData = new();
    public List<GameLevelData> historicLevelsData = new();
    public GameLevelData currentlyPlayingLevel = new();
    public GameLevelData lastCompletedLevel = new();
    public List<VesselData> playerFleetForLevel = new();
    public int playCount;
    public int lastNotificationid;
    public int totalOilExchange;
    public int totalDollarEchange;
    public StratLocData tuteStratLoc = new();
    public OilFieldData tuteOilField = new();
    public bool tutedefendOilFiled;
    public bool tuteConvoyAmbush;
    public bool tuteConvoyEscort;
    public bool tuteTreasureHuntMission;
    public bool tuteBreakOutMission;
    public int lastTipNo;
    public TribuneDataLastMission lastMissionTribune = new();
    /// <summary>Times the record was saved; raised before each save and held at its largest value.</summary>
    public long saveCounter;
    /// <summary>Total play time in seconds; decides between the local and the cloud copy.</summary>
    public double gameTime;
    public bool playerThanked;
    public long totalOilCollected;
    public long totalMoneyCollected;
    public long totalEnemyShipDestoryed;
    public int conquerStratLocCounter;
    public int defendStratLocCounter;
    public int conquerOilWellCounter;
    public int defendOilWellCounter;
    public int convoyEscortCounter;
    public int convoyAmbushCounter;
    public int breakOutCounter;
    public int treasureHuntCounter;
    public int NotificationClickCounter;
    public bool adsDisabled;
}
