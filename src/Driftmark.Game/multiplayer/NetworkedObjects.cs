using System.Numerics;
using Driftmark.Engine;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The networked vessels of one room-service client: it creates the local player's own, builds the copies of the
/// other players' as the service reports them, and hands each copy its remote calls and stream. A player who leaves
/// keeps its vessels (the battle sinks them) and stays readable here with its last nick name and properties.
/// </summary>
public sealed class NetworkedObjects : IDisposable
{
    private readonly IRoomService _room;
    private readonly Dictionary<int, MPNavalVesselControl> _vessels = new();
    private readonly Dictionary<int, RoomPlayer> _departed = new();
    internal readonly DropLog drops = new("Networked vessels");

    public NetworkedObjects(IRoomService room)
    {
        _room = room;
        room.ObjectInstantiated += OnInstantiated;
        room.RpcReceived += OnRpc;
        room.StreamReceived += OnStream;
        room.PlayerLeft += OnPlayerLeft;
        room.RoomJoined += ForgetRoom;
        room.LeftRoom += ForgetRoom;
        room.Disconnected += OnDisconnected;
    }

    public IRoomService Room => _room;

    /// <summary>The vessels of the current room by view id, own and copies.</summary>
    public IReadOnlyDictionary<int, MPNavalVesselControl> Vessels => _vessels;

    /// <summary>What was dropped from the other players (calls on unknown views, objects that are no vessel, bad values).</summary>
    public int Dropped => drops.Dropped;

    /// <summary>A player of the current room, or one who has left it, by actor number.</summary>
    public RoomPlayer? FindPlayer(int actorNumber)
    {
        foreach (RoomPlayer p in _room.CurrentRoom?.Players ?? []) if (p.ActorNumber == actorNumber) return p;
        return _departed.GetValueOrDefault(actorNumber);
    }

    /// <summary>Creates a networked vessel owned by the local player, in the current room and on every other player's game.</summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!MultiplayerVesselTemplates.IsVesselTemplate(templateName))
        {
            Log.Warning($"Multiplayer: \"{templateName}\" is not a networked vessel; nothing created");
            return null;
        }
        INetworkView? view = _room.Instantiate(templateName, position, rotation, 0);
        if (view == null)
        {
            Log.Warning($"Multiplayer: {templateName} could not be created while the room service is {_room.State}");
            return null;
        }
        return Build(view);
    }

    /// <summary>
    /// Another player's vessel: only the game's networked vessel templates are built, so no player can make this game
    /// build any other object it knows.
    /// </summary>
    private void OnInstantiated(INetworkView view)
    {
        if (view.IsMine || _vessels.ContainsKey(view.ViewId)) return;
        if (!MultiplayerVesselTemplates.IsVesselTemplate(view.TemplateName))
        {
            drops.Write($"actor {view.OwnerActorNumber} created \"{Printable(view.TemplateName)}\", which is not a networked vessel; not built");
            return;
        }
        Build(view);
    }

    private SceneObject? Build(INetworkView view)
    {
        ObjectTemplate? template = Resources.Load(view.TemplateName);
        if (template == null) return null;
        SceneObject o = template.Instantiate(view.Position, view.Rotation);
        MPNavalVesselControl? twin = o.GetComponent<MPNavalVesselControl>();
        if (twin == null)
        {
            Log.Error($"Multiplayer: the template {view.TemplateName} has no networked twin");
            SceneObject.DestroyImmediate(o);
            return null;
        }
        twin.Bind(view, this);
        _vessels[view.ViewId] = twin;
        return o;
    }

    internal void Forget(MPNavalVesselControl twin)
    {
        if (twin.networkView is { } v && _vessels.TryGetValue(v.ViewId, out MPNavalVesselControl? known) && known == twin) _vessels.Remove(v.ViewId);
    }

    private void OnRpc(INetworkView view, string method, IReadOnlyList<RoomValue> args)
    {
        if (!_vessels.TryGetValue(view.ViewId, out MPNavalVesselControl? twin) || !twin.IsAlive())
        {
            drops.Write($"call {Printable(method)} on view {view.ViewId}, which has no vessel here");
            return;
        }
        twin.ReceiveRpc(method, args);
    }

    private void OnStream(INetworkView view, IReadOnlyList<RoomValue> values)
    {
        if (!_vessels.TryGetValue(view.ViewId, out MPNavalVesselControl? twin) || !twin.IsAlive())
        {
            drops.Write($"stream of view {view.ViewId}, which has no vessel here");
            return;
        }
        twin.ReceiveStream(values);
    }

    // The leaver's views stay, and so do its vessels: the battle sinks them and still reads their owner's team.
    private void OnPlayerLeft(RoomPlayer player) => _departed[player.ActorNumber] = player;

    // View ids belong to a room: the objects of the last one keep their state but hear nothing more.
    private void ForgetRoom()
    {
        _vessels.Clear();
        _departed.Clear();
    }

    private void OnDisconnected(RoomDisconnect _) => ForgetRoom();

    private static string Printable(string s) => new(s.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    public void Dispose()
    {
        _room.ObjectInstantiated -= OnInstantiated;
        _room.RpcReceived -= OnRpc;
        _room.StreamReceived -= OnStream;
        _room.PlayerLeft -= OnPlayerLeft;
        _room.RoomJoined -= ForgetRoom;
        _room.LeftRoom -= ForgetRoom;
        _room.Disconnected -= OnDisconnected;
    }
}
