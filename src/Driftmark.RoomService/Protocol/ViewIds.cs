namespace Driftmark.RoomService.Protocol;

/// <summary>View ids are made by their owner as actor × 1000 + a number of its own, so no round trip is needed.</summary>
public static class ViewIds
{
    public const int PerActor = 1000;
}
