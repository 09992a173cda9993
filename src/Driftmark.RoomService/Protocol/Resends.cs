using LiteNetLib;

namespace Driftmark.RoomService.Protocol;

/// <summary>
/// How soon a reliable packet that was not acknowledged goes again. The transport's default waits about two round
/// trips, which at a tenth of the datagrams lost holds up an ordered channel for whole seconds; the game's messages
/// are small, so one round trip and a little more costs a few repeated datagrams and saves the wait.
/// </summary>
public static class Resends
{
    public const float FixedDelayMs = 25f;
    public const float RoundTrips = 1.2f;

    public static void Tune(NetPeer peer)
    {
        peer.ResendFixedDelay = FixedDelayMs;
        peer.ResendRttMultiplier = RoundTrips;
    }
}
