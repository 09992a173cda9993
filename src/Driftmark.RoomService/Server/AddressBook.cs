using System.Net;

namespace Driftmark.RoomService.Server;

/// <summary>
/// What the server remembers about each address it serves: its connections and the rooms made from it (each capped),
/// how fast it joins rooms, and until when it is shut out after one of its connections was closed for abuse.
/// </summary>
internal sealed class AddressBook
{
    internal sealed class Entry
    {
        public int Connections;
        public int Rooms;
        public TokenBucket Joins;
        public double ShutOutUntil = double.NegativeInfinity;
    }

    private readonly Dictionary<IPAddress, Entry> _entries = [];
    private double _prunedAt;

    public Entry this[IPAddress address]
    {
        get
        {
            if (!_entries.TryGetValue(address, out Entry? e)) _entries[address] = e = new Entry();
            return e;
        }
    }

    /// <summary>Seconds the address is still shut out for; 0 when it is not.</summary>
    public double ShutOutFor(IPAddress address, double now) =>
        _entries.TryGetValue(address, out Entry? e) && e.ShutOutUntil > now ? e.ShutOutUntil - now : 0;

    public int ConnectionsOf(IPAddress address) => _entries.TryGetValue(address, out Entry? e) ? e.Connections : 0;

    /// <summary>Now and then, forgets addresses with nothing left to remember (no connection, no room, no shut-out, a full join budget).</summary>
    public void Prune(double now, double joinsPerSecond, double joinBurst)
    {
        if (now - _prunedAt < 10) return;
        _prunedAt = now;
        foreach (var (address, e) in _entries.ToList())
            if (e.Connections == 0 && e.Rooms == 0 && e.ShutOutUntil <= now && e.Joins.IsFull(now, joinsPerSecond, joinBurst)) _entries.Remove(address);
    }
}
