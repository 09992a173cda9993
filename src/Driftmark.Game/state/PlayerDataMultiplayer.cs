namespace Driftmark.Game.State;

/// <summary>The multiplayer save record ("/PlayerDataMultiplayerInfo.dat"). Field order is the stored form.</summary>
public sealed class PlayerDataMultiplayer
{
    public bool playerNickNameAsked;
    public string? playerNickName;
    public VesselClass chosenShip = VesselClass.None;
    public VesselClass chosenSubmarine = VesselClass.None;
    public GameArea chosenGameArea = GameArea.FishingVillage;
    public int tierNo;
    public bool playerWarnedAboutCampaign;
    public bool kingRichardGifted;
    public int playerXP;
    public int prevPlayerXP;
}
