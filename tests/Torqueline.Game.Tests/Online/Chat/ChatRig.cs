using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.UI;
using Torqueline.Net.Chat;
using Torqueline.Net.Transport;
using Torqueline.Server.Chat;
using Torqueline.Content.Scenes.Map;

namespace Torqueline.Game.Tests.Online.Chat;

/// <summary>A chat service over the in-memory transport, and chat screens connected to it, pumped with the host's frames.</summary>
sealed class ChatRig
{
    readonly InMemoryNetwork net = new();
    readonly HeadlessHost host;
    public readonly ChatServer Server;
    public readonly List<string> ServerLog = new();
    double now;

    public ChatRig(HeadlessHost host)
    {
        this.host = host;
        Server = new ChatServer(net.CreateServer(), () => now, ServerLog.Add);
        Server.Start();
    }

    public ChatClient NewClient() => new(net.CreateClient, () => now);

    public IClientTransport RawTransport() => net.CreateClient();

    /// <summary>A chat screen (not yet connected) whose link takes its client from this service.</summary>
    public ChatPanel.Parts Screen(string name, bool hidden = false)
    {
        var parts = ChatPanel.Build(UiBuilder.Canvas(name), Vector2.Zero, Vector2.Zero, new Vector2(640, 560), voice: true, hidden: hidden, open: true);
        parts.Link.clientSource = NewClient;
        parts.Link.roomNameSource = () => "Room 1";
        return parts;
    }

    /// <summary>A screen connected as <paramref name="player"/> to <paramref name="room"/>, joined, with its own notice received.</summary>
    public ChatPanel.Parts Joined(string player, string room = "Room 1")
    {
        var parts = Screen(player);
        parts.Link.Connect(player, room);
        Pump(() => parts.Manager.messageList.Any(m => m.messageTextPrefab!.text == player + ": Joined"), $"{player} joins {room}");
        return parts;
    }

    public void Pump(int frames = 4)
    {
        for (int i = 0; i < frames; i++) { Server.Poll(); host.Step(); now += HeadlessHost.DefaultFrameTime; Server.Poll(); }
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
