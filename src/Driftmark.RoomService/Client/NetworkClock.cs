namespace Driftmark.RoomService.Client;

/// <summary>
/// The server's clock as a client estimates it from timed requests: of the recent round trips the shortest one is
/// trusted most (least queueing), and the server's answer is taken to be half a round trip old.
/// </summary>
public sealed class NetworkClock
{
    private const int Window = 16;
    private readonly (double Rtt, double Offset)[] _samples = new (double, double)[Window];
    private int _count;
    private int _next;

    public bool HasSample => _count > 0;

    /// <summary>Server time minus local time, in seconds.</summary>
    public double Offset { get; private set; }

    /// <summary>The round trip of the sample in use, in seconds.</summary>
    public double RoundTrip { get; private set; }

    /// <summary>The most recent round trip, in seconds.</summary>
    public double LastRoundTrip { get; private set; }

    /// <summary>A first guess before any timed answer came back (the server's time when it greeted).</summary>
    public void Seed(double serverTime, double localNow)
    {
        if (_count == 0) Offset = serverTime - localNow;
    }

    public void AddSample(double sentLocal, double serverTime, double receivedLocal)
    {
        double rtt = receivedLocal - sentLocal;
        if (!double.IsFinite(rtt) || !double.IsFinite(serverTime) || rtt < 0 || rtt > 10) return;
        LastRoundTrip = rtt;
        _samples[_next] = (rtt, serverTime + rtt / 2 - receivedLocal);
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        (double bestRtt, double bestOffset) = _samples[0];
        for (int i = 1; i < _count; i++)
            if (_samples[i].Rtt < bestRtt) (bestRtt, bestOffset) = _samples[i];
        RoundTrip = bestRtt;
        Offset = bestOffset;
    }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        Offset = 0;
        RoundTrip = 0;
        LastRoundTrip = 0;
    }
}
