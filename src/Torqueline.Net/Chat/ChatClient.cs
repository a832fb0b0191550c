using System.Diagnostics;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Net.Chat;

/// <summary>The game's side of the text-chat service. Events are raised inside <see cref="Service"/>, on the caller's thread.</summary>
public sealed class ChatClient : IClientTransportHandler, IDisposable
{
    public const int StatusOffline = 0, StatusOnline = 2;

    readonly Func<IClientTransport> transportFactory;
    readonly Func<double> clock;
    readonly WireWriter w = new();
    readonly HashSet<string> subscribed = new(StringComparer.Ordinal);
    IClientTransport? transport;
    double lastPing;

    public ChatClient(Func<IClientTransport> transportFactory, Func<double>? clock = null)
    {
        this.transportFactory = transportFactory;
        var sw = Stopwatch.StartNew();
        this.clock = clock ?? (() => sw.Elapsed.TotalSeconds);
    }

    public string UserId { get; private set; } = "";

    /// <summary>
    /// The room client's chat ticket (<see cref="Rooms.RoomClient.ChatTicket"/>), read when connecting: with it the
    /// service knows which room this player is in and lets it into that room's channel. Without one only the
    /// lobby's channel is open.
    /// </summary>
    public Func<string>? TicketSource { get; set; }
    public bool IsConnected { get; private set; }
    public IReadOnlyCollection<string> Channels => subscribed;

    public event Action? Connected;
    public event Action<string[]>? Subscribed;
    public event Action<string[]>? Unsubscribed;
    /// <summary>Messages of one channel: channel, senders, texts (parallel arrays).</summary>
    public event Action<string, string[], string[]>? MessagesReceived;
    public event Action<string, int, string>? StatusUpdated;
    public event Action<DisconnectCause, string>? Disconnected;
    /// <summary>One coded voice packet: channel, sender (named by the service), packet.</summary>
    public event Action<string, string, byte[]>? VoiceReceived;

    public void Connect(string gameVersion, string userId)
    {
        if (transport is not null) return;
        UserId = TextRules.CleanName(userId, NetLimits.MaxNicknameChars);
        transport = transportFactory();
        transport.Connect(ConnectionKey.For(ConnectionKey.ChatPrefix, gameVersion), this);
    }

    public void Disconnect() => transport?.Disconnect();
    public void Dispose() => Disconnect();

    public void Service()
    {
        transport?.Poll();
        if (!IsConnected) return;
        double now = clock();
        if (now - lastPing >= 1) { lastPing = now; Begin(ChatMessage.Ping).Double(now); Send(); }
    }

    public void Subscribe(params string[] channels) => SendChannels(ChatMessage.Subscribe, channels);
    public void Unsubscribe(params string[] channels) => SendChannels(ChatMessage.Unsubscribe, channels);

    void SendChannels(ChatMessage type, string[] channels)
    {
        Begin(type).UShort((ushort)channels.Length);
        foreach (var c in channels) w.String(c);
        Send();
    }

    /// <summary>Publishes one line. Line breaks become spaces and invisible characters go, and the line is cut to
    /// the limit, as the service refuses anything else.</summary>
    public void Publish(string channel, string text)
    {
        Begin(ChatMessage.Publish).String(channel);
        w.String(TextRules.CleanLine(text));
        Send();
    }

    /// <summary>Sends one coded voice packet to the others on <paramref name="channel"/>; a lost packet is not resent.</summary>
    public void PublishVoice(string channel, ReadOnlySpan<byte> packet)
    {
        if (!IsConnected || packet.Length == 0 || packet.Length > NetLimits.MaxVoiceFrameBytes) return;
        Begin(ChatMessage.Voice).String(channel);
        w.Bytes(packet);
        transport?.Send(w.Span, Delivery.Unreliable);
    }

    public void SetOnlineStatus(int status, string message = "")
    {
        Begin(ChatMessage.SetStatus).Byte((byte)status);
        w.String(message);
        Send();
    }

    void IClientTransportHandler.Connected()
    {
        Begin(ChatMessage.Hello).String(UserId);
        w.String(TicketSource?.Invoke() ?? "");
        Send();
    }

    void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason)
    {
        IsConnected = false;
        subscribed.Clear();
        transport = null;
        Disconnected?.Invoke(cause, reason);
    }

    void IClientTransportHandler.Received(ReadOnlySpan<byte> data)
    {
        try { Handle(data); }
        catch (ProtocolException) { transport?.Disconnect(); }
    }

    void Handle(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        switch ((ChatMessage)r.Byte())
        {
            case ChatMessage.Connected:
                // The service may have added a number to a name someone else already had.
                UserId = r.String(NetLimits.MaxNicknameChars); r.End();
                IsConnected = true;
                lastPing = clock();
                Connected?.Invoke();
                break;
            case ChatMessage.Pong: r.Double(); r.End(); break;
            case ChatMessage.Subscribed:
            case ChatMessage.Unsubscribed:
            {
                bool sub = data[0] == (byte)ChatMessage.Subscribed;
                int n = r.Count(NetLimits.MaxChatChannelsPerClient);
                var list = new string[n];
                for (int i = 0; i < n; i++) list[i] = r.String(NetLimits.MaxChatChannelChars);
                r.End();
                foreach (var c in list) if (sub) subscribed.Add(c); else subscribed.Remove(c);
                (sub ? Subscribed : Unsubscribed)?.Invoke(list);
                break;
            }
            case ChatMessage.Message:
            {
                string ch = r.String(NetLimits.MaxChatChannelChars);
                string sender = r.String(NetLimits.MaxNicknameChars);
                string text = r.String(NetLimits.MaxChatLineChars);
                r.End();
                MessagesReceived?.Invoke(ch, [sender], [text]);
                break;
            }
            case ChatMessage.VoiceFrame:
            {
                string ch = r.String(NetLimits.MaxChatChannelChars);
                string sender = r.String(NetLimits.MaxNicknameChars);
                byte[] packet = r.Bytes(NetLimits.MaxVoiceFrameBytes);
                r.End();
                VoiceReceived?.Invoke(ch, sender, packet);
                break;
            }
            case ChatMessage.StatusUpdate:
            {
                string user = r.String(NetLimits.MaxNicknameChars);
                int status = r.Byte();
                string msg = r.String(NetLimits.MaxStatusMessageChars);
                r.End();
                StatusUpdated?.Invoke(user, status, msg);
                break;
            }
            default: throw new ProtocolException("unknown message");
        }
    }

    WireWriter Begin(ChatMessage type) { w.Reset().Byte((byte)type); return w; }
    void Send() => transport?.Send(w.Span, Delivery.Reliable);
}
