using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;
using Torqueline.Server.Chat;
using Torqueline.Server.Directory;

namespace Torqueline.Server.Rooms;

/// <summary>
/// The room service. It alone decides membership, master client and ownership; every message is
/// length-checked and budgeted, and a peer that breaks the format is disconnected without touching anyone else.
/// Single-threaded: everything happens inside <see cref="Poll"/>. Several of them may share one <see cref="RoomDirectory"/>, each
/// on a transport loop of its own: a room lives on one loop, and a player who asks for a room on another is redirected there.
/// </summary>
public sealed class RoomServer : IServerTransportHandler, IChannelAuthority
{
    public const double DefaultIdleTimeout = 15;
    public const double DefaultInactiveTtl = 60;

    readonly IServerTransport transport;
    readonly Func<double> clock;
    readonly Action<string> log;
    readonly PeerGate<PeerState> gate;
    Dictionary<int, PeerState> peers => gate.Peers;
    readonly Dictionary<(string, string), Room> rooms = new();
    readonly LobbyFeed lobby = new();
    readonly List<PeerState> awaitingList = new();
    readonly RoomDirectory directory;
    readonly int loop;
    // Wrong passwords: a few tries per address and per room, then one every few seconds.
    readonly AttemptThrottle passwordsByAddress = new(burst: 5, perSecond: 0.2), passwordsByRoom = new(burst: 10, perSecond: 0.5);
    readonly WireWriter w = new();
    double lastSweep, lastLobbyFlush;

    public ServerStats Stats { get; } = new();
    /// <summary>A peer that sends nothing for this long is dropped (clients ping every second).</summary>
    public double IdleTimeout { get; set; } = DefaultIdleTimeout;
    /// <summary>How long an inactive slot waits for its player.</summary>
    public double InactiveTtl { get; set; } = DefaultInactiveTtl;
    /// <summary>Changes to the room list go out at most this often, and a player gets the whole list at most this
    /// often, so churn in rooms cannot flood the lobby.</summary>
    public double LobbyInterval { get; set; } = 1;
    /// <summary>Connections beyond this are refused.</summary>
    public int MaxPeers { get; set; } = 4096;

    /// <param name="directory">Shared with the other loops of the service; null for a service of one loop.</param>
    /// <param name="loop">This loop's number in the directory.</param>
    public RoomServer(IServerTransport transport, Func<double>? clock = null, Action<string>? log = null, RoomDirectory? directory = null, int loop = 0)
    {
        this.transport = transport;
        this.directory = directory ?? new RoomDirectory();
        this.loop = loop;
        var sw = Stopwatch.StartNew();
        this.clock = clock ?? (() => sw.Elapsed.TotalSeconds);
        this.log = log ?? (_ => { });
        gate = new PeerGate<PeerState>(transport, this.log, Stats, "peer", Handle, Drop);
    }

    public int PeerCount => peers.Count;
    public int RoomCount => rooms.Count;
    public RoomDirectory Directory => directory;

    public void Start() => transport.Start(this);

    public void Poll()
    {
        transport.Poll();
        double now = clock();
        if (now - lastSweep >= 0.25)
        {
            lastSweep = now;
            Sweep(now);
        }
        if (now - lastLobbyFlush >= LobbyInterval && lobby.HasChanges(directory.Seq))
        {
            lastLobbyFlush = now;
            FlushLobbies();
        }
        if (awaitingList.Count > 0) SendFullLists(now);
    }

    void Sweep(double now)
    {
        gate.KickSilent(now, IdleTimeout);
        if (loop == 0) directory.Sweep();
        passwordsByAddress.Sweep(now);
        passwordsByRoom.Sweep(now);
        foreach (var room in rooms.Values.ToList())
            foreach (var m in room.Members.Values.Where(m => m.Inactive && now - m.InactiveSince > InactiveTtl).ToList())
                RemoveMember(room, m);
    }

    bool IServerTransportHandler.Accept(string key) => peers.Count < MaxPeers && ConnectionKey.VersionOf(ConnectionKey.RoomPrefix, key) is not null;

    void IServerTransportHandler.Connected(int peer, string key)
    {
        string? version = ConnectionKey.VersionOf(ConnectionKey.RoomPrefix, key);
        if (version is null || peers.Count >= MaxPeers) { transport.Disconnect(peer, "Connection refused"); return; }
        var p = new PeerState(peer, version, clock(), directory.NewIdentity(version)) { Address = transport.AddressOf(peer) };
        peers[peer] = p;
        directory.Own(p.Identity, p);
        directory.Claim(p.Identity, TextRules.DefaultNickname, local: true);
        directory.Joined(loop);
        Begin(RoomMessage.Welcome).Int(peer);
        Send(p, Delivery.Reliable);
        Begin(RoomMessage.ChatTicket).String(p.ChatTicket);
        Send(p, Delivery.Reliable);
    }

    void IServerTransportHandler.Disconnected(int peer, string reason) => gate.Disconnected(peer);

    void IServerTransportHandler.Received(int peer, ReadOnlySpan<byte> data) => gate.Received(peer, data, clock());

    void Kick(PeerState p, string reason) => gate.Kick(p, reason);

    void Drop(PeerState p)
    {
        if (p.Room is { } room && room.Members.TryGetValue(p.Actor, out var m)) RemoveMember(room, m);
        p.Room = null;
        p.InLobby = false;
        p.Gone = true;
        directory.Left(loop);
        directory.Disconnected(p.Identity, p);
        awaitingList.Remove(p);
    }

    // The chat asks the directory: it knows the players of every loop.
    object? IChannelAuthority.Redeem(string version, string ticket, out string nickname) => ((IChannelAuthority)directory).Redeem(version, ticket, out nickname);

    bool IChannelAuthority.InRoom(object member, string room) => ((IChannelAuthority)directory).InRoom(member, room);

    void Handle(PeerState p, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var type = (RoomMessage)r.Byte();
        switch (type)
        {
            case RoomMessage.Ping:
            {
                double t = r.Double(); r.End();
                Begin(RoomMessage.Pong).Double(t);
                w.Double(clock());
                Send(p, Delivery.Reliable);
                break;
            }
            case RoomMessage.JoinLobby:
                r.End();
                if (p.Room is not null) break;
                p.InLobby = true;
                Begin(RoomMessage.LobbyJoined);
                Send(p, Delivery.Reliable);
                // The whole list follows at once, or when this player's last one is an interval old:
                // asking again and again gets no more lists than that.
                if (!awaitingList.Contains(p)) awaitingList.Add(p);
                break;
            case RoomMessage.SetNickname:
            {
                string nick = r.String(NetLimits.MaxNicknameChars); r.End();
                if (!TextRules.IsName(nick, NetLimits.MaxNicknameChars)) throw new ProtocolException("bad nickname");
                var room = p.Room;
                RoomMember? me = room is not null && room.Members.TryGetValue(p.Actor, out var m) ? m : null;
                Claim(p, nick, room, me);
                if (room is not null && me is not null)
                {
                    me.Nickname = p.Nickname;
                    BroadcastPlayerProperties(room, me, new Dictionary<string, object?>());
                }
                break;
            }
            case RoomMessage.CreateRoom: Create(p, ref r); break;
            case RoomMessage.JoinRoom: Join(p, ref r); break;
            case RoomMessage.LeaveRoom:
            {
                bool keep = r.Bool(); r.End();
                Leave(p, keep);
                break;
            }
            case RoomMessage.SetRoomProperties: SetRoomProperties(p, ref r); break;
            case RoomMessage.SetPlayerProperties: SetPlayerProperties(p, ref r); break;
            case RoomMessage.SetMaster:
            {
                int actor = r.Int(); r.End();
                if (p.Room is not { } room || room.MasterActor != p.Actor) { log($"peer {p.Id}: master hand-over by a non-master ignored"); break; }
                if (!room.Members.TryGetValue(actor, out var target) || target.Inactive) break;
                SwitchMaster(room, actor);
                break;
            }
            case RoomMessage.Instantiate: Instantiate(p, ref r); break;
            case RoomMessage.Destroy:
            {
                int view = r.Int(); r.End();
                if (!Owned(p, view, out var room)) break;
                DestroyObject(room, view, exceptActor: p.Actor);
                break;
            }
            case RoomMessage.Call: Call(p, ref r, data); break;
            case RoomMessage.Pose: Pose(p, ref r, data); break;
            case RoomMessage.State: State(p, ref r, data); break;
            case RoomMessage.Handover: Handover(p, ref r); break;
            default: throw new ProtocolException($"unknown message type {(byte)type}");
        }
    }

    // ---- lobby ----

    /// <summary>Tells the directory how the lobby should show the room now (or that it is gone).</summary>
    void MarkLobby(Room room)
    {
        if (!rooms.ContainsKey((room.Version, room.Name))) return;
        var listed = new List<KeyValuePair<string, object?>>();
        foreach (var k in room.PublishedKeys)
            if (room.Properties.TryGetValue(k, out var v)) listed.Add(new(k, v));
        directory.Publish(room.Version, loop, new ListedRoom(room.Name, room.Members.Count, room.MaxPlayers, room.IsOpen, room.HasPassword, room.IsVisible, listed));
    }

    void FlushLobbies()
    {
        foreach (var (version, pages) in lobby.Flush(directory))
            foreach (var p in peers.Values)
                if (p.InLobby && p.Version == version)
                    foreach (var m in pages) SendRaw(p, m, Delivery.Reliable);
    }

    void SendFullLists(double now)
    {
        for (int i = awaitingList.Count - 1; i >= 0; i--)
        {
            var p = awaitingList[i];
            if (now - p.LastFullList < LobbyInterval && p.LastFullList > 0) continue;
            awaitingList.RemoveAt(i);
            if (!p.InLobby) continue;
            p.LastFullList = now;
            foreach (var m in lobby.Full(p.Version, directory)) SendRaw(p, m, Delivery.Reliable);
        }
    }

    // ---- rooms ----

    void Create(PeerState p, ref WireReader r)
    {
        string name = r.String(NetLimits.MaxRoomNameChars);
        int max = r.Byte();
        bool open = r.Bool(), visible = r.Bool();
        string password = r.String(NetLimits.MaxPasswordChars);
        var props = WireValues.ReadTable(ref r);
        int nKeys = r.Count(NetLimits.MaxPropertiesPerTable);
        var keys = new List<string>(nKeys);
        for (int i = 0; i < nKeys; i++) keys.Add(r.String(NetLimits.MaxPropertyKeyChars));
        r.End();

        name = name.Trim();
        if (p.Room is not null) { Refuse(p, true, "Already in a room"); return; }
        if (name.Length == 0) { Refuse(p, true, "Room name is empty"); return; }
        if (!TextRules.IsName(name, NetLimits.MaxRoomNameChars)) { Refuse(p, true, "Room name has characters that are not allowed"); return; }
        // The lobby's chat channel carries this name; a room of the same name would share it.
        if (string.Equals(name, TextRules.LobbyChannel, StringComparison.OrdinalIgnoreCase)) { Refuse(p, true, "This room name is reserved"); return; }
        if (max < 1 || max > NetLimits.MaxPlayersPerRoom) { Refuse(p, true, "Room size out of range"); return; }
        if (rooms.ContainsKey((p.Version, name))) { Refuse(p, true, "A room with this name exists"); return; }
        if (keys.Distinct().Count() > NetLimits.MaxListedProperties) { Refuse(p, true, "Too many listed properties"); return; }
        // A new room goes to the loop with the fewest players; one this loop was handed by a redirect stays here.
        // A player sent here to create does not move on again.
        int host = p.HandedOver || directory.HostOf(p.Version, name) == loop ? loop : directory.LeastLoaded(loop);
        if (host != loop)
        {
            if (!directory.Reserve(p.Version, name, host, reserveOnly: true)) { Refuse(p, true, "A room with this name exists"); return; }
            SendRedirect(p, host);
            return;
        }

        var room = new Room(p.Version, name, max, open, visible, password);
        foreach (var k in keys) room.PublishedKeys.Add(k);
        foreach (var (k, v) in props) if (v is null) props.Remove(k);
        if (PropertyRules.CheckRoom(room, props, byMaster: true) is { } why) { Refuse(p, true, "Room properties refused: " + why); return; }
        PropertyRules.Apply(room.Properties, props);
        if (!directory.Reserve(p.Version, name, loop, reserveOnly: false)) { Refuse(p, true, "A room with this name exists"); return; }
        rooms[(p.Version, name)] = room;
        log($"room '{name}' created by peer {p.Id} ({max} players)");
        Enter(p, room, null);
    }

    void Join(PeerState p, ref WireReader r)
    {
        string name = r.String(NetLimits.MaxRoomNameChars);
        string password = r.String(NetLimits.MaxPasswordChars);
        string token = r.String(64);
        r.End();

        if (p.Room is not null) { Refuse(p, false, "Already in a room"); return; }
        if (!rooms.TryGetValue((p.Version, name), out var room))
        {
            // Hosted by another loop: the player moves there and asks again; the host checks the password.
            int host = directory.HostOf(p.Version, name);
            if (host >= 0 && host != loop) SendRedirect(p, host);
            else Refuse(p, false, "Room not found");
            return;
        }
        RoomMember? slot = token.Length > 0 ? room.Members.Values.FirstOrDefault(m => m.Inactive && m.RejoinToken == token) : null;
        if (slot is null)
        {
            if (!room.IsOpen) { Refuse(p, false, "Room is closed"); return; }
            if (room.IsFull) { Refuse(p, false, "Room is full"); return; }
            if (room.HasPassword && !CheckPassword(p, room, password)) return;
        }
        Enter(p, room, slot);
    }

    /// <summary>Wrong guesses are counted per address (a reconnect does not reset them) and per room (many
    /// addresses cannot share the work); past the budget no password is compared, and the guesser is dropped.
    /// An address without a recent wrong guess is never held up by the room's count, so a player who knows
    /// the password gets in while others guess.</summary>
    bool CheckPassword(PeerState p, Room room, string password)
    {
        double now = clock();
        string roomKey = room.Version + "\u0001" + room.Name;
        if (!passwordsByAddress.Allows(p.Address, now))
        {
            Refuse(p, false, "Too many wrong passwords");
            Kick(p, "Too many wrong passwords");
            return false;
        }
        if (passwordsByAddress.Failed(p.Address) && !passwordsByRoom.Allows(roomKey, now))
        {
            // Held back, and counted: an address that keeps trying runs out as if it had guessed.
            passwordsByAddress.Fail(p.Address, now);
            Refuse(p, false, "Too many wrong passwords for this room, try again soon");
            return false;
        }
        if (FixedTimeEquals(room.Password, password)) return true;
        passwordsByAddress.Fail(p.Address, now);
        passwordsByRoom.Fail(roomKey, now);
        Refuse(p, false, "Wrong password");
        return false;
    }

    static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));

    void Refuse(PeerState p, bool create, string reason)
    {
        Begin(RoomMessage.JoinFailed).Bool(create);
        w.String(reason);
        Send(p, Delivery.Reliable);
    }

    void Enter(PeerState p, Room room, RoomMember? slot)
    {
        var me = slot ?? new RoomMember(room.NextActor++, p.Nickname, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        // An inactive slot keeps its name for its player, so a newcomer may not take it.
        Claim(p, p.Nickname, room, me);
        me.Nickname = p.Nickname;
        me.Peer = p;
        room.Add(me);
        if (room.MasterActor == 0 || !room.Members.TryGetValue(room.MasterActor, out var master) || master.Inactive)
            room.MasterActor = me.Actor;
        p.Room = room;
        p.Actor = me.Actor;
        p.InLobby = false;

        Begin(RoomMessage.JoinedRoom).String(room.Name);
        w.Int(me.Actor);
        w.Int(room.MasterActor);
        w.Byte((byte)room.MaxPlayers);
        w.Bool(room.IsOpen);
        w.Bool(room.IsVisible);
        w.String(me.RejoinToken);
        // No message outgrows what the transport reassembles: the room's table comes in parts (listed keys
        // first, which the game reads on joining), the members' tables after the member list.
        var props = PropertyRules.ListedFirst(room);
        int next = 0;
        PropertyRules.WriteChunk(w, props, ref next, JoinedTableBytes);
        w.UShort((ushort)room.PublishedKeys.Count);
        foreach (var k in room.PublishedKeys) w.String(k);
        w.UShort((ushort)room.Members.Count);
        foreach (var m in room.Members.Values) WriteMember(m, withProperties: false);
        Send(p, Delivery.Reliable);
        while (next < props.Count)
        {
            Begin(RoomMessage.RoomProperties).Int(room.MasterActor);
            PropertyRules.WriteChunk(w, props, ref next, ChunkBytes);
            Send(p, Delivery.Reliable);
        }
        foreach (var m in room.Members.Values)
        {
            if (m.Properties.Count == 0) continue;
            Begin(RoomMessage.PlayerProperties).Int(m.Actor);
            w.String(m.Nickname);
            WireValues.WriteTable(w, m.Properties);
            Send(p, Delivery.Reliable);
        }
        foreach (var o in room.Objects.Values) { WriteInstantiated(o); Send(p, Delivery.Reliable); }
        foreach (var c in room.Calls.Calls) SendRaw(p, c.Message, Delivery.Reliable);

        Begin(RoomMessage.PlayerEntered);
        WriteMember(me);
        Broadcast(room, me.Actor, Delivery.Reliable);
        MarkLobby(room);
    }

    const int JoinedTableBytes = 2048, ChunkBytes = 6144;

    void WriteMember(RoomMember m, bool withProperties = true)
    {
        w.Int(m.Actor);
        w.String(m.Nickname);
        w.Bool(m.Inactive);
        if (withProperties) WireValues.WriteTable(w, m.Properties);
        else w.UShort(0);
    }

    void Leave(PeerState p, bool keepInactive)
    {
        if (p.Room is not { } room || !room.Members.TryGetValue(p.Actor, out var me)) return;
        p.Room = null;
        if (keepInactive)
        {
            me.Peer = null;
            me.InactiveSince = clock();
            Begin(RoomMessage.PlayerLeft).Int(me.Actor);
            w.Bool(true);
            Broadcast(room, me.Actor, Delivery.Reliable);
            AfterDeparture(room, me.Actor);
        }
        else RemoveMember(room, me);
        Begin(RoomMessage.LeftRoom);
        Send(p, Delivery.Reliable);
    }

    /// <summary>The player is gone for good: its objects and their stored calls go with it.</summary>
    void RemoveMember(Room room, RoomMember m)
    {
        room.Remove(m.Actor);
        if (m.Peer is { } peer && peer.Room == room) peer.Room = null;
        m.Peer = null;
        foreach (var view in room.Objects.Values.Where(o => o.Owner == m.Actor).Select(o => o.ViewId).ToList())
            DestroyObject(room, view, exceptActor: m.Actor);
        room.Calls.DropOwner(m.Actor);
        Begin(RoomMessage.PlayerLeft).Int(m.Actor);
        w.Bool(false);
        Broadcast(room, m.Actor, Delivery.Reliable);
        AfterDeparture(room, m.Actor);
    }

    void AfterDeparture(Room room, int actor)
    {
        if (room.ActiveCount == 0)
        {
            rooms.Remove((room.Version, room.Name));
            directory.Remove(room.Version, room.Name, loop);
            log($"room '{room.Name}' closed");
            return;
        }
        if (room.MasterActor == actor) SwitchMaster(room, room.Active.First().Actor);
        MarkLobby(room);
    }

    void SwitchMaster(Room room, int actor)
    {
        room.MasterActor = actor;
        Begin(RoomMessage.MasterSwitched).Int(actor);
        Broadcast(room, 0, Delivery.Reliable);
    }

    void SetRoomProperties(PeerState p, ref WireReader r)
    {
        var delta = WireValues.ReadTable(ref r); r.End();
        if (p.Room is not { } room) return;
        if (PropertyRules.CheckRoom(room, delta, byMaster: room.MasterActor == p.Actor) is { } why) { log($"peer {p.Id}: {why}, change dropped"); return; }
        bool listing = PropertyRules.TouchesListing(room, delta);
        PropertyRules.Apply(room.Properties, delta);
        Begin(RoomMessage.RoomProperties).Int(p.Actor);
        WireValues.WriteTable(w, delta);
        Broadcast(room, 0, Delivery.Reliable);
        // The master pushes its whole table every second: only a real change to a listed value reaches the lobby.
        if (listing) MarkLobby(room);
    }

    void SetPlayerProperties(PeerState p, ref WireReader r)
    {
        var delta = WireValues.ReadTable(ref r); r.End();
        if (p.Room is not { } room || !room.Members.TryGetValue(p.Actor, out var me)) return;
        if (PropertyRules.CheckPlayer(me.Properties, delta) is { } why) { log($"peer {p.Id}: {why}, change dropped"); return; }
        PropertyRules.Apply(me.Properties, delta);
        BroadcastPlayerProperties(room, me, delta);
    }

    void BroadcastPlayerProperties(Room room, RoomMember m, Dictionary<string, object?> delta)
    {
        Begin(RoomMessage.PlayerProperties).Int(m.Actor);
        w.String(m.Nickname);
        WireValues.WriteTable(w, delta);
        Broadcast(room, 0, Delivery.Reliable);
    }

    void Claim(PeerState p, string wanted, Room? room, RoomMember? self) =>
        directory.Claim(p.Identity, wanted, room is null ? null
            : n => room.Members.Values.Any(m => m != self && string.Equals(m.Nickname, n, StringComparison.OrdinalIgnoreCase)));

    // ---- redirects ----

    /// <summary>Sends the player to the loop that hosts (or is to host) its room, with a ticket that carries who it is.</summary>
    void SendRedirect(PeerState p, int host)
    {
        var (address, port, ticket) = directory.Redirect(p.Identity, host);
        Begin(RoomMessage.Redirect).String(address);
        w.UShort((ushort)port);
        w.String(ticket);
        Send(p, Delivery.Reliable);
        log($"peer {p.Id} redirected to {(host < directory.Loops.Count ? "loop " + host : address + ":" + port)}");
    }

    /// <summary>The first word of a redirected player: it takes its name and chat standing back.</summary>
    void Handover(PeerState p, ref WireReader r)
    {
        string ticket = r.String(NetLimits.MaxTicketChars); r.End();
        if (p.Room is not null) throw new ProtocolException("handover inside a room");
        if (directory.TakeOver(ticket, p.Version, loop, p) is not { } id) { log($"peer {p.Id}: handover ticket refused"); return; }
        var fresh = p.Identity;
        directory.Disconnected(fresh, p);
        p.Identity = id;
        p.HandedOver = true;
        Begin(RoomMessage.ChatTicket).String(id.ChatTicket);
        Send(p, Delivery.Reliable);
    }

    // ---- objects, calls, poses ----

    void Instantiate(PeerState p, ref WireReader r)
    {
        int view = r.Int();
        string path = r.String(NetLimits.MaxPathChars);
        Vector3 pos = r.Vector();
        Quaternion rot = r.Rotation();
        r.End();
        if (p.Room is not { } room) return;
        if (view / 1000 != p.Actor || view % 1000 == 0 || room.Objects.ContainsKey(view)) { log($"peer {p.Id}: view id {view} refused"); return; }
        if (room.Objects.Values.Count(o => o.Owner == p.Actor) >= NetLimits.MaxObjectsPerPlayer) { log($"peer {p.Id}: too many objects"); return; }
        var o = new NetObjectState(view, p.Actor, path, pos, rot);
        room.Objects[view] = o;
        WriteInstantiated(o);
        Broadcast(room, p.Actor, Delivery.Reliable);
    }

    void WriteInstantiated(NetObjectState o)
    {
        Begin(RoomMessage.Instantiated).Int(o.ViewId);
        w.Int(o.Owner);
        w.String(o.Path);
        w.Vector(o.Position);
        w.Rotation(o.Rotation);
    }

    void DestroyObject(Room room, int view, int exceptActor)
    {
        if (!room.Objects.Remove(view)) return;
        room.Calls.DropView(view);
        Begin(RoomMessage.Destroyed).Int(view);
        Broadcast(room, exceptActor, Delivery.Reliable);
    }

    /// <summary>Only the owner of an object may speak for it.</summary>
    bool Owned(PeerState p, int view, out Room room)
    {
        room = p.Room!;
        if (room is null) return false;
        if (!room.Objects.TryGetValue(view, out var o)) return false;
        if (o.Owner != p.Actor) { log($"peer {p.Id}: not the owner of view {view}"); return false; }
        return true;
    }

    void Call(PeerState p, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int view = r.Int();
        var target = (CallTarget)r.Byte();
        if (target > CallTarget.Others) throw new ProtocolException("unknown call target");
        string method = r.String(NetLimits.MaxMethodNameChars);
        WireValues.ReadArgs(ref r);
        r.End();
        if (!Owned(p, view, out var room)) return;

        // Relayed form: type, view, sender, then the method and arguments exactly as received.
        Begin(RoomMessage.CallRelayed).Int(view);
        w.Int(p.Actor);
        w.Raw(data[(1 + 4 + 1)..]);
        switch (target)
        {
            case CallTarget.All:
            case CallTarget.Others:
                Broadcast(room, p.Actor, Delivery.Reliable);
                break;
            case CallTarget.AllBuffered:
                if (!room.Calls.Store(new BufferedCall(p.Actor, view, method, w.ToArray())))
                    log($"room '{room.Name}': stored-call limit reached, call relayed without storing");
                Broadcast(room, p.Actor, Delivery.Reliable);
                break;
            case CallTarget.MasterClient:
                if (room.MasterActor != p.Actor && room.Members.TryGetValue(room.MasterActor, out var m) && m.Peer is { } mp)
                    Send(mp, Delivery.Reliable);
                break;
        }
    }

    // Poses and state records are most of the traffic: relayed as they came, with nothing allocated.
    void Pose(PeerState p, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int view = r.Int();
        if (r.Remaining != PoseCodec.Size) throw new ProtocolException("bad pose");
        if (!Owned(p, view, out var room)) return;
        Begin(RoomMessage.PoseRelayed);
        w.Raw(data[1..]);
        Broadcast(room, p.Actor, Delivery.Unreliable);
    }

    void State(PeerState p, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int view = r.Int();
        r.UShort(); r.UShort();
        r.SkipString(NetLimits.MaxMethodNameChars);
        int front = r.UShort(), back = r.UShort();
        int middle = r.SkipBytes(NetLimits.MaxCallArgumentBytes);
        r.End();
        if (front + back + middle > NetLimits.MaxCallArgumentBytes) throw new ProtocolException("state record over its limit");
        if (!Owned(p, view, out var room)) return;
        // Relayed form: type, view, sender, then the rest as received.
        Begin(RoomMessage.StateRelayed).Int(view);
        w.Int(p.Actor);
        w.Raw(data[5..]);
        Broadcast(room, p.Actor, Delivery.Reliable);
    }

    // ---- sending ----

    WireWriter Begin(RoomMessage type)
    {
        w.Reset().Byte((byte)type);
        return w;
    }

    void Send(PeerState p, Delivery d)
    {
        Stats.Out(w.Length);
        transport.Send(p.Id, w.Span, d);
    }

    void SendRaw(PeerState p, byte[] message, Delivery d)
    {
        Stats.Out(message.Length);
        transport.Send(p.Id, message, d);
    }

    void Broadcast(Room room, int exceptActor, Delivery d)
    {
        foreach (var m in room.Roster)
            if (m.Actor != exceptActor && m.Peer is { } peer) Send(peer, d);
    }
}
