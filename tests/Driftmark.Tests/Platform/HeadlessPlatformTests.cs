using System.Net;
using System.Net.Sockets;
using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Tests.Platform;

/// <summary>A headless run's platform: what would reach the system or the network is recorded and stays on this machine.</summary>
public class HeadlessPlatformTests : EngineTest
{
    [Fact]
    public void A_headless_host_starts_with_the_recording_stand_ins_and_the_window_host_swaps_in_the_desktops_own()
    {
        Assert.IsType<RecordingUrlOpener>(PlatformServices.Urls);
        Assert.IsType<RecordingWebRequests>(PlatformServices.Web);
        Assert.IsType<LoopbackTimeServerTransport>(PlatformServices.TimeServer);

        var mine = new NoUrls();
        // This comes before UseDesktop so that the call meets a service that is no longer the
        // default; Web and TimeServer are left alone and so get replaced.
        PlatformServices.Urls = mine;
        PlatformServices.UseDesktop();
        Assert.Same(mine, PlatformServices.Urls); // a service put in on purpose stays
        Assert.IsType<HttpWebRequests>(PlatformServices.Web);
        Assert.IsType<UdpTimeServerTransport>(PlatformServices.TimeServer);

        // The next test's host starts from the recording set again.
        Runtime.Reset();
        Assert.IsType<RecordingWebRequests>(PlatformServices.Web);
        Assert.IsType<LoopbackTimeServerTransport>(PlatformServices.TimeServer);
    }

    [Theory]
    [InlineData("https://example.com/share?u=1", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/\nrm", false)]
    public void A_url_is_logged_and_kept_instead_of_opened_and_one_the_desktop_refuses_is_refused(string url, bool opens)
    {
        var urls = (RecordingUrlOpener)PlatformServices.Urls;
        Assert.Equal(opens, urls.Open(url));
        // An opened address is kept in its AbsoluteUri form, while a refused one leaves the list
        // empty.
        Assert.Equal(opens ? [new Uri(url).AbsoluteUri] : Array.Empty<string>(), urls.Opened);
        Assert.True(Log.Contains(opens ? "a headless run starts no browser" : "Refused to open"));
    }

    [Fact]
    public async Task A_web_request_fails_at_once_and_is_kept()
    {
        var web = (RecordingWebRequests)PlatformServices.Web;
        var address = new Uri("https://config.example/flags");
        Task<WebTextResponse> answer = web.GetTextAsync(address, TimeSpan.FromSeconds(10));
        // Checked before the await: an answer that waited out the ten seconds would still arrive,
        // but would fail here.
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(new WebTextResponse(false, 0, "", RecordingWebRequests.NotSent), await answer);
        Assert.Equal([address], web.Requested);
    }

    [Fact]
    public void A_time_server_name_is_answered_with_loopback_and_a_datagram_for_another_machine_is_dropped()
    {
        var transport = (LoopbackTimeServerTransport)PlatformServices.TimeServer;
        Assert.Equal(IPAddress.Loopback, transport.ResolveIPv4("pool.ntp.org", TimeSpan.FromMilliseconds(10), out string error));
        Assert.Equal("", error);
        // "::1" is loopback as well, but as an IPv6 literal it has no IPv4 answer, so it gives
        // null and not the address that names get. LookedUp still records it.
        Assert.Null(transport.ResolveIPv4("::1", TimeSpan.FromMilliseconds(10), out _)); // digits are read as the desktop reads them

        var away = new IPEndPoint(IPAddress.Parse("192.0.2.7"), 123);
        using (ITimeServerSocket socket = transport.Open())
        {
            socket.Send(away, new byte[48]);
            Assert.Equal(-1, socket.Receive(new byte[64], TimeSpan.FromSeconds(5), out IPEndPoint? sender)); // no wait for an answer that cannot come
            Assert.Null(sender);
        }
        // Read after the socket is disposed, since the record belongs to the transport.
        Assert.Equal([away], transport.Dropped);
        Assert.Equal(["pool.ntp.org", "::1"], transport.LookedUp);
    }

    [Fact]
    public void A_time_server_on_loopback_is_reached_as_the_desktop_reaches_it()
    {
        // Port 0 lets the system pick a free port, which is then read back from LocalEndPoint.
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var at = (IPEndPoint)server.Client.LocalEndPoint!;
        using ITimeServerSocket socket = PlatformServices.TimeServer.Open();
        socket.Send(at, [1, 2, 3]);
        IPEndPoint? from = null;
        // Receive blocks until the datagram arrives and sets from to the client socket's endpoint,
        // which the reply below needs as its destination.
        byte[] got = server.Receive(ref from);
        Assert.Equal([1, 2, 3], got);
        server.Send([9], 1, from!);
        var buffer = new byte[8];
        // The result is the number of bytes received, 1 here, not the size of the buffer.
        Assert.Equal(1, socket.Receive(buffer, TimeSpan.FromSeconds(5), out IPEndPoint? sender));
        Assert.Equal(at, sender);
        Assert.Empty(((LoopbackTimeServerTransport)PlatformServices.TimeServer).Dropped);
    }

    private sealed class NoUrls : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
