/*
 * Checks how the game gets its time from an NTP server: decoding the answer, refusing bad ones,
 * caching a good one and falling back to the device clock. FakeTimeServer serves one request on
 * loopback from its own task, so a test creates it, copies its Port into InternetTimeSettings and
 * only then asks for the time. Some tests ask through the blocking GameGlobals.GetInternetTime,
 * others through InternetTimeQuery, where Begin starts the query and Poll takes its outcome.
 * Settings, cached time and the known flag are static, so the order of calls within a test
 * matters.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.State;

/// <summary>A time server on loopback that answers one request with whatever the test gives it.</summary>
internal sealed class FakeTimeServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests must read Port instead of assuming a
    /// number.
    /// </summary>
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Stays null unless the reply has to come from a port the client did not ask.
    /// </summary>
    private readonly UdpClient? _otherSender;
    private readonly Task _serve;

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
    /// <summary>
    /// Null until a request arrives. It is set before the reply goes out, so a caller that has
    /// received the answer can read it.
    /// </summary>
    public byte[]? Request { get; private set; }

    /// <summary>Answers with the bytes the function makes from the request; null answers nothing.</summary>
    public FakeTimeServer(Func<byte[], byte[]?> answer, bool replyFromAnotherSocket = false)
    {
        // Must be set before the task starts, as the task reads it when it replies.
        if (replyFromAnotherSocket) _otherSender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        _serve = Task.Run(async () =>
        {
            // One five-second limit covers both the receive and the send, so a test that never
            // asks does not leave the task waiting.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                UdpReceiveResult r = await _socket.ReceiveAsync(cts.Token);
                Request = r.Buffer;
                byte[]? reply = answer(r.Buffer);
                if (reply != null) await (_otherSender ?? _socket).SendAsync(reply, r.RemoteEndPoint, cts.Token);
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        });
    }

    /// <summary>
    /// Builds the NTP fields the tests vary. The first byte packs leap (2 bits), version 3 (3 bits)
    /// and mode (3 bits): the defaults give 0 + 24 + 4 = 0x1C, and leap 3 gives 0xDC.
    /// </summary>
    public static byte[] Answer(uint seconds, uint fraction, byte mode = 4, byte stratum = 2, int length = 48, byte leap = 0)
    {
        // At least 48 bytes, so the writes at 40 and 44 fit even when a shorter answer is asked
        // for; the cut to length comes last.
        var b = new byte[Math.Max(length, 48)];
        b[0] = (byte)((leap << 6) | (3 << 3) | mode);
        b[1] = stratum;
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(44), fraction);
        return b.AsSpan(0, length).ToArray();
    }

    public void Dispose()
    {
        // Closing the socket first ends a pending receive with an exception the task swallows, so
        // the wait below is short. An exception thrown by the answer function is not swallowed
        // there and comes out of Wait.
        _socket.Dispose();
        _otherSender?.Dispose();
        _serve.Wait(TimeSpan.FromSeconds(2));
    }
}

public class InternetTimeTests : GameTest
{
    // 2026-03-01 12:00:00 UTC in NTP era 0 seconds.
    private static readonly uint Mar2026 = (uint)(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) - InternetTime.Epoch).TotalSeconds;

    /// <summary>
    /// xUnit makes a new instance per test, so these settings are put back before each one. The 400
    /// ms timeout keeps the cases without an answer short.
    /// </summary>
    public InternetTimeTests()
    {
        InternetTimeSettings.host = "127.0.0.1";
        InternetTimeSettings.receiveTimeoutMs = 400;
    }

    [Fact]
    public void Transmit_timestamp_reads_big_endian_with_the_fraction_in_milliseconds()
    {
        byte[] answer = new byte[48];
        // Seconds 2 and fraction 0x80000000, which is half of 2^32 and so 500 ms.
        new byte[] { 0x00, 0x00, 0x00, 0x02, 0x80, 0x00, 0x00, 0x00 }.CopyTo(answer, 40);
        DateTime t = InternetTime.ToUtc(InternetTime.ReadTransmitSeconds(answer), InternetTime.ReadTransmitFraction(answer));
        Assert.Equal(new DateTime(1900, 1, 1, 0, 0, 2, 500, DateTimeKind.Utc), t);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        // The fraction is truncated to whole milliseconds, never rounded up.
        Assert.Equal(999, InternetTime.ToUtc(0, uint.MaxValue).Millisecond);
    }

    /// <summary>
    /// The 32-bit seconds wrap about every 136 years, so the same number fits several dates and the
    /// reference picks one. For 0x10 and a 2037 clock, era 0 would mean 1900, but era 1 means
    /// February 2036, little more than a year away.
    /// </summary>
    [Theory]
    [InlineData(2026, 0xEC_00_00_00u, 2025)] // era 0, near the reference
    [InlineData(2037, 0x00_00_00_10u, 2036)] // wrapped seconds after February 2036 belong to era 1
    [InlineData(2036, 0xFF_FF_FF_00u, 2036)] // just before the wrap
    public void Era_is_chosen_nearest_the_device_clock(int referenceYear, uint seconds, int expectedYear)
    {
        var reference = new DateTime(referenceYear, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        DateTime t = InternetTime.ToUtcNear(seconds, 0, reference);
        Assert.Equal(expectedYear, t.Year);
        // Picks out only the wrapped row: the era begins at 06:28:16 and the row adds 16 seconds.
        if (expectedYear == 2036 && seconds < 0x8000_0000u)
            Assert.Equal(new DateTime(2036, 2, 7, 6, 28, 16 + 16, DateTimeKind.Utc), t);
    }

    [Fact]
    public void Good_answer_is_cached_and_later_calls_do_not_ask_again()
    {
        // Fraction 0x40000000 is a quarter of 2^32, hence the 250 ms expected below.
        using var server = new FakeTimeServer(_ => FakeTimeServer.Answer(Mar2026, 0x4000_0000u));
        InternetTimeSettings.port = server.Port;

        DateTime t = GameGlobals.GetInternetTime();

        Assert.Equal(new DateTime(2026, 3, 1, 12, 0, 0, 250, DateTimeKind.Utc), t);
        Assert.True(GameGlobals.internetTimeKnown);
        Assert.Equal(48, server.Request!.Length);
        // 0x1B is leap 0, version 3 and mode 3 (client); the rest of the request must be zero.
        Assert.Equal(0x1B, server.Request[0]);
        Assert.All(server.Request.Skip(1), b => Assert.Equal(0, b));

        // The server is gone; the cached time runs on with the frames.
        InternetTimeSettings.port = 9;
        // Half a second is exact in binary, so two steps add exactly one second and the equality
        // below needs no tolerance. A fall back to the device clock would fail it.
        GameGlobals.AdvanceInternetTime(0.5f);
        GameGlobals.AdvanceInternetTime(0.5f);
        Assert.Equal(t.AddSeconds(1), GameGlobals.GetInternetTime());
    }

    /// <summary>
    /// Columns are a label, the reply, whether it comes from another socket, and the text expected
    /// in the log. Each reply breaks one rule; the last is well formed and is refused only for its
    /// sender. A null reply makes the client run into its timeout.
    /// </summary>
    public static TheoryData<string, byte[]?, bool, string> BadAnswers => new()
    {
        { "short answer", FakeTimeServer.Answer(Mar2026, 0, length: 40), false, "shorter than 48" },
        { "client mode", FakeTimeServer.Answer(Mar2026, 0, mode: 3), false, "mode 3" },
        { "kiss of death", FakeTimeServer.Answer(Mar2026, 0, stratum: 0), false, "stratum 0" },
        { "zero transmit time", FakeTimeServer.Answer(0, 0), false, "no transmit time" },
        { "clock not synchronised (leap indicator 3)", FakeTimeServer.Answer(Mar2026, 0, leap: 3), false, "leap indicator 3" },
        { "clock not synchronised (stratum 16)", FakeTimeServer.Answer(Mar2026, 0, stratum: 16), false, "stratum 16" },
        { "stratum beyond any server", FakeTimeServer.Answer(Mar2026, 0, stratum: 200), false, "stratum 200" },
        { "no answer", null, false, "no answer" },
        { "wrong sender", FakeTimeServer.Answer(Mar2026, 0), true, "Ignored a time answer" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Bad_answers_fall_back_to_the_device_clock_and_the_next_call_tries_again(string _, byte[]? reply, bool fromOtherSocket, string logged)
    {
        using (var server = new FakeTimeServer(__ => reply, fromOtherSocket))
        {
            InternetTimeSettings.port = server.Port;
            DateTime before = DateTime.UtcNow;
            DateTime t = GameGlobals.GetInternetTime();
            // Bracketing the result between two device clock readings shows that the server's
            // time, noon on 1 March 2026, was not used.
            Assert.InRange(t, before, DateTime.UtcNow);
            Assert.False(GameGlobals.internetTimeKnown);
            Assert.True(Log.Contains("Could not get NTP Internet time"));
            Assert.True(Log.Contains(logged), string.Join("\n", Log.RecentLines));
        }
        // A failure must not be cached: with no reset in between, the next call has to ask again
        // and take this answer.
        using var good = new FakeTimeServer(__ => FakeTimeServer.Answer(Mar2026, 0));
        InternetTimeSettings.port = good.Port;
        Assert.Equal(2026, GameGlobals.GetInternetTime().Year);
        Assert.True(GameGlobals.internetTimeKnown);
    }

    /// <summary>
    /// Reports no network and throws if the code goes on to resolve or open a socket anyway.
    /// </summary>
    private sealed class Offline : ITimeServerTransport
    {
        public bool IsNetworkReachable => false;
        public IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error) => throw new InvalidOperationException("must not resolve");
        public ITimeServerSocket Open() => throw new InvalidOperationException("must not open");
    }

    [Fact]
    public void Without_a_network_the_device_clock_is_used_and_nothing_is_sent()
    {
        PlatformServices.TimeServer = new Offline();
        string host = InternetTimeSettings.host;
        // A host name, unlike an address literal, cannot be used without resolving it, so going on
        // would reach the throwing method.
        InternetTimeSettings.host = "time.example.net";
        DateTime before = DateTime.UtcNow;
        try
        {
            Assert.InRange(GameGlobals.GetInternetTime(), before, DateTime.UtcNow);
        }
        finally
        {
            InternetTimeSettings.host = host;
        }
        Assert.True(Log.Contains("Not connected to Internet"));
        // Frames must not move a time that was never obtained: it stays at the default instead of
        // becoming ten seconds past it.
        GameGlobals.AdvanceInternetTime(10f);
        Assert.Equal(default, GameGlobals.internetTimeUtc);
    }

    [Fact]
    public void An_unresolvable_host_fails_within_the_bound()
    {
        InternetTimeSettings.host = "::1"; // an IPv6 literal: the query speaks IPv4 only
        DateTime t = GameGlobals.GetInternetTime();
        Assert.False(GameGlobals.internetTimeKnown);
        Assert.True(Log.Contains("not an IPv4 address"));
        Assert.Equal(DateTimeKind.Utc, t.Kind);
    }

    /// <summary>
    /// Covers the life of one query: Begin starts it, Poll applies the answer and reports Answered
    /// once, and after that the state is Idle.
    /// </summary>
    [Fact]
    public void The_background_query_returns_at_once_and_its_answer_is_taken_on_the_game_thread()
    {
        using var server = new FakeTimeServer(_ => FakeTimeServer.Answer(Mar2026, 0));
        InternetTimeSettings.port = server.Port;
        InternetTimeQuery.Begin();
        InternetTimeQuery.Begin(); // one query at a time
        // Holds even if the answer has already arrived, because only Poll hands it to GameGlobals.
        Assert.False(GameGlobals.internetTimeKnown); // nothing is taken until the game thread looks

        Assert.Equal(InternetTimeQueryState.Answered, WaitForOutcome());
        Assert.True(GameGlobals.internetTimeKnown);
        // A range, so that up to three seconds counted on top of the server's time still pass.
        Assert.InRange(GameGlobals.internetTimeUtc, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 1, 12, 0, 3, DateTimeKind.Utc));
        Assert.Equal(InternetTimeQueryState.Idle, InternetTimeQuery.Poll());
        InternetTimeQuery.Begin(); // known: nothing more is asked
        Assert.Equal(InternetTimeQueryState.Idle, InternetTimeQuery.Poll());
    }

    /// <summary>
    /// After Poll has reported Failed, Begin may start a new query without any reset. The 50 ms
    /// timeout set here also applies to that second query.
    /// </summary>
    [Fact]
    public void A_query_without_an_answer_leaves_the_device_clock_and_a_later_one_may_try_again()
    {
        InternetTimeSettings.port = 9;
        InternetTimeSettings.receiveTimeoutMs = 50;
        InternetTimeQuery.Begin();
        Assert.Equal(InternetTimeQueryState.Failed, WaitForOutcome());
        Assert.False(GameGlobals.internetTimeKnown);
        DateTime before = DateTime.UtcNow;
        Assert.InRange(InternetTimeQuery.CurrentOrDeviceTime, before, DateTime.UtcNow);

        using var server = new FakeTimeServer(_ => FakeTimeServer.Answer(Mar2026, 0));
        InternetTimeSettings.port = server.Port;
        InternetTimeQuery.Begin();
        Assert.Equal(InternetTimeQueryState.Answered, WaitForOutcome());
    }

    /// <summary>Looks at the query as the frames would, until it has ended (a few seconds at most).</summary>
    private static InternetTimeQueryState WaitForOutcome()
    {
        // The outcome is reported once, so the state from the same Poll call must be kept and
        // returned. If the query never ends, Running comes back after about 1000 waits of 5 ms and
        // the caller's assertion fails.
        InternetTimeQueryState state = InternetTimeQuery.Poll();
        for (int i = 0; i < 1000 && state == InternetTimeQueryState.Running; i++)
        {
            Thread.Sleep(5);
            state = InternetTimeQuery.Poll();
        }
        return state;
    }

    /// <summary>
    /// The accepted side of the limits: leap 0 to 2 and stratum 1 to 15. BadAnswers holds the
    /// refused neighbours, leap 3 and strata 0 and 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)] // a leap second announced: the time is still good
    [InlineData(2, 15)]
    public void Synchronised_servers_with_a_leap_warning_or_a_deep_stratum_are_taken(byte leap, byte stratum) =>
        Assert.Equal("", InternetTime.Validate(FakeTimeServer.Answer(Mar2026, 0, stratum: stratum, leap: leap)));

    /// <summary>
    /// Y is the height axis, so -7 becomes 0 while X and Z pass unchanged.
    /// </summary>
    [Fact]
    public void Flatten_drops_the_height() =>
        Assert.Equal(new Vector3(3f, 0f, 2f), GameGlobals.FlattenToHorizontal(new Vector3(3f, -7f, 2f)));
}
