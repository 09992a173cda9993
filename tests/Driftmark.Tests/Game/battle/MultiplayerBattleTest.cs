using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Multiplayer;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// A multiplayer battle headless: the real bridge on a room service the test plays (its room, players, host and what
/// arrives), a battle area loaded as the room's battle, and the moves a test makes in place of the other players.
/// </summary>
public abstract class MultiplayerBattleTest : BattleTest
{
    internal readonly FakeRoomService Rooms = new();

    protected MultiplayerManager Bridge { get; private set; } = null!;

    protected MultiplayerBattleTest()
    {
        PlatformServices.Rooms = Rooms;
        GameManager.isMultiplayerGame = true;
    }

    internal static RoomPlayer Player(int actor, TeamSide team = TeamSide.None, bool local = false, bool? loaded = true, string nick = "") =>
        FakeRoomService.Player(actor, team, local, loaded, nick);

    /// <summary>The bridge, the local player in a room of these players with a master, and the area loaded as its battle.</summary>
    internal void Enter(string area, int maxPlayers, int master, params RoomPlayer[] players)
    {
        RegisterScenes();
        Bridge = new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        Rooms.EnterRoom(master, maxPlayers, players);
        Load(area);
    }

    /// <summary>A battle of two in Port Roland, the local player (actor 1) hosting: the start rule assigns the slots at once.</summary>
    internal void EnterDuel() => Enter(LevelScenes.PortRoland, 2, 1, Player(1, local: true), Player(2));

    /// <summary>Applies an assignment as the host's event 0 would: the local player at a slot of a room of n, the others after it.</summary>
    internal byte[] AssignLocalTo(int slot, int n)
    {
        int local = Bridge.LocalActorNumber;
        var array = new byte[2 * n];
        array[0] = (byte)local;
        array[n] = (byte)slot;
        int next = 0;
        for (int i = 1; i < n; i++)
        {
            array[i] = (byte)(100 + i);
            if (next == slot) next++;
            array[n + i] = (byte)next++;
        }
        Gpm.UpdatePlayerPositionArray(array);
        return array;
    }

    /// <summary>Another player's vessel as the room would create it here: a copy owned by that actor.</summary>
    internal NavalVesselControl Copy(int owner, VesselClass c, Vector3 at, int viewNumber = 1)
    {
        var view = new FakeView(owner * 1000 + viewNumber, owner, MultiplayerVesselTemplates.TemplateName(c, GamePlayManager.IsSubmarineClass(c) ? VesselType.Submarine : VesselType.Ship),
            at, Quaternion.Identity);
        Rooms.views.Add(view);
        Rooms.RaiseInstantiated(view);
        NavalVesselControl v = Bridge.Objects!.Vessels[view.ViewId].linkedNavalVessel!;
        Host.Step();
        return v;
    }

    /// <summary>A services object charging a fee for the battle, on a campaign record with this much oil.</summary>
    protected static PluginManager ChargeFee(int fee, int oil)
    {
        var pm = new SceneObject("PluginManager").AddComponent<PluginManager>();
        Runtime.Step(1);
        GameGlobals.playerData!.oil = oil;
        pm.UpdateMPOilCost(fee);
        return pm;
    }

    /// <summary>Destroys a vessel as a sinking reported by its owner would.</summary>
    protected static void Destroy(NavalVesselControl v)
    {
        v.UpdateHealthFromMultiplayerVessel(-1f);
        Assert.True(v.destroyed);
    }

    public override void Dispose()
    {
        GameManager.isMultiplayerGame = false;
        base.Dispose();
    }
}
