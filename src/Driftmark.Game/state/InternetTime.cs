using System.Buffers.Binary;
using System.Net;
using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.State;

/// <summary>One NTP client exchange: ask the time server and read its transmit timestamp, checking the answer first.</summary>
public static class InternetTime
{
    public const int PacketLength = 48;

    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte ClientFirstByte = 0x1B;

    private const int ModeServer = 4;
    private const int LeapAlarm = 3;
    private const int UnsynchronisedStratum = 16;
    private const long SecondsPerEra = 1L << 32;

    /// <summary>1900-01-01 00:00:00 UTC, where NTP era 0 begins.</summary>
    public static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Asks the configured server; false (after logging why) when there is no good answer.</summary>
    public static bool TryQuery(out DateTime utc)
    {
        utc = default;
        ITimeServerTransport transport = PlatformServices.TimeServer;
        // A server on this machine (tests, a local relay) needs no network interface.
        bool local = System.Net.IPAddress.TryParse(InternetTimeSettings.host, out var literal) && System.Net.IPAddress.IsLoopback(literal);
        if (!local && !transport.IsNetworkReachable)
        {
            Log.Info("Not connected to Internet");
            return false;
        }
        try
        {
            string error = TryQueryOnce(transport, out utc);
            if (error.Length == 0) return true;
            Log.Warning("Could not get NTP Internet time");
            Log.Warning(error);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not get NTP Internet time");
            Log.Exception(ex, "NTP query");
        }
        utc = default;
        return false;
    }

    /// <summary>An empty string and the time, or the reason the query failed.</summary>
    private static string TryQueryOnce(ITimeServerTransport transport, out DateTime utc)
    {
        utc = default;
        string host = InternetTimeSettings.host;
        int port = InternetTimeSettings.port;
        if (port is <= 0 or > 65535) return $"time server port {port} is not a port";
        IPAddress? address = transport.ResolveIPv4(host, TimeSpan.FromMilliseconds(InternetTimeSettings.resolveTimeoutMs), out string why);
        if (address == null) return $"time server '{host}' could not be resolved: {why}";
        var server = new IPEndPoint(address, port);

        var buffer = new byte[PacketLength];
        buffer[0] = ClientFirstByte;
        using ITimeServerSocket socket = transport.Open();
        socket.Send(server, buffer);

        var answer = new byte[512];
        TimeSpan timeout = TimeSpan.FromMilliseconds(InternetTimeSettings.receiveTimeoutMs);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            TimeSpan left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero) return $"no answer from {server} within {timeout.TotalMilliseconds:0} ms";
            int n = socket.Receive(answer, left, out IPEndPoint? sender);
            if (n < 0) return $"no answer from {server} within {timeout.TotalMilliseconds:0} ms";
            if (sender == null || !sender.Equals(server))
            {
                // A stray datagram is not the server's answer; keep waiting for the real one.
                Log.Warning($"Ignored a time answer from {sender?.ToString() ?? "an unknown sender"}, expected {server}");
                continue;
            }
            string bad = Validate(answer.AsSpan(0, n));
            if (bad.Length > 0) return $"bad answer from {server}: {bad}";
            utc = ToUtcNear(ReadTransmitSeconds(answer), ReadTransmitFraction(answer), DateTime.UtcNow);
            return "";
        }
    }

    /// <summary>Empty when the datagram is a usable server answer, else what is wrong with it.</summary>
    public static string Validate(ReadOnlySpan<byte> answer)
    {
        if (answer.Length < PacketLength) return $"{answer.Length} bytes, shorter than {PacketLength}";
        int mode = answer[0] & 0x07;
        if (mode != ModeServer) return $"mode {mode}, not a server answer";
        if (answer[1] == 0) return "stratum 0 (the server refused to answer)";
        // A server that says its own clock is unsynchronised gives no time worth taking, whatever it carries.
        int leap = answer[0] >> 6;
        if (leap == LeapAlarm) return "leap indicator 3 (the server's clock is not synchronised)";
        if (answer[1] >= UnsynchronisedStratum) return $"stratum {answer[1]} (the server's clock is not synchronised)";
        if (BinaryPrimitives.ReadUInt64BigEndian(answer.Slice(40, 8)) == 0) return "no transmit time";
        return "";
    }

    public static uint ReadTransmitSeconds(ReadOnlySpan<byte> answer) => BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(40, 4));

    public static uint ReadTransmitFraction(ReadOnlySpan<byte> answer) => BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(44, 4));

    /// <summary>Seconds and fraction of era 0 as a UTC time: whole milliseconds, the fraction truncated.</summary>
    public static DateTime ToUtc(uint seconds, uint fraction)
    {
        ulong ms = seconds * 1000UL + fraction * 1000UL / 0x1_0000_0000UL;
        return Epoch.AddMilliseconds(ms);
    }

    /// <summary>
    /// The timestamp in the era that puts it nearest the reference time, so the 32-bit seconds that wrap
    /// in February 2036 still read right.
    /// </summary>
    public static DateTime ToUtcNear(uint seconds, uint fraction, DateTime referenceUtc)
    {
        DateTime era0 = ToUtc(seconds, fraction);
        long refSeconds = (long)(referenceUtc.ToUniversalTime() - Epoch).TotalSeconds;
        long best = 0;
        long bestDistance = long.MaxValue;
        for (long era = 0; era <= 1; era++)
        {
            long t = seconds + era * SecondsPerEra;
            long d = Math.Abs(t - refSeconds);
            if (d < bestDistance) { bestDistance = d; best = era; }
        }
        return era0.AddSeconds(best * SecondsPerEra);
    }
}
