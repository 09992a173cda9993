using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// One button of the room strip: a join button for a listed room (its game type, its area's picture and how full it
/// is) or the one create button (the chosen area and game type). Exactly one of its two hit areas answers.
/// </summary>
public sealed class MPRoomIconScript : Component
{
    public const string twoPlayerText = "1 vs 1";
    public const string fourPlayerText = "2 vs 2";
    public const string sixPlayerText = "3 vs 3";
    public const string eightPlayerText = "4 vs 4";
    public const string portRoland = "Multiplayer_lobby_portOfRoland";
    public const string fishignVillage = "Multiplayer_lobby_Fvillage";
    public const string baseCharlie = "Multiplayer_lobby_BaseCharlie";

    public UiSprite? buttonBG;
    public SceneObject? createRoomButton;
    public UiLabel? roomType;
    public UiLabel? roomOccupancy;
    public UiCollider? joinRoomButtonCollider, createRoomButtonCollider;

    /// <summary>The listed room a join button stands for.</summary>
    public RoomListEntry? roomInfo;

    /// <summary>The game type's text and the area's picture; a size or an area outside the tables leaves what was there.</summary>
    public void SetRoomTypeAndArea(GameArea area, int totalPlayers)
    {
        string? type = totalPlayers switch { 2 => twoPlayerText, 4 => fourPlayerText, 6 => sixPlayerText, 8 => eightPlayerText, _ => null };
        if (type != null && roomType != null) roomType.Text = type;
        string? picture = area switch { GameArea.PortRoland => portRoland, GameArea.FishingVillage => fishignVillage, GameArea.BaseCharlie => baseCharlie, _ => null };
        if (picture != null && buttonBG != null) buttonBG.SpriteName = picture;
    }

    public void MakeThisACreateRoomButton(GameArea area, int totalPlayers)
    {
        SetRoomTypeAndArea(area, totalPlayers);
        roomOccupancy?.SceneObject.SetActive(false);
        createRoomButton?.SetActive(true);
        SetColliders(join: false);
    }

    public void MakeThisAJoinRoomButton(RoomListEntry room)
    {
        roomInfo = room;
        SetRoomTypeAndArea((GameArea)room.Area, room.MaxPlayers);
        if (roomOccupancy != null)
        {
            roomOccupancy.SceneObject.SetActive(true);
            roomOccupancy.Text = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        }
        createRoomButton?.SetActive(false);
        SetColliders(join: true);
    }

    private void SetColliders(bool join)
    {
        if (joinRoomButtonCollider != null) joinRoomButtonCollider.Enabled = join;
        if (createRoomButtonCollider != null) createRoomButtonCollider.Enabled = !join;
    }

    public void JoinRoomTapped()
    {
        if (roomInfo != null) MainMenuControl.control?.JoinRoomTapped(roomInfo);
    }

    public void CreateRoomTapped() => MainMenuControl.control?.CreateRoomTapped();
}
