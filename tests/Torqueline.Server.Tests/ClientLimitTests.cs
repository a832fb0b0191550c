/*
 * Checks how RoomClient guards both directions of its connection. The first test runs two clients
 * over UDP against a ServiceHost on loopback, makes five sends that the client must refuse, and
 * then shows with a permitted call that the player is still in the room. The second swaps the
 * service for a ScriptedServer on an in-memory network, which welcomes the client and answers its
 * join request with one nonsensical message. There the test polls server and client in turn until
 * the client gives up.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>The client's side of the limits: what the service would answer by dropping it is not sent.</summary>
public class ClientLimitTests
{
    /// <summary>
    /// Services the given clients about once a millisecond until the condition holds. It returns
    /// false after ten seconds instead of throwing, so callers must assert the result. Nothing here
    /// polls the host.
    /// </summary>
    static bool Until(Func<bool> done, params RoomClient[] clients)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            foreach (var c in clients) c.Service();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void A_7_KB_argument_is_refused_on_the_client_and_the_player_stays_in_the_room_of_the_real_service()
    {
        // With port 0 the system picks a free one, which is why the clients read host.RoomPort
        // back.
        using var host = new ServiceHost(IPAddress.Loopback, 0, 0);
        using var a = new RoomClient(() => new UdpClientTransport("127.0.0.1", host.RoomPort));
        using var b = new RoomClient(() => new UdpClientTransport("127.0.0.1", host.RoomPort));
        var refusals = new List<string>();
        a.SendRefused += refusals.Add;
        var heard = new List<object?[]>();
        b.CallReceived += (_, _, method, args) => heard.Add(args);
        a.Connect(Rig.Version);
        b.Connect(Rig.Version);
        Assert.True(Until(() => a.State == ClientState.ConnectedToMaster && b.State == ClientState.ConnectedToMaster, a, b));
        a.CreateRoom("Limits", new RoomOptions { MaxPlayers = 4 });
        Assert.True(Until(() => a.State == ClientState.InRoom, a, b));
        b.JoinRoom("Limits");
        Assert.True(Until(() => b.State == ClientState.InRoom, a, b));
        var car = a.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        // b must know the car before any call is made on it, so that a missing call later can only
        // mean that it was refused.
        Assert.True(Until(() => b.CurrentRoom!.Views.ContainsKey(car.ViewId), a, b));

        Assert.False(a.Call(car, "CarCustomizeData", CallTarget.AllBuffered, new byte[7 * 1024]));
        Assert.False(a.Call(car, "Chat", CallTarget.All, new string('x', NetLimits.MaxCallArgumentBytes + 1)));
        // Short enough for the limit, but the control character U+0007 alone gets it refused.
        Assert.False(a.Call(car, "Chat", CallTarget.All, "bell\u0007"));
        // Three arguments each within the limit but together over the message size.
        Assert.False(a.Call(car, "CarCustomizeData", CallTarget.All, new byte[6000], new byte[6000], 1));
        a.SetPlayerProperties(new Dictionary<string, object?> { ["Score"] = new string('9', NetLimits.MaxPropertyStringChars + 1) });
        // Four calls and one property table make five. No client is serviced in between, so the
        // refusals are raised inside the sending methods themselves.
        Assert.Equal(5, refusals.Count);
        Assert.Contains("7168 bytes", refusals[0]);

        // Still in the room, still heard: a call within the limit arrives.
        Assert.True(a.Call(car, "CarCustomizeData", CallTarget.AllBuffered, new byte[NetLimits.MaxCallArgumentBytes]));
        Assert.True(Until(() => heard.Count == 1, a, b));
        // A refused call that had gone out anyway would be heard too; the length tells the
        // permitted array from the one of 7168 bytes.
        Assert.Equal(NetLimits.MaxCallArgumentBytes, ((byte[])heard[0][0]!).Length);
        Assert.Equal(ClientState.InRoom, a.State);
        Assert.Equal(2, b.CurrentRoom!.Players.Count);
        Assert.Equal(0, host.Rooms.Stats.Kicked);
        // The refused table must not be applied locally either, or a would show a score that
        // nobody else has.
        Assert.False(a.LocalPlayer!.CustomProperties.ContainsKey("Score"));
    }

    /// <summary>A server that welcomes a client and then answers its room request with one fixed message.</summary>
    sealed class ScriptedServer(IServerTransport transport, byte[] answer) : IServerTransportHandler
    {
        public bool Accept(string key) => true;
        /// <summary>
        /// The welcome brings the client to ConnectedToMaster, the state the test waits for before
        /// it asks for a room.
        /// </summary>
        public void Connected(int peer, string key) => transport.Send(peer, RawPeer.Message(RoomMessage.Welcome, w => w.Int(peer)), Delivery.Reliable);
        public void Received(int peer, ReadOnlySpan<byte> data)
        {
            // Only the join request triggers the scripted bytes, so they reach a client that has
            // finished connecting and is waiting for an answer.
            if ((RoomMessage)data[0] is RoomMessage.JoinRoom) transport.Send(peer, answer, Delivery.Reliable);
        }
        public void Disconnected(int peer, string reason) { }
    }

    /// <summary>
    /// Each row holds a label for the failure text and the bytes to send. The truncated list, for
    /// example, announces five rooms and ends there.
    /// </summary>
    public static TheoryData<string, byte[]> Nonsense() => new()
    {
        // The room's player list leaves out the client it was sent to.
        { "no local player", RawPeer.Message(RoomMessage.JoinedRoom, w =>
            {
                w.String("Room"); w.Int(7); w.Int(1); w.Byte(4); w.Bool(true); w.Bool(true); w.String("token");
                w.UShort(0); w.UShort(0);
                w.UShort(1); w.Int(1); w.String("Other"); w.Bool(false); w.UShort(0);
            }) },
        { "a message type nobody knows", [200, 1, 2, 3] },
        { "a player message outside a room", RawPeer.Message(RoomMessage.PlayerLeft, w => { w.Int(3); w.Bool(false); }) },
        { "a truncated list", RawPeer.Message(RoomMessage.RoomList, w => w.UShort(5)) },
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void A_server_message_that_makes_no_sense_ends_the_connection_with_the_malformed_reason(string what, byte[] message)
    {
        var net = new InMemoryNetwork();
        var transport = net.CreateServer();
        transport.Start(new ScriptedServer(transport, message));
        using var c = new RoomClient(net.CreateClient);
        string? reason = null;
        c.Disconnected += (_, r) => reason = r;
        c.Connect(Rig.Version);
        // The server is polled first, so a request from the previous turn is answered and read
        // within one turn. Both loops stop after 20 turns without failing; the assertions below
        // catch a client that never got there.
        for (int i = 0; i < 20 && c.State != ClientState.ConnectedToMaster; i++) { transport.Poll(); c.Service(); }
        c.JoinRoom("Room");
        for (int i = 0; i < 20 && reason is null; i++) { transport.Poll(); c.Service(); }
        Assert.True(reason is not null, what);
        Assert.StartsWith(RoomClient.MalformedReason, reason);
        Assert.Equal(ClientState.Disconnected, c.State);
        Assert.Null(c.CurrentRoom);
    }
}
