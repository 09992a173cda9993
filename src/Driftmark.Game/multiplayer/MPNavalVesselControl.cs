using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// A vessel's networked twin, beside its controller on every networked vessel. On the owner's game it sends the
/// vessel's health and weapon launches to the other players as remote calls and writes its inputs into the stream;
/// on the others it replays the launches caught up by the time they spent on the way and feeds the inputs to the
/// copy. The stream and the correction of the copies live in the partial file beside this one.
/// </summary>
// Late in the frame: the stream carries the inputs the vessel took and the camera where it was placed this frame.
[ExecutionOrder(1000)]
public sealed partial class MPNavalVesselControl : Component, IMPNavalVesselControl
{
    public const string updateHealthCall = RoomVocabulary.UpdateHealthCall;
    public const string fireDeckGunCall = RoomVocabulary.FireDeckGunCall;
    public const string launchDepthChargeCall = RoomVocabulary.LaunchDepthChargeCall;
    public const string launchTorpedoCall = RoomVocabulary.LaunchTorpedoCall;

    /// <summary>The vessel served; the controller on the same object when the template leaves it empty.</summary>
    public NavalVesselControl? linkedNavalVessel;

    /// <summary>The owner's look direction on the horizontal plane; copies train their guns on it.</summary>
    public Vector3 playerLookDirection { get; set; }

    public float playerEngineInput { get; set; }
    public float playerBouyancyInput { get; set; }
    public float playerPitchInput { get; set; }
    public float playerYawInput { get; set; }

    /// <summary>Moving ahead: the engine input is at least −0.01.</summary>
    public bool goingFwd { get; set; }

    /// <summary>On copies: where the owner's camera is (the spectator camera looks from there).</summary>
    public Vector3 otherplayerCamPos;

    public INetworkView? networkView;

    /// <summary>Actor number of the view's owner; kept after the owner left, so the battle still knows whose vessel it was.</summary>
    public int ownerID;

    private NetworkedObjects? _objects;
    private int _viewId;

    private IRoomService? Room => _objects?.Room ?? MultiplayerManager.manager?.Service;

    public bool isMine => networkView?.IsMine ?? false;

    public int ownerActorNumber => ownerID;

    /// <summary>The owner's "team" (a player who left keeps the last one known).</summary>
    public int ownerTeam => (int)MultiplayerManager.ReadTeam((_objects?.FindPlayer(ownerID) ?? MultiplayerManager.manager?.FindPlayer(ownerID))?.Properties);

    public override void Awake()
    {
        linkedNavalVessel ??= GetComponent<NavalVesselControl>();
        if (linkedNavalVessel != null) linkedNavalVessel.mpNavalVesselControl = this;
    }

    /// <summary>Joins the twin to its network view as the object is created, before the vessel's first frame.</summary>
    internal void Bind(INetworkView view, NetworkedObjects objects)
    {
        networkView = view;
        _objects = objects;
        _viewId = view.ViewId;
        ownerID = view.OwnerActorNumber;
    }

    public override void OnDestroy() => _objects?.Forget(this);

    // ---------------- the owner's calls ----------------

    public void Cmd_UpdatePlayerVesselHealth(float health) => Send(updateHealthCall, [RoomValue.Of(health)]);

    public void Cmd_FireDeckGunAtTargetPosition(Vector3 muzzle, Vector3 barrel, Vector3 targetPoint) =>
        Send(fireDeckGunCall, [RoomValue.Of(muzzle), RoomValue.Of(barrel), RoomValue.Of(targetPoint), RoomValue.Of(GetNetworkTime())]);

    public void Cmd_LaunchDepthChargeAtPoint(Vector3 position, Quaternion rotation, Vector3 velocity) =>
        Send(launchDepthChargeCall, [RoomValue.Of(position), RoomValue.Of(rotation), RoomValue.Of(velocity), RoomValue.Of(GetNetworkTime())]);

    public void Cmd_LaunchTorpedoAtPosition(bool bowTube, Vector3 position, Quaternion rotation, Vector3 heading, float runningDepth) =>
        Send(launchTorpedoCall, [RoomValue.Of(bowTube), RoomValue.Of(position), RoomValue.Of(rotation), RoomValue.Of(heading), RoomValue.Of(runningDepth), RoomValue.Of(GetNetworkTime())]);

    private void Send(string method, ReadOnlySpan<RoomValue> args)
    {
        IRoomService? room = Room;
        if (room != null && networkView != null && room.SendRpc(networkView, method, args)) return;
        (_objects?.drops ?? SendFailures).Write($"{Name}: {method} could not be sent (room service {room?.State.ToString() ?? "missing"}, view {_viewId})");
    }

    // Its one-line-a-second limit runs on real time, so a fresh run starts a new one.
    static MPNavalVesselControl() => EngineResets.Register(_ => SendFailures = new("Networked vessels"));

    private static DropLog SendFailures = new("Networked vessels");

    // ---------------- the copies' replays ----------------

    public void Rpc_UpdatePlayerVesselHealth(float health) => linkedNavalVessel?.UpdateHealthFromMultiplayerVessel(health);

    public void Rpc_FireDeckGunAtTargetPosition(Vector3 muzzle, Vector3 barrel, Vector3 targetPoint, double sendTime) =>
        linkedNavalVessel?.FireDeckGunAtTargetPosition(muzzle, barrel, targetPoint, Lag(sendTime));

    public void Rpc_LaunchDepthChargeAtPoint(Vector3 position, Quaternion rotation, Vector3 velocity, double sendTime) =>
        linkedNavalVessel?.LaunchDepthChargeAtPoint(position, rotation, velocity, Lag(sendTime));

    /// <summary>The replay has no target vessel, whatever the shooter aimed at: it runs on the heading it was given.</summary>
    public void Rpc_LaunchTorpedoAtPosition(bool bowTube, Vector3 position, Quaternion rotation, Vector3 heading, float runningDepth, double sendTime) =>
        linkedNavalVessel?.LaunchTorpedoAtPosition(bowTube, position, rotation, null, runningDepth, heading, Lag(sendTime));

    /// <summary>Seconds of network time since the owner sent the call; the weapon is advanced by it.</summary>
    private double Lag(double sendTime) => GetNetworkTime() - sendTime;

    /// <summary>
    /// The room service's clock in seconds. An iPhone whose clock reads negative takes the server's millisecond
    /// stamp instead, unwrapped from 32 bits.
    /// </summary>
    public double GetNetworkTime()
    {
        IRoomService? room = Room;
        if (room == null) return 0;
        double t = room.NetworkTime;
        if (t < 0 && PlatformServices.Device.Platform == DevicePlatform.IPhone)
        {
            int s = room.ServerTimestamp;
            return s > 0 ? s / 1000.0 : (4294967295L + s) / 1000.0;
        }
        return t;
    }

    /// <summary>A call the owner sent: the four the vessel knows, with their arguments in order and every number finite; anything else is dropped.</summary>
    internal void ReceiveRpc(string method, IReadOnlyList<RoomValue> a)
    {
        if (isMine)
        {
            Drop($"call {method} on a vessel of this player");
            return;
        }
        foreach (RoomValue v in a)
            if (!v.IsFinite)
            {
                Drop($"call {method} with a value that is not a finite number");
                return;
            }
        switch (method)
        {
            case updateHealthCall when a.Count == 1 && a[0].TryGetFloat(out float health):
                Rpc_UpdatePlayerVesselHealth(health);
                break;
            case fireDeckGunCall when a.Count == 4 && a[0].TryGetVector3(out Vector3 muzzle) && a[1].TryGetVector3(out Vector3 barrel) &&
                                      a[2].TryGetVector3(out Vector3 point) && a[3].TryGetDouble(out double sent):
                if (OffMap(method, muzzle)) return;
                Rpc_FireDeckGunAtTargetPosition(muzzle, barrel, point, sent);
                break;
            case launchDepthChargeCall when a.Count == 4 && a[0].TryGetVector3(out Vector3 at) && a[1].TryGetQuaternion(out Quaternion turn) &&
                                           a[2].TryGetVector3(out Vector3 velocity) && a[3].TryGetDouble(out double sent):
                if (OffMap(method, at)) return;
                Rpc_LaunchDepthChargeAtPoint(at, turn, velocity, sent);
                break;
            case launchTorpedoCall when a.Count == 6 && a[0].TryGetBool(out bool bow) && a[1].TryGetVector3(out Vector3 from) &&
                                       a[2].TryGetQuaternion(out Quaternion rotation) && a[3].TryGetVector3(out Vector3 heading) &&
                                       a[4].TryGetFloat(out float depth) && a[5].TryGetDouble(out double sent):
                if (OffMap(method, from)) return;
                Rpc_LaunchTorpedoAtPosition(bow, from, rotation, heading, depth, sent);
                break;
            default:
                Drop($"call {method} with {a.Count} arguments that do not fit it");
                break;
        }
    }

    /// <summary>A weapon another player says it fired from off the map is dropped: no vessel of a battle is there.</summary>
    private bool OffMap(string method, Vector3 from)
    {
        if (NavalVesselControl.IsOnMap(from)) return false;
        Drop($"call {method} from {from}, off the map");
        return true;
    }

    private void Drop(string why) => (_objects?.drops ?? SendFailures).Write($"{Name} (view {_viewId}): {why}");
}
