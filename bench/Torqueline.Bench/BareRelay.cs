using System.Globalization;
using System.Net;
using LiteNetLib;

namespace Torqueline.Bench;

/// <summary>
/// The yardstick for the room service: a relay written on the transport library alone. A peer names its room
/// when it connects; whatever it sends goes to the others of that room as it came, with the same delivery.
/// Prints the service's ready and stats lines, so the benchmark reads both alike.
/// </summary>
static class BareRelay
{
    public static void Serve(int port, double statsEvery)
    {
        var rooms = new Dictionary<string, List<NetPeer>>();
        var roomOf = new Dictionary<int, List<NetPeer>>();
        long messagesIn = 0, messagesOut = 0, bytesIn = 0, bytesOut = 0, dropped = 0;
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { DisconnectTimeout = 5000, AutoRecycle = true, UpdateTime = 1,
            // The same socket calls as the service's transport, so the two compare like for like.
            UseNativeSockets = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() };
        listener.ConnectionRequestEvent += request =>
        {
            string room = request.Data.GetString(64);
            var peer = request.Accept();
            if (!rooms.TryGetValue(room, out var members)) rooms[room] = members = [];
            members.Add(peer);
            roomOf[peer.Id] = members;
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (roomOf.Remove(peer.Id, out var members)) members.Remove(peer);
            Interlocked.Increment(ref dropped);
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            messagesIn++;
            bytesIn += data.Length;
            if (!roomOf.TryGetValue(peer.Id, out var members)) return;
            foreach (var other in members)
            {
                if (other == peer) continue;
                other.Send(data, method);
                messagesOut++;
                bytesOut += data.Length;
            }
        };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6None, port)) throw new InvalidOperationException("bare relay could not listen");
        Console.WriteLine($"room service on 127.0.0.1:{manager.LocalPort} (bare relay)");
        var nextStats = Environment.TickCount64;
        while (true)
        {
            long before = messagesIn;
            manager.PollEvents();
            if (statsEvery > 0 && Environment.TickCount64 >= nextStats)
            {
                nextStats += (long)(statsEvery * 1000);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stats messages-in={messagesIn} messages-out={messagesOut} bytes-in={bytesIn} bytes-out={bytesOut} kicked={Interlocked.Read(ref dropped)} allocated={GC.GetTotalAllocatedBytes()} gc-pause-us={(long)GC.GetTotalPauseDuration().TotalMicroseconds} collections={GC.CollectionCount(0)}"));
            }
            // The service's own loop: straight round again while busy, a millisecond's sleep when idle.
            if (messagesIn != before) Thread.Yield(); else Thread.Sleep(1);
        }
    }
}
