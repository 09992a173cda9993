/*
 * Describes one object shared over the network: its pose and template are fixed at creation, the
 * owner can change, and IsMine asks the delegate for the local actor at each read.
 */
using System.Numerics;
using Driftmark.Platform.Rooms;

namespace Driftmark.RoomService.Client;

internal sealed class NetworkView(int viewId, int owner, string template, Vector3 position, Quaternion rotation, Func<int> localActor) : INetworkView
{
    public int ViewId { get; } = viewId;

    public int OwnerActorNumber { get; set; } = owner;

    public bool IsMine => OwnerActorNumber != 0 && OwnerActorNumber == localActor();

    public string TemplateName { get; } = template;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;
}
