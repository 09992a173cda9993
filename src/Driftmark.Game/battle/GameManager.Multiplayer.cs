using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Battle;

// The multiplayer battle's screens: the waiting page with its names, countdown, note and buttons, the deploy screen,
// the oil well's bars, the kill feed, the spectator panel and the popup of a lost connection; and what the bridge asks
// of the battle screen about players' vessels.
public sealed partial class GameManager : IMultiplayerHudManager
{
    public SceneObject? mpWaitingChangeGameTypeGO;
    public UiLabel? changeGameTypeButtonLabel;
    public UiLabel? clientNoteText;
    public Transform? waitingScreenPlayerNameHolder;
    public UiLabel?[] waitingScreenPlayerNames = Array.Empty<UiLabel?>();
    public UiLabel? waitingScreenGameTypeLabel;
    public SceneObject? oilWellConquestBarGO;
    public SceneObject? spectatorModeInfo;
    public UiLabel? spectatorModeTapToSwitchText, spectatorModeOwnerViewText;
    public KillInfoAnimator? killInfoAnimator;
    public UiLabel? killerLabel, killedLabel;
    public UiSprite? killWayIndicator;
    public Color friendlyTextColor = GameGlobals.friendlyColour;
    public Color enemyTextColor = GameGlobals.enemyColour;

    /// <summary>The vessel watched in spectator mode; none until the player first switches.</summary>
    public NavalVesselControl? spectatedVessel;

    /// <summary>How many players the waiting page's names show; −1 when it has shown none yet.</summary>
    public int shownPlayerCount = -1;

    /// <summary>The room's player count the host's game-type button was last set for (−1: not yet).</summary>
    public int lastRoomPlayerCount = -1;

    /// <summary>Unscaled time the waiting page opened, which its countdown counts from.</summary>
    public float waitingScreenStartTime
    {
        get => waitingScreenStart;
        set => waitingScreenStart = value;
    }

    /// <summary>The animation trigger that runs the kill feed's line.</summary>
    public const string KillHolderTrigger = "KillHolderTrigger";

    public const string HostNoteTwoVersusTwo = "NOTE : THE HOST WILL HAVE THE CONTROL TO START A 2 vs 2 GAME";
    public const string HostNoteOneVersusOne = "NOTE : THE HOST WILL HAVE THE CONTROL TO START A 1 vs 1 GAME";

    private static MultiplayerManager? Bridge => BattleServices.multiplayer;

    // ---------------- the waiting page ----------------

    /// <summary>Opens the waiting page for a room of n: the HUD out of sight, the label and names laid out for n.</summary>
    public void ShowMultiplayerWaitingScreen(int n)
    {
        Log.Info("Inside ShowMultiplayerWaitingScreen function with playerCount " + n);
        loadingScreenGO?.SetActive(false);
        mpWaitingScreenGO?.SetActive(true);
        SetupHUDForAnimatingIn();
        SetHudAlpha(0f);
        shownPlayerCount = -1;
        waitingScreenStart = Time.UnscaledTime;
        waitingSecondsShown = -1f;
        (string label, float y)? layout = n switch
        {
            2 => ("1 vs 1", -85f),
            4 => ("2 vs 2", -44f),
            6 => ("3 vs 3", -13f),
            8 => ("4 vs 4", 39f),
            _ => null,
        };
        if (layout is var (text, holderY))
        {
            if (waitingScreenGameTypeLabel != null) waitingScreenGameTypeLabel.Text = text;
            if (waitingScreenPlayerNameHolder != null) waitingScreenPlayerNameHolder.LocalPosition = new Vector3(0f, holderY, 0f);
        }
        for (int i = Math.Max(0, n); i < waitingScreenPlayerNames.Length; i++) SetShown(waitingScreenPlayerNames[i], false);
    }

    /// <summary>Writes the joined players' names, "-" for the places still free; only when the count changed or when forced.</summary>
    public void UpdatePlayerNamesWhoJoined(IReadOnlyList<RoomPlayer> players, int size, bool force)
    {
        if (players.Count == shownPlayerCount && !force) return;
        shownPlayerCount = players.Count;
        for (int i = 0; i < size && i < waitingScreenPlayerNames.Length; i++)
            if (waitingScreenPlayerNames[i] is { } label) label.Text = i < players.Count ? players[i].NickName.Trim() : "-";
    }

    /// <summary>The host's button that starts a smaller game: shown for a room of 6 with 4 players or of 4 with 2.</summary>
    public void UpdateMPGameType(int size, int count)
    {
        if (count == lastRoomPlayerCount) return;
        lastRoomPlayerCount = count;
        string? caption = (size, count) switch
        {
            (6, 4) => "2 vs 2",
            (4, 2) => "1 vs 1",
            _ => null,
        };
        if (changeGameTypeButtonLabel != null) changeGameTypeButtonLabel.Text = caption ?? "";
        mpWaitingChangeGameTypeGO?.SetActive(caption != null);
    }

    /// <summary>The room shrinks to the players present, which meets the start rule at the next frame.</summary>
    public void ChangeMPGameTypeButtonClick()
    {
        if (lastRoomPlayerCount is 4 or 2) Bridge?.ChangeGameType(lastRoomPlayerCount);
    }

    /// <summary>A guest's note of what the host may start; for other sizes the label keeps its text.</summary>
    public void ShowClientNote(int size)
    {
        if (clientNoteText == null || clientNoteText.Enabled) return;
        if (size == 6) clientNoteText.Text = HostNoteTwoVersusTwo;
        else if (size == 4) clientNoteText.Text = HostNoteOneVersusOne;
        clientNoteText.Enabled = true;
    }

    public void HideClientNote() => SetShown(clientNoteText, false);

    /// <summary>Leaves the room from the waiting page; the menu then offers the invitations instead of the multiplayer screens.</summary>
    public void MultiplayerWaitingScreenLeaveRoomButton()
    {
        GameGlobals.returnToMultiplayerLobby = true;
        Bridge?.LeaveRoom();
        loadingScreenGO?.SetActive(true);
        mpWaitingScreenGO?.SetActive(false);
        pauseScreenGO?.SetActive(false);
        gameWonScreenPanel?.SceneObject.SetActive(false);
        gameLostScreenPanel?.SceneObject.SetActive(false);
        LoadSceneOrLoadingScreen(MenuSceneName);
    }

    private void StepWaitingCountdown()
    {
        if (mpWaitingScreenGO is not { ActiveSelf: true }) return;
        float s = Mathf.Clamp(MathF.Round(Time.UnscaledTime - waitingScreenStart, MidpointRounding.ToEven), 0f, GameGlobals.mpWaitingScreenSeconds);
        if (s == waitingSecondsShown) return;
        waitingSecondsShown = s;
        if (waitingScreenWaitingTime != null)
            waitingScreenWaitingTime.Text = "(" + (GameGlobals.mpWaitingScreenSeconds - (int)s).ToString(CultureInfo.InvariantCulture) + ")";
    }

    // ---------------- the first vessel ----------------

    /// <summary>The spawn slots are in: the waiting page goes and the choice of the first vessel comes, over an opaque HUD waiting off screen.</summary>
    public void PromptPlayerToSelectShipOrSub()
    {
        mpWaitingScreenGO?.SetActive(false);
        mpDeployScreenGO?.SetActive(true);
        SetHudAlpha(1f);
        SetupHUDForAnimatingIn();
    }

    public void MPShipSelectedToDeployFirst() => DeployFirst(ship: true);

    public void MPSubSelectedToDeployFirst() => DeployFirst(ship: false);

    /// <summary>
    /// The first vessel goes to sea, the HUD slides in and the oil well's bar shows, scaled down on narrower screens. A
    /// player the room gave no spawn point leaves the battle instead.
    /// </summary>
    private void DeployFirst(bool ship)
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null) return;
        if (gpm.localSpawnLocation == null)
        {
            gpm.LeaveBattleWithoutSpawnPoint();
            return;
        }
        mpDeployScreenGO?.SetActive(false);
        if (ship) gpm.DeployMPShip();
        else gpm.DeployMPSub();
        AnimateHudIn(null);
        oilWellConquestBarGO?.SetActive(true);
        if (oilWellConquestBarHolder != null) oilWellConquestBarHolder.LocalScale = Vector3.One * OilWellBarScale(Screen.Width, Screen.Height);
    }

    /// <summary>The bar's holder: 0.75 on a 4:3 screen, 1 on 16:9 and wider, in between by the aspect.</summary>
    public static float OilWellBarScale(int width, int height) =>
        Mathf.Lerp(0.75f, 1f, Mathf.InverseLerp(1.3333334f, 1.7777778f, width / (float)Math.Max(1, height)));

    /// <summary>
    /// Out of the battle to the menu with a word on the loading cover (a battle this player cannot join); the menu
    /// finds the multiplayer flag set and reopens the multiplayer entry.
    /// </summary>
    public void LeaveBattleForMenu(string reason)
    {
        CleraGameStaticContent();
        mpDeployScreenGO?.SetActive(false);
        mpWaitingScreenGO?.SetActive(false);
        if (loadingScreenGO?.Transform.Find("Loading")?.SceneObject.GetComponent<UiLabel>() is { } label) label.Text = reason;
        LeaveBattle();
        LoadSceneOrLoadingScreen(MenuSceneName);
    }

    // ---------------- the oil well's bars ----------------

    private void StepOilWellBars()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        float v = gpm?.GetOilWellControlValue() ?? 0f;
        int d = gpm?.OilWellControlGrowthDirection() ?? 0;
        if (v > 0f) SetFills(v, 1f - v, 0f, 1f);
        else SetFills(0f, 1f, -v, 1f + v);
        bool alert = v < -0.5f && d == -1;
        SetShown(enemyTakingOilWellAlertIndicator, alert);
        if (alert && enemyTakingOilWellAlertTransform != null)
            enemyTakingOilWellAlertTransform.LocalScale = Vector3.One * (Mathf.PingPong(Time.UnscaledTime, 0.2f) + 0.9f);
    }

    private void SetFills(float allied, float alliedBg, float enemy, float enemyBg)
    {
        if (alliedProgressBar != null) alliedProgressBar.FillAmount = allied;
        if (alliedProgressBarBG != null) alliedProgressBarBG.FillAmount = alliedBg;
        if (enemyProgressBar != null) enemyProgressBar.FillAmount = enemy;
        if (enemyProgressBarBG != null) enemyProgressBarBG.FillAmount = enemyBg;
    }

    /// <summary>Whether a live vessel of a side lies closer than the radius to the point on the water's plane.</summary>
    public bool MPVesselsOfAllegiancePresentAroundPoint(Allegiance allegiance, Vector3 point, float radius)
    {
        foreach (NavalVesselControl v in allNavalVessels)
        {
            if (v == null || v.allegiance != allegiance || v.destroyed) continue;
            Vector3 p = v.thisTransform.Position;
            float dx = p.X - point.X, dz = p.Z - point.Z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    // ---------------- kills ----------------

    /// <summary>
    /// A line of the kill feed: killer, weapon and victim, each name in the friendly or the enemy colour by its team. A
    /// record without a killer, or naming a player no longer in the room, shows nothing.
    /// </summary>
    public void MultiplayerKillEvent(byte[] killRecord)
    {
        if (killRecord is not { Length: 3 })
        {
            Log.Warning("Kill record of the wrong length ignored");
            return;
        }
        if (killRecord[0] == MultiplayerManager.noKiller || killRecord[1] == MultiplayerManager.noKiller) return;
        RoomPlayer? killer = RoomPlayerByByte(killRecord[0]), killed = RoomPlayerByByte(killRecord[1]);
        if (killer == null || killed == null) return;
        if (killerLabel != null) killerLabel.Text = killer.NickName;
        if (killedLabel != null) killedLabel.Text = killed.NickName;
        string? weapon = killRecord[2] switch
        {
            0 => GameGlobals.torpedoKillKey,
            1 => GameGlobals.deckGunKillKey,
            2 => GameGlobals.depthChargeKillKey,
            _ => null,
        };
        if (killWayIndicator != null)
        {
            killWayIndicator.Enabled = weapon != null;
            if (weapon != null) killWayIndicator.SpriteName = weapon;
        }
        killInfoAnimator?.SetTrigger(KillHolderTrigger);
        Log.Info($"Kill feed: {killer.NickName} sank {killed.NickName}'s vessel ({weapon ?? "weapon " + killRecord[2]})");
        TeamSide local = MultiplayerManager.ReadTeam(LocalRoomPlayer()?.Properties);
        if (killerLabel != null) killerLabel.Color = MultiplayerManager.ReadTeam(killer.Properties) == local ? friendlyTextColor : enemyTextColor;
        if (killedLabel != null) killedLabel.Color = MultiplayerManager.ReadTeam(killed.Properties) == local ? friendlyTextColor : enemyTextColor;
    }

    /// <summary>The room's player whose actor number has this low byte (the kill record's); none when nobody in the room has it.</summary>
    private static RoomPlayer? RoomPlayerByByte(byte actor)
    {
        foreach (RoomPlayer p in Bridge?.RoomPlayers ?? []) if ((byte)p.ActorNumber == actor) return p;
        return null;
    }

    private static RoomPlayer? LocalRoomPlayer()
    {
        foreach (RoomPlayer p in Bridge?.RoomPlayers ?? []) if (p.IsLocal) return p;
        return null;
    }

    public int GetDestroyedVesselCountOfThisPlayer(RoomPlayer player)
    {
        int n = 0;
        foreach (NavalVesselControl v in allNavalVessels)
            if (v != null && v.destroyed && v.mpNavalVesselControl?.ownerActorNumber == player.ActorNumber) n++;
        return n;
    }

    /// <summary>Every live vessel of a player (one who left) is sunk as though its owner had reported it lost.</summary>
    public void SinkAllVesselsOfThisPlayer(RoomPlayer player)
    {
        int sunk = 0;
        foreach (NavalVesselControl v in allNavalVessels.ToArray())
        {
            if (v == null || v.destroyed || v.mpNavalVesselControl?.ownerActorNumber != player.ActorNumber) continue;
            v.UpdateHealthFromMultiplayerVessel(-1f);
            sunk++;
        }
        if (sunk > 0) Log.Info($"Multiplayer: {sunk} vessel(s) of {player.NickName}, who left, sunk");
    }

    // ---------------- spectating ----------------

    /// <summary>The vessel the camera follows: the one watched, else the player's current one.</summary>
    public NavalVesselControl? GetSpectatorModeVessel() => spectatedVessel ?? NavalVesselControl.currentNavalVessel;

    /// <summary>The spectator panel with its tap-to-switch text.</summary>
    public void ShowSpectatorModeInfo()
    {
        spectatorModeInfo?.SetActive(true);
        SetShown(spectatorModeTapToSwitchText, true);
        SetShown(spectatorModeOwnerViewText, false);
    }

    /// <summary>Moves on to the next live vessel of the battle after the one watched (own side and enemy alike).</summary>
    public void SpectatorModeTapped()
    {
        List<NavalVesselControl> list = allNavalVessels;
        int n = list.Count;
        NavalVesselControl? watched = GetSpectatorModeVessel();
        int k = watched != null ? list.LastIndexOf(watched) : -1;
        for (int i = 0; i < n; i++)
        {
            NavalVesselControl v = list[(k + 1 + i) % n];
            if (v == null || v.destroyed) continue;
            spectatedVessel = v;
            break;
        }
        string? owner = OwnerNameOfWatched();
        SetShown(spectatorModeTapToSwitchText, owner == null);
        SetShown(spectatorModeOwnerViewText, owner != null);
        if (owner != null && spectatorModeOwnerViewText != null) spectatorModeOwnerViewText.Text = owner + "'s view";
    }

    /// <summary>The nick name of the watched vessel's owner; none for no vessel, the player's own, or one without a view or owner.</summary>
    private string? OwnerNameOfWatched()
    {
        NavalVesselControl? s = spectatedVessel;
        if (s == null || s == NavalVesselControl.currentNavalVessel) return null;
        if (s.mpNavalVesselControl is not MPNavalVesselControl { networkView: not null } twin) return null;
        return Bridge?.FindPlayer(twin.ownerID)?.NickName;
    }

    // ---------------- a lost connection ----------------

    /// <summary>The popup of a lost connection over everything else, the only way on from there; no fade brings a screen back.</summary>
    public void PlayerDisconnectedFromNetwork()
    {
        if (!isMultiplayerGame) return;
        playerDisconnectedPopup?.SetActive(true);
        loadingScreenGO?.SetActive(false);
        mpWaitingScreenGO?.SetActive(false);
        mpDeployScreenGO?.SetActive(false);
        ShowHudLayers(false);
        scopingPanelGO?.SetActive(false);
        conversationScreenGO?.SetActive(false);
        if (gameWonScreenPanel != null) gameWonScreenPanel.Alpha = 0f;
        if (gameLostScreenPanel != null) gameLostScreenPanel.Alpha = 0f;
        fadeInPanel = null;
        Log.Info("Multiplayer: the connection to the battle was lost; the popup offers the way back to the menu");
    }

    private void SetHudAlpha(float alpha)
    {
        if (hud1Panel != null) hud1Panel.Alpha = alpha;
        if (hud2Panel != null) hud2Panel.Alpha = alpha;
    }
}
