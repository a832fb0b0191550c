using System.Net;
using Torqueline.Net.Transport;
using Torqueline.Server.Chat;
using Torqueline.Server.Directory;
using Torqueline.Server.Rooms;

namespace Torqueline.Server;

/// <summary>
/// Runs the room service and the chat service over UDP. The rooms run on one or more transport loops, each with its
/// own socket and thread and the rooms it hosts; clients reach the first and are redirected to a room's loop. The
/// chat runs on the first loop's thread.
/// </summary>
public sealed class ServiceHost : IDisposable
{
    sealed class RoomLoop(UdpServerTransport transport, RoomServer rooms)
    {
        public readonly UdpServerTransport Transport = transport;
        public readonly RoomServer Rooms = rooms;
        public Thread? Thread;
    }

    readonly RoomLoop[] loops;
    readonly UdpServerTransport chatTransport;
    readonly Action<string>? log;
    volatile bool stopping;
    long lastBusy = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The first loop: where clients connect.</summary>
    public RoomServer Rooms => loops[0].Rooms;
    public IReadOnlyList<RoomServer> RoomLoops => loops.Select(l => l.Rooms).ToList();
    public RoomDirectory Directory { get; }
    public ChatServer Chat { get; }
    public int RoomPort => loops[0].Transport.Port;
    public IReadOnlyList<int> LoopPorts => loops.Select(l => l.Transport.Port).ToList();
    public int ChatPort => chatTransport.Port;
    /// <summary>Seconds since a peer was last connected to either service (since the start when none has been).</summary>
    public double IdleSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref lastBusy)).TotalSeconds;

    /// <summary>Connections one address may hold on each service (64 by default; players behind one router share an address).</summary>
    public int MaxPeersPerAddress
    {
        get => loops[0].Transport.MaxPeersPerAddress;
        set { foreach (var l in loops) l.Transport.MaxPeersPerAddress = value; chatTransport.MaxPeersPerAddress = value; }
    }

    /// <summary>Connections one address may have open that have not yet said anything (4 by default).</summary>
    public int MaxPendingPerAddress
    {
        get => loops[0].Transport.MaxPendingPerAddress;
        set { foreach (var l in loops) l.Transport.MaxPendingPerAddress = value; chatTransport.MaxPendingPerAddress = value; }
    }

    /// <summary>Traffic of every loop added up.</summary>
    public (long messagesIn, long messagesOut, long bytesIn, long bytesOut, long kicked) RoomTotals =>
        (loops.Sum(l => l.Rooms.Stats.MessagesIn), loops.Sum(l => l.Rooms.Stats.MessagesOut), loops.Sum(l => l.Rooms.Stats.BytesIn),
            loops.Sum(l => l.Rooms.Stats.BytesOut), loops.Sum(l => l.Rooms.Stats.Kicked));

    /// <param name="roomPort">0 picks a free port.</param>
    /// <param name="chatPort">0 picks a free port.</param>
    /// <param name="loopCount">Transport loops for rooms.</param>
    /// <param name="loopPort">The first further loop's port, the others after it; 0 picks free ports.</param>
    /// <param name="directory">Shared with a cluster (its loop count wins over <paramref name="loopCount"/>); null for a service on its own.</param>
    public ServiceHost(IPAddress bind, int roomPort, int chatPort, Action<string>? log = null, int loopCount = 1, int loopPort = 0, RoomDirectory? directory = null)
    {
        this.log = log;
        Directory = directory ?? new RoomDirectory(Math.Max(1, loopCount));
        loopCount = Directory.Loops.Count;
        var made = new List<RoomLoop>();
        chatTransport = new UdpServerTransport(bind, chatPort);
        try
        {
            for (int i = 0; i < loopCount; i++)
            {
                var t = new UdpServerTransport(bind, i == 0 ? roomPort : loopPort == 0 ? 0 : loopPort + i - 1);
                var loop = new RoomLoop(t, new RoomServer(t, log: log, directory: Directory, loop: i));
                made.Add(loop);
                loop.Rooms.Start();
                Directory.Loops[i].Port = t.Port;
            }
            loops = made.ToArray();
            Chat = new ChatServer(chatTransport, log: log, authority: Directory);
            Chat.Start();
        }
        catch
        {
            foreach (var l in made) l.Transport.Dispose();
            chatTransport.Dispose();
            throw;
        }
        for (int i = 0; i < loops.Length; i++)
        {
            var l = loops[i];
            bool withChat = i == 0;
            l.Thread = new Thread(() => Loop(l.Rooms, withChat)) { IsBackground = true, Name = "room loop " + i };
            l.Thread.Start();
        }
    }

    void Loop(RoomServer rooms, bool withChat)
    {
        while (!stopping)
        {
            long before = rooms.Stats.MessagesIn + (withChat ? Chat.Stats.MessagesIn : 0);
            try
            {
                rooms.Poll();
                if (withChat) Chat.Poll();
            }
            catch (Exception e) { log?.Invoke($"service loop error: {e}"); }
            if (rooms.PeerCount + (withChat ? Chat.PeerCount : 0) > 0) Interlocked.Exchange(ref lastBusy, System.Diagnostics.Stopwatch.GetTimestamp());
            // Busy: go round again at once, so messages do not wait a sleep; idle: give the core back.
            if (rooms.Stats.MessagesIn + (withChat ? Chat.Stats.MessagesIn : 0) != before) Thread.Yield();
            else Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var l in loops) l.Thread?.Join(2000);
        foreach (var l in loops) l.Transport.Dispose();
        chatTransport.Dispose();
    }
}
