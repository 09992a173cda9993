using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Multiplayer;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The invitation during a single-player mission: its gates (the preference, the oil, the 10 s between looks, the
/// five-minute mute, a HUD no other screen holds), the room sizes it offers, and its three answers.
/// </summary>
public class InvitationTests : BattleTest
{
    private readonly FakeRoomService _rooms = new();

    public InvitationTests()
    {
        PlatformServices.Rooms = _rooms;
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        _rooms.State = RoomClientState.InLobby;
        _rooms.RoomList = [new RoomListEntry("r-4", true, true, 1, 4, 1, 1)];
    }

    /// <summary>A mission of island 1 with the invitations on (or off) and this much oil, its HUD in.</summary>
    private void Mission(int oil = 5000, bool invitations = true)
    {
        Prefs.SetInt(GamePlayManager.InformMPGameDuringSPKey, invitations ? 1 : 0);
        Play(LevelType.ConquerStrategicLocation);
        GameGlobals.playerData!.oil = oil;
    }

    private bool Offered => Gm.mpGameNotificationPanel!.SceneObject.ActiveSelf;

    /// <summary>
    /// Frames until the invitation is fully shown, or the limit. The first look of a mission comes once the run's real
    /// time is past 10 s, so a run that has just started waits that long.
    /// </summary>
    private bool OfferedWithin(int frames) => Host.RunUntil(() => Gm.mpGameNotificationPanel!.Alpha == 1f && Offered, frames + FirstLookFrames);

    private static int FirstLookFrames => Math.Max(0, (int)MathF.Ceiling((GamePlayManager.InvitationInterval - Time.UnscaledTime) * 60f) + 2);

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void A_battle_is_offered_only_to_a_player_with_more_than_1000_oil(int oil, bool offered)
    {
        Mission(oil);
        Assert.Equal(offered, OfferedWithin(60));
        if (!offered) return;
        Assert.Equal("2 VS 2", Gm.mpGameAvailableInfo!.Text);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2f, Gm.savedTimeScale);
    }

    [Theory]
    [InlineData(2, "1 VS 1")]
    [InlineData(4, "2 VS 2")]
    [InlineData(6, "3 VS 3")]
    [InlineData(8, null)]
    public void The_offer_names_the_rooms_game_and_a_room_of_8_is_not_offered(int size, string? text)
    {
        _rooms.RoomList = [new RoomListEntry("r", true, true, 1, size, 1, 1)];
        Mission();
        Assert.Equal(text != null, OfferedWithin(60));
        if (text != null) Assert.Equal(text, Gm.mpGameAvailableInfo!.Text);
        Assert.Equal(text, GamePlayManager.InvitationText(size));
    }

    [Fact]
    public void Without_the_preference_nothing_is_looked_for()
    {
        Mission(invitations: false);
        Assert.False(Gpm.multiplayerInvitesEnabled);
        Assert.False(OfferedWithin(120));
    }

    [Fact]
    public void The_room_list_is_looked_at_every_10_s_and_only_once_the_hud_is_free()
    {
        _rooms.RoomList = [];
        Mission();
        Assert.Equal(0f, Gpm.lastInvitationCheckTime);
        Host.Step(FirstLookFrames);
        float first = Gpm.lastInvitationCheckTime;
        Assert.True(first > 10f && first < 10.1f, $"the first look came at {first}");
        Host.Step(9 * 60);
        Assert.Equal(first, Gpm.lastInvitationCheckTime);
        Host.Step(62);
        Assert.True(Gpm.lastInvitationCheckTime > first + 10f);

        // The pause screen holds the HUD: no look, until the first frame it is free again.
        float second = Gpm.lastInvitationCheckTime;
        Gm.PauseButtonClicked();
        Host.Step(11 * 60);
        Assert.Equal(second, Gpm.lastInvitationCheckTime);
        _rooms.RoomList = [new RoomListEntry("r", true, true, 1, 2, 1, 1)];
        Gm.ResumeButtonClicked();
        // The HUD fades back in, then the invitation fades in over it.
        Assert.True(OfferedWithin(120));
        Assert.True(Gpm.lastInvitationCheckTime > second + 11f);
    }

    [Fact]
    public void No_turns_the_invitations_off_for_good_and_gives_the_game_its_time_back()
    {
        Mission();
        Assert.True(OfferedWithin(60));
        Gm.MPJoinFromSPNoClick();
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(0, Prefs.GetInt(GamePlayManager.InformMPGameDuringSPKey));
        Assert.False(Gpm.multiplayerInvitesEnabled);
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.False(Offered);
        Assert.True(Gm.CanShowMultiplayerPopup());
        Host.Step(15 * 60);
        Assert.False(Offered);
    }

    [Fact]
    public void Later_keeps_quiet_for_300_s_in_this_mission_and_the_next_ones_and_a_new_run_starts_unmuted()
    {
        Mission();
        Assert.True(OfferedWithin(60));
        Gm.MPJoinFromSPLaterClick();
        float until = GameGlobals.mpAlertsMutedUntil;
        Assert.Equal(Time.UnscaledTime + 300f, until, 0.1f);
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.Equal(1, Prefs.GetInt(GamePlayManager.InformMPGameDuringSPKey));

        // The next mission of the same run: still muted, until the 300 s are up.
        Mission();
        Assert.Equal(0f, Gpm.lastInvitationCheckTime);
        Assert.False(OfferedWithin(60));
        Host.RunUntil(() => Time.UnscaledTime > until - 1f, 400 * 60);
        Assert.False(Offered);
        Assert.True(OfferedWithin(3 * 60));

        Runtime.Reset();
        Assert.Equal(0f, GameGlobals.mpAlertsMutedUntil);
    }

    [Fact]
    public void The_buttons_answer_only_while_the_invitation_is_fully_shown()
    {
        Mission();
        Assert.True(Host.RunUntil(() => Offered, 60 + FirstLookFrames));
        Assert.True(Gm.mpGameNotificationPanel!.Alpha < 1f);
        Gm.MPJoinFromSPNoClick();
        Gm.MPJoinFromSPJoinClick();
        Assert.Equal(1, Prefs.GetInt(GamePlayManager.InformMPGameDuringSPKey));
        Assert.False(GameManager.isMultiplayerGame);
        Assert.True(OfferedWithin(60));
    }

    [Fact]
    public void Join_leaves_the_mission_without_a_result_for_the_menus_multiplayer_entry()
    {
        SceneManager.Register(GameManager.MenuSceneName, _ => new SceneObject("Menu stand-in"));
        Mission();
        Assert.True(OfferedWithin(60));
        Gm.MPJoinFromSPJoinClick();
        Assert.True(GameManager.isMultiplayerGame);
        Assert.False(Gpm.levelEnded);
        Assert.True(Gm.loadingScreenGO!.ActiveSelf);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == GameManager.MenuSceneName, 30));
        GameManager.isMultiplayerGame = false;
    }

    [Fact]
    public void A_battle_looks_for_no_invitation()
    {
        GameManager.isMultiplayerGame = true;
        Prefs.SetInt(GamePlayManager.InformMPGameDuringSPKey, 1);
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Assert.False(Gpm.multiplayerInvitesEnabled);
        GameManager.isMultiplayerGame = false;
    }
}
