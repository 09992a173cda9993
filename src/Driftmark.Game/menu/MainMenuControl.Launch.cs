using Driftmark.Engine;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The launch of the mission being played: its gates in order, the oil paid and saved, and the loading scene.
public sealed partial class MainMenuControl
{
    /// <summary>Single-player levels started since the last invitation to play online; the level's start counts them.</summary>
    public const string SPGameCountKey = "SPGameCount";

    /// <summary>More starts than these since the last invitation hold the next start back for the invitation.</summary>
    public const int InviteAfterGames = 10;

    /// <summary>
    /// Launches the mission of <c>currentlyPlayingLevel</c>. A story mission goes at once. Any other needs its record,
    /// the oil it costs, and no invitation due: after more than ten single-player starts the invitation opens instead,
    /// the count starts again and nothing is paid (the same button starts the mission next time). Then the oil is paid,
    /// the record saved, and the loading scene takes the level and the fleet from it.
    /// </summary>
    public void LoadMission()
    {
        PlayerData? p = playerData;
        if (p == null) return;
        GameLevelData level = p.currentlyPlayingLevel;
        if (level.levelType != LevelType.StoryMission)
        {
            LevelParameters? lp = GetLevelParameters(level.stratLocId, level.levelType);
            if (lp == null)
            {
                Log.Info($"Launch: no record for {level.levelType} at {level.stratLocId}; nothing is started");
                return;
            }
            if (p.oil < lp.oilRequired)
            {
                ShowNotEnoughOilPopup();
                return;
            }
            if (Prefs.HasKey(SPGameCountKey) && Prefs.GetInt(SPGameCountKey) > InviteAfterGames)
            {
                Prefs.SetInt(SPGameCountKey, 0);
                Prefs.Save();
                OpenPopup(inviteFriendsPopup);
                return;
            }
            p.oil -= lp.oilRequired;
            if (Services is { } pm) pm.ResetLastSavedTime();
            SavePlayerData();
        }
        laodingScreen?.SetActive(true);
        GameGlobals.playerData = p;
        Log.Info($"Launch: {level.levelType} variant {level.variant} at {level.stratLocId} with {p.playerFleetForLevel?.Count ?? 0} vessels");
        SceneManager.LoadScene(StartupScenes.LoadingScene);
    }
}
