using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// During a single-player mission, every 10 seconds a look for a live multiplayer room with a free place, for players
// who turned the invitations on; a room of 2, 4 or 6 is offered as "1 VS 1", "2 VS 2" or "3 VS 3".
public sealed partial class GamePlayManager
{
    /// <summary>The invitations run in this mission: the preference was on when it was created; never in a battle.</summary>
    public bool multiplayerInvitesEnabled
    {
        get => informMPGameDuringSP;
        set => informMPGameDuringSP = value;
    }

    /// <summary>Unscaled time of the last look that got as far as the room list; 0 in every new mission.</summary>
    public float lastInvitationCheckTime;

    /// <summary>Seconds between two looks at the room list.</summary>
    public const float InvitationInterval = 10f;

    /// <summary>How long "later" keeps the invitations quiet, in seconds of real time.</summary>
    public const float InvitationMuteSeconds = 300f;

    /// <summary>The player needs more oil than this for a battle to be offered.</summary>
    public const int InvitationOilNeeded = 1000;

    public void CheckMultiplayerInvitation()
    {
        PlayerData? data = playerData ?? GameGlobals.playerData;
        if (!multiplayerInvitesEnabled || data == null || data.oil <= InvitationOilNeeded) return;
        float now = Time.UnscaledTime;
        if (!(now > lastInvitationCheckTime + InvitationInterval)) return;
        if (!(now > GameGlobals.mpAlertsMutedUntil) || gameManager == null || !gameManager.CanShowMultiplayerPopup()) return;
        lastInvitationCheckTime = now;
        string? text = InvitationText(multiplayerManager?.AnyMPGamesLiveToJoin() ?? -1);
        if (text != null) gameManager.ShowMultiplayerJoinPopup(text);
    }

    /// <summary>The offer for a room of a size; none for no room or a room of 8.</summary>
    public static string? InvitationText(int roomSize) => roomSize switch
    {
        2 => "1 VS 1",
        4 => "2 VS 2",
        6 => "3 VS 3",
        _ => null,
    };

    /// <summary>"No": no more invitations in this mission, and none in later ones until the player turns them on again.</summary>
    public void DisableMPAlerts()
    {
        multiplayerInvitesEnabled = false;
        Prefs.SetInt(InformMPGameDuringSPKey, 0);
        Prefs.SaveInBackground();
    }

    /// <summary>"Later": quiet for five minutes of real time, in this mission and the next ones of the run.</summary>
    public void NoMPAlertsFor5Minutes() => GameGlobals.mpAlertsMutedUntil = Time.UnscaledTime + InvitationMuteSeconds;
}
