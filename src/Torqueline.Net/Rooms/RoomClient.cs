using System.Diagnostics;
using System.Numerics;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Net.Rooms;

/// <summary>
/// The game's side of the room service. Nothing happens on its own: <see cref="Service"/> (called once a frame
/// on the main thread) moves messages and raises every event, so callbacks always run on the caller's thread.
/// </summary>
public sealed partial class RoomClient : IClientTransportHandler, IDisposable
{
    const int MaxInbound = NetLimits.MaxServerMessageBytes;

    readonly Func<IClientTransport> transportFactory;
    readonly Func<double> clock;
    readonly WireWriter w = new();
    IClientTransport? transport;
    double lastPing, lastPoseSend;
    int nextView = 1;
    string nickName = "";

    public RoomClient(Func<IClientTransport> transportFactory, Func<double>? clock = null)
    {
        this.transportFactory = transportFactory;
        var sw = Stopwatch.StartNew();
        this.clock = clock ?? (() => sw.Elapsed.TotalSeconds);
    }

    public ClientState State { get; private set; }
    public string GameVersion { get; private set; } = "";
    public RoomState? CurrentRoom { get; private set; }
    public RoomPlayer? LocalPlayer { get; private set; }
    public bool IsMasterClient => LocalPlayer?.IsMasterClient == true;
    public IReadOnlyList<RoomListing> RoomList { get; private set; } = [];
    /// <summary>Shown by the chat client so the chat service knows this player and its room; empty until connected.</summary>
    public string ChatTicket { get; private set; } = "";
    readonly Dictionary<string, RoomListing> listed = new(StringComparer.Ordinal);
    /// <summary>Last measured round trip to the server, in milliseconds; -1 before the first answer.</summary>
    public int RoundTripTime { get; private set; } = -1;
    /// <summary>Poses of owned objects go out at this rate.</summary>
    public double PoseRate { get; set; } = 20;
    /// <summary>Opens the connection a redirect names (host, port; an empty host is the one this client reached).
    /// Without it a redirect fails the join.</summary>
    public Func<string, int, IClientTransport>? RedirectTransport { get; set; }
    /// <summary>Opens a connection to the next server of a list, asked when a connection fails before its server
    /// answered (no answer, or the network failed); null when none is left, and the connection fails as usual.</summary>
    public Func<IClientTransport?>? NextServer { get; set; }
    /// <summary>Redirects followed since this client was made.</summary>
    public int Redirects { get; private set; }
    /// <summary>The box poses are quantised in; every member of a room must use the same one (the map's bounds).</summary>
    public PoseBounds PoseBounds { get; set; } = PoseBounds.Default;

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<RoomListing>>? RoomListUpdated;
    public event Action? JoinedRoom;
    public event Action<string>? JoinRoomFailed;
    public event Action<string>? CreateRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated;
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated;
    public event Action<NetView>? Instantiated;
    public event Action<NetView>? Destroyed;
    /// <summary>A remote call for an object: the view, the sending player (null if gone), the method name and its arguments.</summary>
    public event Action<NetView, RoomPlayer?, string, object?[]>? CallReceived;
    public event Action<NetView>? PoseReceived;
    public event Action<DisconnectCause, string>? Disconnected;
    /// <summary>A message this client did not send because the service would refuse it (the text says why); the client stays where it is.</summary>
    public event Action<string>? SendRefused;

    /// <summary>The reason a connection ends with when a server message makes no sense; it is followed by what was wrong.</summary>
    public const string MalformedReason = "Malformed message from server: ";

    public string NickName
    {
        get => nickName;
        set
        {
            // The service refuses names with invisible or line-breaking characters, and leading or trailing blanks.
            nickName = TextRules.CleanName(value, NetLimits.MaxNicknameChars);
            if (LocalPlayer is not null) LocalPlayer.NickName = nickName;
            if (State >= ClientState.ConnectedToMaster) SendNickname();
        }
    }

    void SendNickname()
    {
        if (Refuse(OutgoingLimits.Text(nickName, NetLimits.MaxNicknameChars, "the nickname"), "nickname")) return;
        Begin(RoomMessage.SetNickname).String(nickName);
        Send(Delivery.Reliable);
    }

    public void Connect(string gameVersion)
    {
        if (State != ClientState.Disconnected) return;
        GameVersion = gameVersion;
        State = ClientState.Connecting;
        transport = transportFactory();
        transport.Connect(ConnectionKey.For(ConnectionKey.RoomPrefix, gameVersion), this);
    }

    public void Disconnect() => transport?.Disconnect();

    public void Dispose() => Disconnect();

    /// <summary>Moves messages both ways and raises events. Call once a frame.</summary>
    public void Service()
    {
        transport?.Poll();
        if (State < ClientState.ConnectedToMaster) return;
        double now = clock();
        if (now - lastPing >= 1)
        {
            lastPing = now;
            Begin(RoomMessage.Ping).Double(now);
            Send(Delivery.Reliable);
        }
        if (CurrentRoom is { } room && PoseRate > 0 && now - lastPoseSend >= 1 / PoseRate - 1e-6)
        {
            lastPoseSend = now;
            foreach (var v in room.Views.Values)
                if (v.IsMine && v.PoseDirty) SendPose(v, now);
        }
    }

    void SendPose(NetView v, double now)
    {
        v.PoseDirty = false;
        v.PoseSequence++;
        Begin(RoomMessage.Pose).Int(v.ViewId);
        PoseCodec.Write(w, new PoseSample(v.PoseSequence, (uint)(long)(now * 1000), v.Position, v.Rotation, v.Velocity), PoseBounds);
        Send(Delivery.Unreliable);
    }

    public void JoinLobby() { Begin(RoomMessage.JoinLobby); Send(Delivery.Reliable); }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return;
        if (Refuse(OutgoingLimits.Text(name, NetLimits.MaxRoomNameChars, "the room name")
            ?? OutgoingLimits.Text(options.Password, NetLimits.MaxPasswordChars, "the password")
            ?? OutgoingLimits.Table(options.CustomProperties)
            ?? (options.LobbyProperties.Count > NetLimits.MaxPropertiesPerTable ? "too many listed keys" : null)
            ?? options.LobbyProperties.Select(k => OutgoingLimits.Text(k, NetLimits.MaxPropertyKeyChars, "a listed key")).FirstOrDefault(e => e is not null), "room creation"))
        {
            Raise(() => CreateRoomFailed?.Invoke("Room settings over the service's limits"));
            return;
        }
        stateBeforeJoin = State;
        State = ClientState.Joining;
        Begin(RoomMessage.CreateRoom).String(name);
        w.Byte((byte)Math.Clamp(options.MaxPlayers, 0, 255));
        w.Bool(options.IsOpen);
        w.Bool(options.IsVisible);
        w.String(options.Password);
        WireValues.WriteTable(w, options.CustomProperties);
        w.UShort((ushort)options.LobbyProperties.Count);
        foreach (var k in options.LobbyProperties) w.String(k);
        lastRequest = w.ToArray();
        Send(Delivery.Reliable);
    }

    public void JoinRoom(string name, string password = "") => JoinWith(name, password, "");

    /// <summary>Takes back the slot this client left inactive.</summary>
    public void RejoinRoom(string name) => JoinWith(name, "", lastToken);

    string lastToken = "";

    ClientState stateBeforeJoin;
    // The join or create asked for last, sent again on the connection a redirect opens.
    byte[] lastRequest = [];
    string? handoverTicket;
    bool handingOver, redirectedJoin;

    void JoinWith(string name, string password, string token)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return;
        if (Refuse(OutgoingLimits.Text(name, NetLimits.MaxRoomNameChars, "the room name")
            ?? OutgoingLimits.Text(password, NetLimits.MaxPasswordChars, "the password"), "joining"))
        {
            Raise(() => JoinRoomFailed?.Invoke("Room name or password over the service's limits"));
            return;
        }
        stateBeforeJoin = State;
        State = ClientState.Joining;
        Begin(RoomMessage.JoinRoom).String(name);
        w.String(password);
        w.String(token);
        lastRequest = w.ToArray();
        Send(Delivery.Reliable);
    }

    /// <param name="becomeInactive">Keep the slot (number and objects) for a later <see cref="RejoinRoom"/>.</param>
    public void LeaveRoom(bool becomeInactive = false)
    {
        if (CurrentRoom is null) return;
        Begin(RoomMessage.LeaveRoom).Bool(becomeInactive);
        Send(Delivery.Reliable);
    }

    /// <summary>Sets room properties (null removes a key); applied here at once and sent to every member.</summary>
    public void SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (CurrentRoom is not { } room || Refuse(OutgoingLimits.Table(changes), "room properties")) return;
        Apply(room.CustomProperties, changes);
        Begin(RoomMessage.SetRoomProperties);
        WireValues.WriteTable(w, changes);
        Send(Delivery.Reliable);
    }

    public void SetPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (LocalPlayer is not { } me || CurrentRoom is null || Refuse(OutgoingLimits.Table(changes), "player properties")) return;
        Apply(me.CustomProperties, changes);
        Begin(RoomMessage.SetPlayerProperties);
        WireValues.WriteTable(w, changes);
        Send(Delivery.Reliable);
    }

    /// <summary>Hands the master role to another player; only the master may.</summary>
    public void SetMasterClient(RoomPlayer player)
    {
        if (!IsMasterClient) return;
        Begin(RoomMessage.SetMaster).Int(player.ActorNumber);
        Send(Delivery.Reliable);
    }

    /// <summary>Creates an object on every client of the room, owned by this one; returns the local copy at once.</summary>
    public NetView? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        if (CurrentRoom is not { } room || LocalPlayer is not { } me) return null;
        if (Refuse(OutgoingLimits.Text(path, NetLimits.MaxPathChars, "the template path"), "object")) return null;
        if (nextView >= 1000) throw new InvalidOperationException("out of object numbers");
        var v = new NetView(me.ActorNumber * 1000 + nextView++, me.ActorNumber, path, true) { Position = position, Rotation = rotation };
        room.Views[v.ViewId] = v;
        Begin(RoomMessage.Instantiate).Int(v.ViewId);
        w.String(path);
        w.Vector(position);
        w.Rotation(rotation);
        Send(Delivery.Reliable);
        return v;
    }

    public void Destroy(NetView view)
    {
        if (CurrentRoom is not { } room || !view.IsMine || !room.Views.Remove(view.ViewId)) return;
        Begin(RoomMessage.Destroy).Int(view.ViewId);
        Send(Delivery.Reliable);
    }

    /// <summary>
    /// Calls a method on every copy of an object. The sender's own copy runs at once for All and AllBuffered.
    /// False when nothing was sent: outside a room, or a call the service would refuse (then <see cref="SendRefused"/> says why).
    /// </summary>
    public bool Call(NetView view, string method, CallTarget target, params object?[] args)
    {
        if (CurrentRoom is null || LocalPlayer is not { } me) return false;
        if (Refuse(OutgoingLimits.Call(method, args), $"call '{method}'")) return false;
        Begin(RoomMessage.Call).Int(view.ViewId);
        w.Byte((byte)target);
        w.String(method);
        WireValues.WriteArgs(w, args);
        if (!Send(Delivery.Reliable)) return false;
        if (target is CallTarget.All or CallTarget.AllBuffered || (target == CallTarget.MasterClient && IsMasterClient))
            Raise(() => CallReceived?.Invoke(view, me, method, args));
        return true;
    }

    // ---- transport events ----

    void IClientTransportHandler.Connected() { }

    void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason)
    {
        if (handingOver) return;
        if (State == ClientState.Connecting && cause is DisconnectCause.Timeout or DisconnectCause.NetworkError && TryNextServer()) return;
        bool was = State != ClientState.Disconnected;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        transport = null;
        if (was) Raise(() => Disconnected?.Invoke(cause, reason));
    }

    void IClientTransportHandler.Received(ReadOnlySpan<byte> data)
    {
        try
        {
            if (data.Length > MaxInbound) throw new ProtocolException("oversized");
            Handle(data);
        }
        catch (Exception e)
        {
            // A message that does not fit what this client knows ends the connection, as the service does with a client's.
            var t = transport;
            State = ClientState.Disconnected;
            transport = null;
            CurrentRoom = null;
            LocalPlayer = null;
            t?.Disconnect();
            Raise(() => Disconnected?.Invoke(DisconnectCause.NetworkError, MalformedReason + e.Message));
        }
    }

    void Handle(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        switch ((RoomMessage)r.Byte())
        {
            case RoomMessage.Welcome:
                r.Int(); r.End();
                lastPing = clock();
                if (handoverTicket is { } carried)
                {
                    // The player carries its name and chat ticket here; then the request goes again, to the room's host.
                    handoverTicket = null;
                    Begin(RoomMessage.Handover).String(carried);
                    Send(Delivery.Reliable);
                    if (nickName.Length > 0) SendNickname();
                    w.Reset().Raw(lastRequest);
                    Send(Delivery.Reliable);
                    State = ClientState.Joining;
                    break;
                }
                listed.Clear();
                State = ClientState.ConnectedToMaster;
                if (nickName.Length > 0) SendNickname();
                Raise(() => ConnectedToMaster?.Invoke());
                break;
            case RoomMessage.Pong:
            {
                double t = r.Double(); r.Double(); r.End();
                RoundTripTime = (int)Math.Round((clock() - t) * 1000);
                break;
            }
            case RoomMessage.LobbyJoined:
                r.End();
                // The whole list follows.
                listed.Clear();
                if (State == ClientState.ConnectedToMaster) State = ClientState.InLobby;
                Raise(() => JoinedLobby?.Invoke());
                break;
            case RoomMessage.RoomList:
            {
                int n = r.Count(2 * NetLimits.MaxListedRooms);
                var list = new List<RoomListing>(n);
                for (int i = 0; i < n; i++)
                {
                    string name = r.String(NetLimits.MaxRoomNameChars);
                    bool removed = r.Bool();
                    int count = r.Byte(), max = r.Byte();
                    bool open = r.Bool(), pw = r.Bool();
                    list.Add(new RoomListing(name, count, max, open, pw, removed, WireValues.ReadTable(ref r)));
                }
                r.End();
                // The service sends the rooms that changed; the list is what they add up to.
                foreach (var l in list)
                    if (l.RemovedFromList) listed.Remove(l.Name); else listed[l.Name] = l;
                var all = listed.Values.Concat(list.Where(l => l.RemovedFromList)).ToList();
                RoomList = listed.Values.ToList();
                Raise(() => RoomListUpdated?.Invoke(all));
                break;
            }
            case RoomMessage.ChatTicket:
                ChatTicket = r.String(64); r.End();
                break;
            case RoomMessage.JoinFailed:
            {
                bool create = r.Bool();
                string reason = r.String(256); r.End();
                // A refused join leaves the client where it was, still in the lobby if it was there. After a redirect
                // that lobby was on the connection left behind: this one joins the lobby here.
                State = stateBeforeJoin;
                if (redirectedJoin && stateBeforeJoin == ClientState.InLobby) JoinLobby();
                redirectedJoin = false;
                Raise(() => (create ? CreateRoomFailed : JoinRoomFailed)?.Invoke(reason));
                break;
            }
            case RoomMessage.JoinedRoom: ReadJoined(ref r); break;
            case RoomMessage.Redirect:
            {
                string host = r.String(NetLimits.MaxHostChars);
                int port = r.UShort();
                string ticket = r.String(NetLimits.MaxTicketChars); r.End();
                if (State != ClientState.Joining || lastRequest.Length == 0) throw new ProtocolException("redirect without a request");
                Redirect(host, port, ticket);
                break;
            }
            case RoomMessage.LeftRoom:
                r.End();
                CurrentRoom = null;
                LocalPlayer = null;
                State = ClientState.ConnectedToMaster;
                Raise(() => LeftRoom?.Invoke());
                break;
            case RoomMessage.PlayerEntered:
            {
                var room = RequireRoom();
                var p = ReadPlayer(ref r, room); r.End();
                p.IsInactive = false;
                Raise(() => PlayerEntered?.Invoke(p));
                break;
            }
            case RoomMessage.PlayerLeft:
            {
                int actor = r.Int(); bool inactive = r.Bool(); r.End();
                var room = RequireRoom();
                if (!room.Players.TryGetValue(actor, out var p)) break;
                p.IsInactive = inactive;
                if (!inactive) room.Players.Remove(actor);
                Raise(() => PlayerLeft?.Invoke(p));
                break;
            }
            case RoomMessage.MasterSwitched:
            {
                int actor = r.Int(); r.End();
                var room = RequireRoom();
                room.MasterClientId = actor;
                foreach (var p in room.Players.Values) p.IsMasterClient = p.ActorNumber == actor;
                if (room.Players.TryGetValue(actor, out var m)) Raise(() => MasterClientSwitched?.Invoke(m));
                break;
            }
            case RoomMessage.RoomProperties:
            {
                r.Int();
                var delta = WireValues.ReadTable(ref r); r.End();
                var room = RequireRoom();
                Apply(room.CustomProperties, delta);
                Raise(() => RoomPropertiesUpdated?.Invoke(delta));
                break;
            }
            case RoomMessage.PlayerProperties:
            {
                int actor = r.Int();
                string nick = r.String(NetLimits.MaxNicknameChars);
                var delta = WireValues.ReadTable(ref r); r.End();
                var room = RequireRoom();
                if (!room.Players.TryGetValue(actor, out var p)) break;
                p.NickName = nick;
                Apply(p.CustomProperties, delta);
                Raise(() => PlayerPropertiesUpdated?.Invoke(p, delta));
                break;
            }
            case RoomMessage.Instantiated:
            {
                int id = r.Int(), owner = r.Int();
                string path = r.String(NetLimits.MaxPathChars);
                var pos = r.Vector(); var rot = r.Rotation(); r.End();
                var room = RequireRoom();
                if (room.Views.ContainsKey(id)) break;
                var v = new NetView(id, owner, path, owner == LocalPlayer?.ActorNumber) { Position = pos, Rotation = rot };
                room.Views[id] = v;
                // After a rejoin our old objects come back: new ones must not reuse their numbers.
                if (v.IsMine) nextView = Math.Max(nextView, id % 1000 + 1);
                Raise(() => Instantiated?.Invoke(v));
                break;
            }
            case RoomMessage.Destroyed:
            {
                int id = r.Int(); r.End();
                var room = RequireRoom();
                if (room.Views.Remove(id, out var v)) Raise(() => Destroyed?.Invoke(v));
                break;
            }
            case RoomMessage.CallRelayed:
            {
                int id = r.Int(), sender = r.Int();
                string method = r.String(NetLimits.MaxMethodNameChars);
                var args = WireValues.ReadArgs(ref r); r.End();
                var room = RequireRoom();
                if (!room.Views.TryGetValue(id, out var v)) break;
                room.Players.TryGetValue(sender, out var from);
                Raise(() => CallReceived?.Invoke(v, from, method, args));
                break;
            }
            case RoomMessage.PoseRelayed:
            {
                int id = r.Int();
                if (r.Remaining != PoseCodec.Size) throw new ProtocolException("bad pose");
                var pose = PoseCodec.Read(data[5..], PoseBounds);
                if (CurrentRoom is not { } room || !room.Views.TryGetValue(id, out var v) || v.IsMine) break;
                // Older than what we have (unreliable delivery reorders) unless far older: the owner started counting afresh.
                if (!PoseCodec.Newer(pose.Sequence, v.PoseSequence) && (ushort)(v.PoseSequence - pose.Sequence) < 64) break;
                v.PoseSequence = pose.Sequence;
                v.PoseTime = pose.Time;
                v.Position = pose.Position;
                v.Rotation = pose.Rotation;
                v.Velocity = pose.Velocity;
                Raise(() => PoseReceived?.Invoke(v));
                break;
            }
            case RoomMessage.StateRelayed: ReceiveState(ref r); break;
            default: throw new ProtocolException("unknown message");
        }
    }

    bool TryNextServer()
    {
        if (NextServer?.Invoke() is not { } next) return false;
        var old = transport;
        handingOver = true;
        try { old?.Dispose(); }
        finally { handingOver = false; }
        transport = next;
        next.Connect(ConnectionKey.For(ConnectionKey.RoomPrefix, GameVersion), this);
        return true;
    }

    void Redirect(string host, int port, string ticket)
    {
        bool create = lastRequest[0] == (byte)RoomMessage.CreateRoom;
        if (RedirectTransport is not { } open || port == 0)
        {
            State = stateBeforeJoin;
            Raise(() => (create ? CreateRoomFailed : JoinRoomFailed)?.Invoke("The room is on another server this client cannot reach"));
            return;
        }
        // The old connection goes quietly: the player is not leaving, only moving to the room's host.
        var old = transport;
        handingOver = true;
        try { old?.Disconnect(); }
        finally { handingOver = false; }
        Redirects++;
        redirectedJoin = true;
        handoverTicket = ticket;
        listed.Clear();
        RoomList = [];
        transport = open(host, port);
        transport.Connect(ConnectionKey.For(ConnectionKey.RoomPrefix, GameVersion), this);
    }

    void ReadJoined(ref WireReader r)
    {
        string name = r.String(NetLimits.MaxRoomNameChars);
        int me = r.Int(), master = r.Int();
        int max = r.Byte();
        bool open = r.Bool(), visible = r.Bool();
        string token = r.String(64);
        var room = new RoomState(name, max, open, visible) { MasterClientId = master, RejoinToken = token };
        foreach (var (k, v) in WireValues.ReadTable(ref r)) room.CustomProperties[k] = v;
        int nk = r.Count(NetLimits.MaxPropertiesPerTable);
        for (int i = 0; i < nk; i++) room.LobbyProperties.Add(r.String(NetLimits.MaxPropertyKeyChars));
        int np = r.Count(NetLimits.MaxPlayersPerRoom);
        CurrentRoom = room;
        LocalPlayer = null;
        for (int i = 0; i < np; i++) ReadPlayer(ref r, room, me);
        r.End();
        if (!room.Players.TryGetValue(me, out var local)) throw new ProtocolException("joined a room whose players leave out this client");
        LocalPlayer = local;
        lastToken = token;
        redirectedJoin = false;
        nextView = 1;
        State = ClientState.InRoom;
        Raise(() => JoinedRoom?.Invoke());
    }

    RoomPlayer ReadPlayer(ref WireReader r, RoomState room, int localActor = -1)
    {
        int actor = r.Int();
        string nick = r.String(NetLimits.MaxNicknameChars);
        bool inactive = r.Bool();
        var props = WireValues.ReadTable(ref r);
        if (localActor < 0) localActor = LocalPlayer?.ActorNumber ?? -1;
        var p = room.Players.TryGetValue(actor, out var known) ? known : new RoomPlayer(actor, nick, actor == localActor);
        p.NickName = nick;
        p.IsInactive = inactive;
        p.IsMasterClient = actor == room.MasterClientId;
        foreach (var (k, v) in props) p.CustomProperties[k] = v;
        room.Players[actor] = p;
        return p;
    }

    RoomState RequireRoom() => CurrentRoom ?? throw new ProtocolException("room message outside a room");

    static void Apply(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> delta)
    {
        foreach (var (k, v) in delta)
            if (v is null) table.Remove(k); else table[k] = v;
    }

    /// <summary>A failing game callback must not break the message loop; it is reported and the loop goes on.</summary>
    public event Action<Exception>? CallbackFailed;

    void Raise(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            if (CallbackFailed is { } f) f(e); else Console.Error.WriteLine(e);
        }
    }

    WireWriter Begin(RoomMessage type) { w.Reset().Byte((byte)type); return w; }

    /// <summary>True when the message went out; one over the service's size limit is refused instead.</summary>
    bool Send(Delivery d)
    {
        if (Refuse(w.Length > NetLimits.MaxMessageBytes ? $"{w.Length} bytes, over the {NetLimits.MaxMessageBytes} a message may have" : null, $"message {(RoomMessage)w.Span[0]}"))
            return false;
        transport?.Send(w.Span, d);
        return transport is not null;
    }

    /// <summary>Reports a message that is not sent, when there is a reason; true when it was refused.</summary>
    bool Refuse(string? reason, string what)
    {
        if (reason is null) return false;
        string line = $"Not sent ({what}): {reason}";
        if (SendRefused is { } h) Raise(() => h(line)); else Console.Error.WriteLine(line);
        return true;
    }
}
