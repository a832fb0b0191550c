using System.Net;
using Torqueline.Net.Transport;

namespace Torqueline.Server.Tests;

public class TransportSettingsTests
{
    sealed class Idle : IServerTransportHandler
    {
        public bool Accept(string key) => false;
        public void Connected(int peer, string key) { }
        public void Received(int peer, ReadOnlySpan<byte> data) { }
        public void Disconnected(int peer, string reason) { }
    }

    /// <summary>The library keeps its sockets to itself and is reached by name: a release that renames them must not
    /// quietly leave a loaded loop with the small buffer that overflowed.</summary>
    [Fact]
    public void A_listening_socket_gets_the_wider_receive_buffer_up_to_the_system_cap()
    {
        using var t = new UdpServerTransport(IPAddress.Loopback, 0);
        t.Start(new Idle());
        Assert.True(t.ReceiveBufferGranted > 0, "the transport library's socket was not reached");
        const string cap = "/proc/sys/net/core/rmem_max";
        if (OperatingSystem.IsLinux() && File.Exists(cap))
        {
            // Linux grants twice what is asked, at most twice its cap.
            long most = Math.Min(UdpServerTransport.ReceiveBufferBytes, long.Parse(File.ReadAllText(cap).Trim()));
            Assert.Equal(2 * most, t.ReceiveBufferGranted);
        }
    }
}
