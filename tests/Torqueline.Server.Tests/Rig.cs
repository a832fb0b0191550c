using System.Diagnostics;
using System.Net;
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server;
using Torqueline.Server.Chat;
using Torqueline.Server.Directory;
using Torqueline.Server.Rooms;

namespace Torqueline.Server.Tests;

/// <summary>A server and its clients, over the in-memory transport or real loopback UDP, pumped from the test thread.</summary>
public sealed class Rig : IDisposable
{
    public const string Version = "1.0";
    readonly List<RoomClient> clients = new();
    readonly List<ChatClient> chats = new();
    readonly List<RawPeer> raws = new();
    readonly ServiceHost? udp;
    readonly InMemoryNetwork? roomNet, chatNet;
    // Further room loops in memory, each its own network, told apart by a made-up port.
    readonly Dictionary<int, InMemoryNetwork> loopNets = new();
    readonly List<RoomServer> loops = new();
    public readonly List<string> ServerLog = new();
    double now;

    public bool IsUdp => udp is not null;
    public RoomServer? MemoryServer { get; }
    /// <summary>Every room loop in memory, the first being <see cref="MemoryServer"/>.</summary>
    public IReadOnlyList<RoomServer> Loops => loops;
    public const int FirstLoopPort = 7000;
    public ChatServer? MemoryChat { get; }
    public ServerStats Stats => udp?.Rooms.Stats ?? MemoryServer!.Stats;

    /// <param name="loopCount">Room loops sharing one directory; clients reach the first and are redirected.</param>
    /// <param name="kind">"memory", "udp", or "loops": three room loops in memory, so every room is a redirect away.</param>
    public Rig(string kind, int loopCount = 1)
    {
        if (kind == "loops") loopCount = Math.Max(loopCount, 3);
        if (kind == "udp")
        {
            udp = new ServiceHost(IPAddress.Loopback, 0, 0, line => { lock (ServerLog) ServerLog.Add(line); }, loopCount);
        }
        else
        {
            roomNet = new InMemoryNetwork();
            chatNet = new InMemoryNetwork();
            var directory = new RoomDirectory(loopCount);
            for (int i = 0; i < loopCount; i++)
            {
                var net = i == 0 ? roomNet : new InMemoryNetwork();
                loopNets[FirstLoopPort + i] = net;
                directory.Loops[i].Port = FirstLoopPort + i;
                var server = new RoomServer(net.CreateServer(), () => now, line => ServerLog.Add($"[{i}] {line}"), directory, i);
                server.Start();
                loops.Add(server);
            }
            MemoryServer = loops[0];
            MemoryChat = new ChatServer(chatNet.CreateServer(), () => now, line => ServerLog.Add(line), MemoryServer);
            MemoryChat.Start();
        }
    }

    public double Now => now;

    public IClientTransport NewRoomTransport() => udp is not null ? new UdpClientTransport("127.0.0.1", udp.RoomPort) : roomNet!.CreateClient();
    /// <summary>Where a redirect leads: the loop with that port.</summary>
    public IClientTransport Redirected(string host, int port) =>
        udp is not null ? new UdpClientTransport(host.Length > 0 ? host : "127.0.0.1", port) : loopNets[port].CreateClient();

    public IClientTransport NewChatTransport() => udp is not null ? new UdpClientTransport("127.0.0.1", udp.ChatPort) : chatNet!.CreateClient();

    /// <summary>A client connected, named, and (unless told otherwise) in the lobby.</summary>
    public RoomClient Client(string nick, bool lobby = true, string version = Version)
    {
        var c = new RoomClient(NewRoomTransport, udp is null ? () => now : null) { NickName = nick, RedirectTransport = Redirected };
        clients.Add(c);
        c.Connect(version);
        PumpUntil(() => c.State >= ClientState.ConnectedToMaster, $"{nick} connects");
        if (lobby)
        {
            c.JoinLobby();
            PumpUntil(() => c.State == ClientState.InLobby, $"{nick} joins the lobby");
        }
        return c;
    }

    /// <summary>A chat client, vouched for by <paramref name="vouch"/>'s room-service connection when given.</summary>
    public ChatClient Chat(string user, RoomClient? vouch = null)
    {
        var c = new ChatClient(NewChatTransport, udp is null ? () => now : null);
        if (vouch is not null) c.TicketSource = () => vouch.ChatTicket;
        chats.Add(c);
        c.Connect(Version, user);
        PumpUntil(() => c.IsConnected, $"{user} connects to chat");
        return c;
    }

    public RoomClient Host(string nick, string room, RoomOptions? options = null)
    {
        var c = Client(nick);
        c.CreateRoom(room, options ?? new RoomOptions());
        PumpUntil(() => c.State == ClientState.InRoom, $"{nick} creates {room}");
        return c;
    }

    public RoomClient Joiner(string nick, string room, string password = "")
    {
        var c = Client(nick);
        c.JoinRoom(room, password);
        PumpUntil(() => c.State == ClientState.InRoom, $"{nick} joins {room}");
        return c;
    }

    public void Add(RoomClient c) => clients.Add(c);

    /// <summary>A raw peer, connected (or refused) before this returns.</summary>
    /// <param name="address">Where it seems to come from (in memory only).</param>
    public RawPeer Raw(string? key = null, bool chat = false, string? address = null)
    {
        var transport = address is not null && !IsUdp ? (chat ? chatNet! : roomNet!).CreateClient(address) : chat ? NewChatTransport() : NewRoomTransport();
        var r = new RawPeer(transport, key ?? RawPeer.RoomKey());
        raws.Add(r);
        PumpUntil(() => r.Connected || r.Closed, "the raw peer connects");
        if (r.Connected && !chat) PumpUntil(() => r.Received.Count > 0, "the raw peer is welcomed");
        return r;
    }

    public void Forget(RawPeer r) { raws.Remove(r); r.Dispose(); }

    /// <summary>One round: the server (in memory) and every client move their messages.</summary>
    public void Step(double dt = 0.01)
    {
        now += dt;
        foreach (var l in loops) l.Poll();
        MemoryChat?.Poll();
        foreach (var c in clients.ToList()) c.Service();
        foreach (var c in chats.ToList()) c.Service();
        foreach (var r in raws.ToList()) r.Poll();
        if (udp is not null) Thread.Sleep(1);
    }

    /// <summary>Pumps until the condition holds; bounded in rounds and in time.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 5000 && sw.Elapsed < TimeSpan.FromSeconds(5); i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"timed out waiting until {what}");
    }

    /// <summary>Pumps a fixed while, for checks that something did not arrive.</summary>
    public void Settle(int rounds = 30)
    {
        for (int i = 0; i < rounds; i++) Step();
        if (udp is not null) for (int i = 0; i < 20; i++) Step();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var c in chats) c.Dispose();
        foreach (var r in raws) r.Dispose();
        udp?.Dispose();
    }
}
