/*
 * Measures that relaying poses and state records in a full room of eight allocates no memory. Hub
 * and Link join a real RoomServer to real RoomClients by direct calls on the test thread, with no
 * network between them. The test first brings all clients into one room, then captures one pose
 * and one state record from each. Last it switches the Hub to counting and feeds the captured
 * bytes to the server again and again, comparing the thread's allocated bytes before and after.
 */
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server.Rooms;

namespace Torqueline.Server.Tests;

/// <summary>Poses and state records are nearly all of a loaded service's traffic: relaying them must allocate nothing.</summary>
public class RelayAllocationTests
{
    /// <summary>The service's side: hands what it sends to the clients during setup, then only counts.</summary>
    sealed class Hub : IServerTransport
    {
        public IServerTransportHandler? Handler;
        public readonly Dictionary<int, Link> Links = new();
        public bool Counting;
        public long Sent, Unreliable;

        public void Start(IServerTransportHandler handler) => Handler = handler;
        public void Poll() { }
        public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
        {
            // Returns before the copy below, whose ToArray would otherwise show up in the
            // measurement as the server's allocation.
            if (Counting) { Sent++; if (delivery == Delivery.Unreliable) Unreliable++; return; }
            Links[peer].Inbox.Enqueue(data.ToArray());
        }
        /// <summary>
        /// A peer dropped for overrunning a budget would quietly lower the traffic, so it fails the
        /// test at once.
        /// </summary>
        public void Disconnect(int peer, string reason) => throw new InvalidOperationException("peer " + peer + " dropped: " + reason);
        public string AddressOf(int peer) => "test";
        public void Dispose() { }
    }

    /// <summary>A client's side: what it sends reaches the service at once, or is kept when <see cref="Kept"/> is set.</summary>
    sealed class Link(Hub hub, int id) : IClientTransport
    {
        public readonly Queue<byte[]> Inbox = new();
        public List<byte[]>? Kept;
        IClientTransportHandler? handler;
        string key = "";
        bool connected;

        /// <summary>
        /// The link registers itself here, before Poll announces it, because the Hub looks peers up
        /// in Links as soon as the server sends.
        /// </summary>
        public void Connect(string k, IClientTransportHandler h) { (key, handler) = (k, h); hub.Links[id] = this; }
        public void Poll()
        {
            // The first Poll reports the connection to both sides, once; the flag is set before
            // the callbacks run.
            if (!connected)
            {
                connected = true;
                handler!.Connected();
                hub.Handler!.Connected(id, key);
            }
            while (Inbox.TryDequeue(out var m)) handler!.Received(m);
        }
        public void Send(ReadOnlySpan<byte> data, Delivery delivery)
        {
            // With Kept set the message does not reach the server at all, so the test can capture
            // it and replay it later.
            if (Kept is { } k) k.Add(data.ToArray());
            else hub.Handler!.Received(id, data);
        }
        public void Disconnect() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_full_room_relays_poses_and_state_records_without_allocating()
    {
        double now = 0;
        var hub = new Hub();
        // The server is never polled: it works only when a Link or the replay calls its handler,
        // and its clock is the test's own variable.
        var server = new RoomServer(hub, () => now);
        server.Start();
        var links = Enumerable.Range(1, 8).Select(i => new Link(hub, i)).ToList();
        var clients = links.Select((l, i) => new RoomClient(() => l, () => now) { NickName = "p" + i, PoseRate = 20 }).ToList();
        void Pump(Func<bool> done)
        {
            for (int round = 0; !done(); round++)
            {
                // Time stands still while pumping, so a setup that cannot finish is caught by
                // counting rounds.
                Assert.True(round < 200, "setup stalled");
                foreach (var c in clients) c.Service();
            }
        }
        foreach (var c in clients) c.Connect("1.0");
        Pump(() => clients.All(c => c.State >= ClientState.ConnectedToMaster));
        clients[0].CreateRoom("Room", new RoomOptions { MaxPlayers = 8 });
        Pump(() => clients[0].State == ClientState.InRoom);
        foreach (var c in clients.Skip(1)) c.JoinRoom("Room");
        Pump(() => clients.All(c => c.State == ClientState.InRoom));
        var cars = clients.Select(c => c.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!).ToList();
        Pump(() => clients.All(c => c.CurrentRoom!.Views.Count == 8));

        // Each player's pose and state record as its client puts them on the wire.
        var record = new byte[100];
        var messages = new List<(int peer, byte[] data)>();
        for (int i = 0; i < 8; i++)
        {
            links[i].Kept = [];
            // At 20 poses a second one is due every 0.05 s; a whole second makes sure the next
            // Service sends it.
            now += 1;
            cars[i].SetPose(new Vector3(i, 0, 3), Quaternion.CreateFromYawPitchRoll(i, 0, 0), Vector3.UnitZ * 20);
            clients[i].Service();
            clients[i].SendState(cars[i], "GetCarData", (byte[])record.Clone());
            // Service may send other messages as well, so only these two types are kept, told
            // apart by byte 0.
            var kept = links[i].Kept!.Where(m => m[0] is (byte)Net.Wire.RoomMessage.Pose or (byte)Net.Wire.RoomMessage.State).ToList();
            Assert.Equal(2, kept.Count);
            // Links are numbered from 1 and clients from 0, hence i + 1 as the peer.
            messages.AddRange(kept.Select(m => (i + 1, m)));
        }

        hub.Counting = true;
        void Round()
        {
            // Twenty rounds a second keeps every player inside its message and byte budgets.
            now += 0.05;
            foreach (var (peer, data) in messages) hub.Handler!.Received(peer, data);
        }
        // These unmeasured rounds let buffers grow and first-use costs pass, so that only steady
        // relaying is measured.
        for (int i = 0; i < 200; i++) Round();
        long sentBefore = hub.Sent, unreliableBefore = hub.Unreliable;
        // The counter covers this thread alone, which is enough because the handler, the server
        // and the Hub all run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int Rounds = 2000;
        for (int i = 0; i < Rounds; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Every message reached the seven others: poses unreliable, state records reliable.
        Assert.Equal(Rounds * 16L * 7, hub.Sent - sentBefore);
        // Eight poses to seven others over 2000 rounds make 112,000 unreliable sends, half of the
        // 224,000 in all. Exact equality also rules out extra sends.
        Assert.Equal(Rounds * 8L * 7, hub.Unreliable - unreliableBefore);
        Assert.Equal(0, allocated);
    }
}
