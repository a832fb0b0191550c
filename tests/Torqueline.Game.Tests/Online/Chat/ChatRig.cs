using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.UI;
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server.Chat;
using Torqueline.Server.Rooms;
using Torqueline.Content.Scenes.Map;

namespace Torqueline.Game.Tests.Online.Chat;

/// <summary>
/// A room service and its chat over the in-memory transport, and chat screens connected to them, pumped with
/// the host's frames. Each screen's player is in its room on the room service, which vouches for it to the chat.
/// </summary>
sealed class ChatRig
{
    readonly InMemoryNetwork net = new(), roomNet = new();
    readonly HeadlessHost host;
    public readonly ChatServer Server;
    public readonly RoomServer Rooms;
    public readonly List<string> ServerLog = new();
    readonly List<RoomClient> members = new();
    double now;

    public ChatRig(HeadlessHost host)
    {
        this.host = host;
        Rooms = new RoomServer(roomNet.CreateServer(), () => now, ServerLog.Add);
        Rooms.Start();
        Server = new ChatServer(net.CreateServer(), () => now, ServerLog.Add, Rooms);
        Server.Start();
    }

    /// <summary>A chat client vouched for by <paramref name="member"/>'s room connection.</summary>
    public ChatClient NewClient(RoomClient member) => new(net.CreateClient, () => now) { TicketSource = () => member.ChatTicket };

    public IClientTransport RawTransport() => net.CreateClient();

    /// <summary><paramref name="player"/> on the room service, in <paramref name="room"/> (created when nobody is in it yet).</summary>
    public RoomClient Member(string player, string room)
    {
        var c = new RoomClient(roomNet.CreateClient, () => now) { NickName = player };
        members.Add(c);
        c.Connect(Torqueline.Game.Modes.Performance.DeviceInfo.Version);
        Pump(() => c.State >= ClientState.ConnectedToMaster, $"{player} connects to the room service");
        string? failed = null;
        c.JoinRoomFailed += r => failed = r;
        c.JoinRoom(room);
        Pump(() => c.State == ClientState.InRoom || failed is not null, $"{player} tries {room}");
        if (c.State != ClientState.InRoom)
        {
            c.CreateRoom(room, new RoomOptions());
            Pump(() => c.State == ClientState.InRoom, $"{player} creates {room}");
        }
        return c;
    }

    /// <summary>A chat screen (not yet connected) whose link takes its client from this service, for a player in <paramref name="room"/>.</summary>
    public ChatPanel.Parts Screen(string name, bool hidden = false, string room = "Room 1")
    {
        var parts = ChatPanel.Build(UiBuilder.Canvas(name), Vector2.Zero, Vector2.Zero, new Vector2(640, 560), voice: true, hidden: hidden, open: true);
        var member = Member(name, room);
        parts.Link.clientSource = () => NewClient(member);
        parts.Link.roomNameSource = () => room;
        return parts;
    }

    /// <summary>A screen connected as <paramref name="player"/> to <paramref name="room"/>, joined, with its own notice received.</summary>
    public ChatPanel.Parts Joined(string player, string room = "Room 1")
    {
        var parts = Screen(player, room: room);
        parts.Link.Connect(player, room);
        Pump(() => parts.Manager.messageList.Any(m => m.messageTextPrefab!.text == player + ": Joined"), $"{player} joins {room}");
        return parts;
    }

    public void Pump(int frames = 4)
    {
        for (int i = 0; i < frames; i++)
        {
            Rooms.Poll(); Server.Poll();
            foreach (var m in members) m.Service();
            host.Step();
            now += HeadlessHost.DefaultFrameTime;
            Rooms.Poll(); Server.Poll();
        }
    }

    public void Pump(Func<bool> until, string what)
    {
        for (int i = 0; i < 200; i++)
        {
            if (until()) return;
            Pump(1);
        }
        throw new Xunit.Sdk.XunitException("timed out waiting until " + what);
    }

    public static string[] Lines(ChatPanel.Parts p) => p.Manager.messageList.Select(m => m.messageTextPrefab!.text).ToArray();
}
