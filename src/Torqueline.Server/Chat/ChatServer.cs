using System.Diagnostics;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Chat;

/// <summary>
/// Text chat and voice on its own transport: channels per game version, publish to subscribers, presence
/// status. A channel is the lobby's (<see cref="TextRules.LobbyChannel"/>, open to all) or a room's, named by
/// the room: only players the room service vouches for as the room's members may join, speak or hear in it,
/// checked on every line and packet, so a player who leaves the room leaves its channel too.
/// </summary>
public sealed class ChatServer : IServerTransportHandler
{
    readonly IServerTransport transport;
    readonly Func<double> clock;
    readonly Action<string> log;
    readonly PeerGate<ChatPeer> gate;
    readonly IChannelAuthority? authority;
    Dictionary<int, ChatPeer> peers => gate.Peers;
    readonly Dictionary<(string, string), HashSet<ChatPeer>> channels = new();
    readonly WireWriter w = new();
    double lastSweep;

    public ServerStats Stats { get; } = new();
    public double IdleTimeout { get; set; } = 15;

    /// <param name="authority">Who is in which room; without one only the lobby's channel is open.</param>
    public ChatServer(IServerTransport transport, Func<double>? clock = null, Action<string>? log = null, IChannelAuthority? authority = null)
    {
        this.transport = transport;
        this.authority = authority;
        var sw = Stopwatch.StartNew();
        this.clock = clock ?? (() => sw.Elapsed.TotalSeconds);
        this.log = log ?? (_ => { });
        gate = new PeerGate<ChatPeer>(transport, this.log, Stats, "chat peer", Handle, Drop);
    }

    public void Start() => transport.Start(this);

    public void Poll()
    {
        transport.Poll();
        double now = clock();
        if (now - lastSweep < 0.25) return;
        lastSweep = now;
        gate.KickSilent(now, IdleTimeout);
    }

    bool IServerTransportHandler.Accept(string key) => ConnectionKey.VersionOf(ConnectionKey.ChatPrefix, key) is not null;

    void IServerTransportHandler.Connected(int peer, string key)
    {
        if (ConnectionKey.VersionOf(ConnectionKey.ChatPrefix, key) is not { } v) { transport.Disconnect(peer, "Connection refused"); return; }
        peers[peer] = new ChatPeer(peer, v, clock());
    }

    void IServerTransportHandler.Disconnected(int peer, string reason) => gate.Disconnected(peer);

    void IServerTransportHandler.Received(int peer, ReadOnlySpan<byte> data) => gate.Received(peer, data, clock());

    public int PeerCount => peers.Count;

    void Kick(ChatPeer p, string reason) => gate.Kick(p, reason);

    void Drop(ChatPeer p)
    {
        foreach (var ch in p.Channels) Leave(p, ch);
        p.Channels.Clear();
    }

    /// <summary>The name, or the name with " (2)", " (3)"… when someone on this version already has it (case aside).</summary>
    string Unique(string name, string version)
    {
        bool Taken(string n) => peers.Values.Any(o => o.Version == version && string.Equals(o.UserId, n, StringComparison.OrdinalIgnoreCase));
        if (!Taken(name)) return name;
        for (int k = 2; ; k++)
        {
            string suffix = $" ({k})";
            string n = name.Length + suffix.Length > NetLimits.MaxNicknameChars ? name[..(NetLimits.MaxNicknameChars - suffix.Length)] + suffix : name + suffix;
            if (!Taken(n)) return n;
        }
    }

    void Leave(ChatPeer p, string channel)
    {
        if (!channels.TryGetValue((p.Version, channel), out var set)) return;
        set.Remove(p);
        if (set.Count == 0) channels.Remove((p.Version, channel));
    }

    void Handle(ChatPeer p, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var type = (ChatMessage)r.Byte();
        if (type != ChatMessage.Hello && type != ChatMessage.Ping && p.UserId.Length == 0) throw new ProtocolException("not introduced");
        switch (type)
        {
            case ChatMessage.Hello:
            {
                string user = r.String(NetLimits.MaxNicknameChars);
                string ticket = r.String(64); r.End();
                if (p.UserId.Length > 0) throw new ProtocolException("introduced twice");
                if (!TextRules.IsName(user, NetLimits.MaxNicknameChars)) throw new ProtocolException("bad user id");
                // A vouched player speaks under the name the room service gave it.
                if (ticket.Length > 0 && authority?.Redeem(p.Version, ticket, out var nickname) is { } member)
                {
                    p.Member = member;
                    user = nickname;
                }
                // Lines and voice are stamped with this name, so no two people share one.
                p.UserId = Unique(user, p.Version);
                Begin(ChatMessage.Connected).String(p.UserId);
                Send(p);
                break;
            }
            case ChatMessage.Ping:
            {
                double t = r.Double(); r.End();
                Begin(ChatMessage.Pong).Double(t);
                Send(p);
                break;
            }
            case ChatMessage.Subscribe:
            {
                var list = ReadChannels(ref r);
                var done = new List<string>();
                foreach (var ch in list)
                {
                    if (p.Channels.Contains(ch) || p.Channels.Count >= NetLimits.MaxChatChannelsPerClient) continue;
                    if (!MayUse(p, ch)) { log($"chat peer {p.Id}: not a member of the room of channel '{ch}', subscription refused"); continue; }
                    p.Channels.Add(ch);
                    if (!channels.TryGetValue((p.Version, ch), out var set)) channels[(p.Version, ch)] = set = [];
                    set.Add(p);
                    done.Add(ch);
                }
                Begin(ChatMessage.Subscribed).UShort((ushort)done.Count);
                foreach (var ch in done) w.String(ch);
                Send(p);
                break;
            }
            case ChatMessage.Unsubscribe:
            {
                var list = ReadChannels(ref r);
                foreach (var ch in list) if (p.Channels.Remove(ch)) Leave(p, ch);
                Begin(ChatMessage.Unsubscribed).UShort((ushort)list.Count);
                foreach (var ch in list) w.String(ch);
                Send(p);
                break;
            }
            case ChatMessage.Publish:
            {
                string ch = r.String(NetLimits.MaxChatChannelChars);
                string text = r.String(NetLimits.MaxChatLineChars); r.End();
                // A line break would let the rest of the line pose as another player's.
                if (!TextRules.IsLine(text)) throw new ProtocolException("line break or invisible character in a chat line");
                if (!Speaks(p, ch, out var set)) { log($"chat peer {p.Id}: publish to a channel it is not in dropped"); break; }
                Begin(ChatMessage.Message).String(ch);
                w.String(p.UserId);
                w.String(text);
                foreach (var s in set) if (Hears(s, ch)) Send(s);
                break;
            }
            case ChatMessage.Voice:
            {
                string ch = r.String(NetLimits.MaxChatChannelChars);
                byte[] packet = r.Bytes(NetLimits.MaxVoiceFrameBytes); r.End();
                if (packet.Length == 0) throw new ProtocolException("empty voice packet");
                if (!Speaks(p, ch, out var set)) break;
                // Stamped with the sender the service knows, and never echoed back to the talker.
                Begin(ChatMessage.VoiceFrame).String(ch);
                w.String(p.UserId);
                w.Bytes(packet);
                foreach (var s in set) if (s != p && Hears(s, ch)) Send(s, Delivery.Unreliable);
                break;
            }
            case ChatMessage.SetStatus:
            {
                int status = r.Byte();
                string message = r.String(NetLimits.MaxStatusMessageChars); r.End();
                p.Status = status;
                p.StatusMessage = message;
                Begin(ChatMessage.StatusUpdate).String(p.UserId);
                w.Byte((byte)status);
                w.String(message);
                var seen = new HashSet<ChatPeer>();
                foreach (var ch in p.Channels)
                    if (channels.TryGetValue((p.Version, ch), out var set))
                        foreach (var s in set) if (s != p && seen.Add(s)) Send(s);
                break;
            }
            default: throw new ProtocolException($"unknown message type {(byte)type}");
        }
    }

    /// <summary>The lobby's channel is everyone's; a room's channel only its members'.</summary>
    bool MayUse(ChatPeer p, string channel) =>
        channel == TextRules.LobbyChannel || (p.Member is { } m && authority is { } a && a.InRoom(m, channel));

    /// <summary>Whether the peer may speak in the channel now; one that left the room loses its subscription.</summary>
    bool Speaks(ChatPeer p, string ch, out HashSet<ChatPeer> set)
    {
        set = null!;
        if (!p.Channels.Contains(ch) || !channels.TryGetValue((p.Version, ch), out set!)) return false;
        if (MayUse(p, ch)) return true;
        p.Channels.Remove(ch);
        Leave(p, ch);
        return false;
    }

    bool Hears(ChatPeer s, string ch) => ch == TextRules.LobbyChannel || MayUse(s, ch);

    static List<string> ReadChannels(ref WireReader r)
    {
        int n = r.Count(NetLimits.MaxChatChannelsPerClient);
        var list = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            string ch = r.String(NetLimits.MaxChatChannelChars);
            if (ch.Length == 0) throw new ProtocolException("empty channel name");
            list.Add(ch);
        }
        r.End();
        return list;
    }

    WireWriter Begin(ChatMessage type) { w.Reset().Byte((byte)type); return w; }

    void Send(ChatPeer p, Delivery delivery = Delivery.Reliable)
    {
        Stats.Out(w.Length);
        transport.Send(p.Id, w.Span, delivery);
    }
}
