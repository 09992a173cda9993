using LiteNetLib;

namespace Driftmark.RoomService.Protocol;

/// <summary>
/// How soon a reliable packet that was not acknowledged goes again. The transport waits about two of its measured
/// round trips, and it measures a lost ping's answer as a whole ping interval: at a tenth of the datagrams lost its
/// wait grows to over half a second and holds up an ordered channel for whole seconds. The client measures the round
/// trip itself with its clock requests (the shortest of the recent ones), sends it along, and both ends wait one
/// such round trip and a little more; the game's messages are small, so an early repeat costs little.
/// </summary>
public static class Resends
{
    /// <summary>Before the first measured round trip: the transport's estimate, once.</summary>
    public const float FixedDelayMs = 25f;
    public const float RoundTrips = 1f;

    public const double MinDelayMs = 40, MaxDelayMs = 1000;

    public static void Tune(NetPeer peer)
    {
        peer.ResendFixedDelay = FixedDelayMs;
        peer.ResendRttMultiplier = RoundTrips;
    }

    /// <summary>One measured round trip (in seconds) and the fixed margin; ignored when it is not a sane number.</summary>
    public static void TuneTo(NetPeer peer, double roundTripSeconds)
    {
        if (!double.IsFinite(roundTripSeconds) || roundTripSeconds <= 0) return;
        peer.ResendRttMultiplier = 0;
        peer.ResendFixedDelay = (float)Math.Clamp(FixedDelayMs + roundTripSeconds * 1000 * RoundTrips, MinDelayMs, MaxDelayMs);
    }
}
