using System.Net;
using Torqueline.Net.Transport;
using Torqueline.Server.Chat;
using Torqueline.Server.Rooms;

namespace Torqueline.Server;

/// <summary>Runs the room service and the chat service over UDP on one background thread.</summary>
public sealed class ServiceHost : IDisposable
{
    readonly UdpServerTransport roomTransport, chatTransport;
    readonly Thread thread;
    readonly Action<string>? log;
    volatile bool stopping;
    long lastBusy = System.Diagnostics.Stopwatch.GetTimestamp();

    public RoomServer Rooms { get; }
    public ChatServer Chat { get; }
    public int RoomPort => roomTransport.Port;
    public int ChatPort => chatTransport.Port;
    /// <summary>Seconds since a peer was last connected to either service (since the start when none has been).</summary>
    public double IdleSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref lastBusy)).TotalSeconds;

    /// <summary>Connections one address may hold on each service (64 by default; players behind one router share an address).</summary>
    public int MaxPeersPerAddress
    {
        get => roomTransport.MaxPeersPerAddress;
        set { roomTransport.MaxPeersPerAddress = value; chatTransport.MaxPeersPerAddress = value; }
    }

    /// <summary>Connections one address may have open that have not yet said anything (4 by default).</summary>
    public int MaxPendingPerAddress
    {
        get => roomTransport.MaxPendingPerAddress;
        set { roomTransport.MaxPendingPerAddress = value; chatTransport.MaxPendingPerAddress = value; }
    }

    /// <param name="roomPort">0 picks a free port.</param>
    /// <param name="chatPort">0 picks a free port.</param>
    public ServiceHost(IPAddress bind, int roomPort, int chatPort, Action<string>? log = null)
    {
        this.log = log;
        roomTransport = new UdpServerTransport(bind, roomPort);
        chatTransport = new UdpServerTransport(bind, chatPort);
        Rooms = new RoomServer(roomTransport, log: log);
        Chat = new ChatServer(chatTransport, log: log, authority: Rooms);
        Rooms.Start();
        try { Chat.Start(); }
        catch { roomTransport.Dispose(); throw; }
        thread = new Thread(Loop) { IsBackground = true, Name = "room service" };
        thread.Start();
    }

    void Loop()
    {
        while (!stopping)
        {
            long before = Rooms.Stats.MessagesIn + Chat.Stats.MessagesIn;
            try
            {
                Rooms.Poll();
                Chat.Poll();
            }
            catch (Exception e) { log?.Invoke($"service loop error: {e}"); }
            if (Rooms.PeerCount + Chat.PeerCount > 0) Interlocked.Exchange(ref lastBusy, System.Diagnostics.Stopwatch.GetTimestamp());
            // Busy: go round again at once, so messages do not wait a sleep; idle: give the core back.
            if (Rooms.Stats.MessagesIn + Chat.Stats.MessagesIn != before) Thread.Yield();
            else Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join(2000);
        roomTransport.Dispose();
        chatTransport.Dispose();
    }
}
