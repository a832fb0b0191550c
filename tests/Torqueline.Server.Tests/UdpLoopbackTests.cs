/*
 * Runs a real ServiceHost on loopback and connects a RoomClient to it over UDP, once to the room
 * port over IPv6 and once to the chat port, which must refuse it. Each test calls Service in a
 * loop until the expected outcome or a limit is reached, and only then asserts.
 */
using System.Diagnostics;
using System.Net;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;

namespace Torqueline.Server.Tests;

public class UdpLoopbackTests
{
    [Fact]
    public void The_service_listens_on_ipv6_loopback()
    {
        // Port 0 lets the system pick free ports, so the client reads the real one from the host.
        using var host = new ServiceHost(IPAddress.IPv6Loopback, 0, 0);
        using var c = new RoomClient(() => new UdpClientTransport("::1", host.RoomPort));
        c.Connect(Rig.Version);
        var sw = Stopwatch.StartNew();
        // The client only makes progress inside Service. The loop gives up after 2000 turns or
        // five seconds, whichever is first, and the assertion then reports the state reached.
        for (int i = 0; i < 2000 && c.State != ClientState.ConnectedToMaster && sw.Elapsed < TimeSpan.FromSeconds(5); i++)
        {
            c.Service();
            Thread.Sleep(1);
        }
        Assert.Equal(ClientState.ConnectedToMaster, c.State);
    }

    [Fact]
    public void A_client_of_another_service_is_refused_over_udp_with_its_cause()
    {
        using var host = new ServiceHost(IPAddress.Loopback, 0, 0);
        // The chat port does not take room-service keys.
        using var c = new RoomClient(() => new UdpClientTransport("127.0.0.1", host.ChatPort));
        // None doubles as the loop's sign that no disconnect has been reported yet.
        DisconnectCause cause = DisconnectCause.None;
        c.Disconnected += (k, _) => cause = k;
        c.Connect(Rig.Version);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 2000 && cause == DisconnectCause.None && sw.Elapsed < TimeSpan.FromSeconds(5); i++)
        {
            c.Service();
            Thread.Sleep(1);
        }
        Assert.Equal(DisconnectCause.Refused, cause);
    }
}
