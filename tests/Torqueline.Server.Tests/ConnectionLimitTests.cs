using System.Diagnostics;
using System.Net;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;
using Torqueline.Server.Rooms;

namespace Torqueline.Server.Tests;

/// <summary>Over real UDP: a flood of connections holds few slots and briefly, and no oversized message is put together.</summary>
public class ConnectionLimitTests
{
    /// <summary>The room service on its own loopback socket, polled on a thread of its own.</summary>
    sealed class Service : IDisposable
    {
        public readonly UdpServerTransport Transport;
        public readonly RoomServer Rooms;
        readonly Thread thread;
        volatile bool stop;

        public Service(Action<UdpServerTransport> configure)
        {
            Transport = new UdpServerTransport(IPAddress.Loopback, 0);
            configure(Transport);
            Rooms = new RoomServer(Transport);
            Rooms.Start();
            thread = new Thread(() => { while (!stop) { Rooms.Poll(); Thread.Sleep(1); } }) { IsBackground = true };
            thread.Start();
        }

        public UdpClientTransport Client(string from = "127.0.0.1") => new("127.0.0.1", Transport.Port, manualMode: true, localAddress: IPAddress.Parse(from));

        public void Dispose() { stop = true; thread.Join(2000); Transport.Dispose(); }
    }

    static void Pump(IEnumerable<Action> polls, Func<bool> until, string what, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (!until())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException("timed out waiting until " + what);
            foreach (var p in polls) p();
            Thread.Sleep(1);
        }
    }

    /// <param name="addresses">How many addresses the flood comes from (distinct loopback addresses seem distinct machines).</param>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(40, 16)]
    public void Connections_that_never_speak_hold_few_slots_briefly_and_a_player_gets_in_during_the_flood(int addresses, int held)
    {
        using var service = new Service(t => { t.HandshakeTimeoutMs = 600; t.MaxPending = 16; });
        // 120 connections that answer the handshake and then say nothing.
        var silent = Enumerable.Range(0, 120).Select(i => new RawPeer(service.Client($"127.0.{1 + i % addresses}.2"), RawPeer.RoomKey())).ToList();
        var polls = silent.Select(s => (Action)s.Poll).ToList();
        int most = 0;
        Pump(polls, () => { most = Math.Max(most, service.Rooms.PeerCount); return silent.Count(s => s.Closed) >= 120 - held; }, "most of the flood is refused or pushed out");

        var player = new RoomClient(() => service.Client(), null) { NickName = "player" };
        polls.Add(player.Service);
        player.Connect(Rig.Version);
        Pump(polls, () => player.State >= ClientState.ConnectedToMaster, "the player connects during the flood");
        player.CreateRoom("Room", new RoomOptions());
        Pump(polls, () => player.State == ClientState.InRoom, "the player's room is created");

        Assert.InRange(most, 1, held + 1);
        if (addresses == 1) Assert.Contains(silent, s => s.Closed && s.Reason.Contains("Too many connections"));
        else Assert.Contains(silent, s => s.Closed && s.Reason.Contains("Handshake timed out"));
        // The few that got a slot lose it once the handshake time is up; the player keeps its own.
        Pump(polls, () => service.Transport.PendingCount == 0 && service.Rooms.PeerCount == 1, "the silent ones are dropped", 3);
        Assert.Equal(ClientState.InRoom, player.State);
        foreach (var s in silent) s.Dispose();
        player.Dispose();
    }

    [Fact]
    public void One_address_holds_at_most_its_share_of_connections()
    {
        using var service = new Service(t => t.MaxPeersPerAddress = 8);
        var many = new List<RoomClient>();
        for (int i = 0; i < 20; i++)
        {
            var c = new RoomClient(() => service.Client("127.0.0.3"), null) { NickName = "p" + i };
            many.Add(c);
            c.Connect(Rig.Version);
            // One at a time, so each is past its handshake (it has spoken) before the next asks.
            Pump(many.Select(x => (Action)x.Service), () => c.State != ClientState.Connecting, $"connection {i} is answered");
        }
        var other = new RoomClient(() => service.Client("127.0.0.4"), null) { NickName = "other" };
        other.Connect(Rig.Version);
        Pump(many.Append(other).Select(x => (Action)x.Service), () => other.State >= ClientState.ConnectedToMaster, "another address connects");

        Assert.Equal(8, many.Count(c => c.State >= ClientState.ConnectedToMaster));
        Assert.Equal(8 + 1, service.Rooms.PeerCount);
        foreach (var c in many.Append(other)) c.Dispose();
    }

    [Fact]
    public void A_message_far_over_the_limit_is_never_put_together_and_the_room_plays_on()
    {
        using var rig = new Rig("udp");
        var a = rig.Host("a", "Room");
        var b = rig.Joiner("b", "Room");
        var car = a.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        int calls = 0;
        b.CallReceived += (_, _, _, _) => calls++;
        var intruders = Enumerable.Range(0, 4).Select(_ => rig.Raw()).ToList();
        rig.Settle();
        long before = rig.Stats.BytesIn;
        // 1 MiB each: the old service put all of it together before it looked at the size.
        foreach (var i in intruders) i.Send(RawPeer.Message(RoomMessage.Ping, w => { w.Double(1); w.Raw(new byte[1 << 20]); }));
        for (int k = 0; k < 20; k++)
        {
            a.Call(car, "GetCarData", CallTarget.Others, new byte[100]);
            rig.Settle(5);
        }
        rig.PumpUntil(() => calls == 20, "a's calls reach b");
        Assert.True(rig.Stats.BytesIn - before < 64 * 1024, $"{rig.Stats.BytesIn - before} bytes taken in");
        Assert.Equal((ClientState.InRoom, ClientState.InRoom), (a.State, b.State));
    }
}
