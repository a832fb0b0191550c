using System.Security.Cryptography;
using Torqueline.Net.Wire;
using Torqueline.Server.Chat;

namespace Torqueline.Server.Directory;

/// <summary>
/// What the transport loops of one service share: who is who (names, chat tickets), which loop hosts which room,
/// the lobby's listing and each loop's load. Loops touch it when players connect, join, leave or a listed value
/// changes, never per relayed message: one lock guards it, and what it hands out is not changed after.
/// </summary>
public sealed class RoomDirectory : IChannelAuthority
{
    sealed class Entry(string version, string name, int loop)
    {
        public readonly string Version = version, Name = name;
        public int Loop = loop;
        /// <summary>Null while only reserved: a redirected create on its way, not yet listed.</summary>
        public ListedRoom? Listing;
        public bool Removed;
        public long Seq, Until;
    }

    /// <summary>One transport loop's address and load.</summary>
    public sealed class Loop(int index)
    {
        public int Index { get; } = index;
        public int Port { get; set; }
        internal int players, rooms;
        public int Players => Volatile.Read(ref players);
        public int Rooms => Volatile.Read(ref rooms);
    }

    readonly object gate = new();
    readonly Dictionary<string, PlayerIdentity> byTicket = new(StringComparer.Ordinal);
    readonly Dictionary<string, PlayerIdentity> byName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<(string, string), Entry> rooms = new();
    readonly List<PlayerIdentity> handingOver = new();
    // Other servers of a cluster, numbered after this one's loops: a room's host is a loop or one of them.
    readonly List<RemoteServer> remotes = new();
    long seq;

    /// <summary>Another server of the cluster as this one last heard of it.</summary>
    public sealed record RemoteServer(string Id, string Host, int Port, int Rooms, int Players);

    /// <param name="serverId">This server's name in a cluster; tickets are for a loop of a named server.</param>
    /// <param name="cluster">Takes room names cluster-wide; null for a service on its own.</param>
    public RoomDirectory(int loops = 1, JoinTicket? tickets = null, string serverId = "local", IClusterLink? cluster = null)
    {
        Loops = Enumerable.Range(0, Math.Max(1, loops)).Select(i => new Loop(i)).ToArray();
        Tickets = tickets ?? new JoinTicket();
        ServerId = serverId;
        this.cluster = cluster;
    }

    readonly IClusterLink? cluster;
    public string ServerId { get; }
    public IReadOnlyList<Loop> Loops { get; }
    public JoinTicket Tickets { get; }
    /// <summary>Grows with every change to the lobby's listing.</summary>
    public long Seq => Volatile.Read(ref seq);

    static long NowMs => Environment.TickCount64;
    static string NameKey(string version, string name) => version + "\u0001" + name;

    // ---- who is who ----

    public PlayerIdentity NewIdentity(string version)
    {
        var id = new PlayerIdentity(version, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        lock (gate) byTicket[id.ChatTicket] = id;
        return id;
    }

    /// <summary>Gives the player the name it asked for, or the first free numbered form of it (" (2)", " (3)"…).
    /// <paramref name="takenInRoom"/> tells whether a name is held in the player's room (inactive slots keep theirs).
    /// In a cluster the name is free only if no player of another server holds it; <paramref name="local"/> skips that
    /// (the placeholder a connection starts with, replaced by the name the client sends, or checked when it joins a room).</summary>
    public string Claim(PlayerIdentity id, string wanted, Func<string, bool>? takenInRoom = null, bool local = false)
    {
        const int Batch = 8;
        for (int k = 1; ; k += Batch)
        {
            var batch = new List<string>(Batch);
            lock (gate)
                for (int j = k; j < k + Batch; j++)
                {
                    string n = Numbered(wanted, j);
                    if (!TakenHere(id, n) && takenInRoom?.Invoke(n) != true) batch.Add(n);
                }
            if (batch.Count == 0) continue;
            // Asked outside the lock: a claim is rare (a connect, a rename, a join), and only this loop waits on it.
            int pick = local || cluster is null ? 0 : cluster.ClaimName(id.Version, batch, id.ChatTicket, ServerId) ?? 0;
            if (pick < 0) continue;
            lock (gate)
            {
                string name = batch[pick];
                if (TakenHere(id, name)) continue;
                ReleaseName(id);
                id.Nickname = name;
                byName[NameKey(id.Version, name)] = id;
                return name;
            }
        }
    }

    bool TakenHere(PlayerIdentity id, string name) => byName.TryGetValue(NameKey(id.Version, name), out var owner) && owner != id;

    static string Numbered(string wanted, int k)
    {
        if (k == 1) return wanted;
        string suffix = $" ({k})";
        int keep = Math.Min(wanted.Length, NetLimits.MaxNicknameChars - suffix.Length);
        if (keep > 0 && char.IsHighSurrogate(wanted[keep - 1])) keep--;
        return wanted[..keep].TrimEnd() + suffix;
    }

    /// <summary>The names this server's players hold (the players' chat tickets beside), for the cluster's catalog.</summary>
    public List<(string version, string name, string player)> LocalNames()
    {
        lock (gate) return byName.Values.Select(id => (id.Version, id.Nickname, id.ChatTicket)).ToList();
    }

    void ReleaseName(PlayerIdentity id)
    {
        if (id.Nickname.Length > 0 && byName.TryGetValue(NameKey(id.Version, id.Nickname), out var owner) && owner == id)
            byName.Remove(NameKey(id.Version, id.Nickname));
    }

    /// <summary>The connection <paramref name="owner"/> closed. Its player leaves, unless a redirect holds it for the connection it is moving to.</summary>
    public void Disconnected(PlayerIdentity id, object owner)
    {
        lock (gate)
        {
            if (id.Owner != owner) return;
            id.Owner = null;
            if (id.HandoverUntil > NowMs) { handingOver.Add(id); return; }
            Forget(id);
        }
    }

    void Forget(PlayerIdentity id)
    {
        ReleaseName(id);
        byTicket.Remove(id.ChatTicket);
        id.Room = "";
        id.Gone = true;
    }

    /// <summary>A ticket that moves this player's name and chat standing to <paramref name="target"/> (a loop, or another
    /// server), for a short while, and where to go: an empty host is the one the client reached.</summary>
    public (string host, int port, string ticket) Redirect(PlayerIdentity id, int target)
    {
        string name;
        (string, int) address;
        lock (gate)
        {
            id.HandoverUntil = NowMs + JoinTicket.LifetimeMs;
            if (target < Loops.Count) (name, address) = (HostName(target), ("", Loops[target].Port));
            // The cluster's word changed since the target was picked: no address (the client reports the join failed).
            else if (target - Loops.Count >= remotes.Count) return ("", 0, "");
            else
            {
                var r = remotes[target - Loops.Count];
                (name, address) = (r.Id + "/0", (r.Host, r.Port));
            }
        }
        return (address.Item1, address.Item2, Tickets.Issue(id.Version, id.ChatTicket, id.Nickname, name, NowMs));
    }

    /// <summary>The player a redirect ticket names, now spoken for by <paramref name="owner"/> on <paramref name="loop"/>; null for a bad,
    /// expired or foreign ticket, or a player already gone.</summary>
    public PlayerIdentity? TakeOver(string ticket, string version, int loop, object owner)
    {
        if (Tickets.Verify(ticket, HostName(loop), NowMs) is not { } claims || claims.Version != version) return null;
        PlayerIdentity? id;
        bool arrived;
        lock (gate)
        {
            arrived = !byTicket.TryGetValue(claims.Player, out id);
            if (arrived)
            {
                id = new PlayerIdentity(version, claims.Player);
                byTicket[id.ChatTicket] = id;
            }
        }
        // From another server of the cluster: the player starts here under the name it had there, still its own in the catalog.
        if (arrived) Claim(id!, claims.Nickname);
        lock (gate)
        {
            if (id!.Gone) return null;
            id.Owner = owner;
            id.HandoverUntil = 0;
            handingOver.Remove(id);
            return id;
        }
    }

    /// <summary>Binds a fresh identity to its first connection.</summary>
    public void Own(PlayerIdentity id, object owner) { lock (gate) id.Owner = owner; }

    string HostName(int loop) => ServerId + "/" + loop;

    object? IChannelAuthority.Redeem(string version, string ticket, out string nickname)
    {
        nickname = "";
        lock (gate)
        {
            if (!byTicket.TryGetValue(ticket, out var id) || id.Version != version) return null;
            nickname = id.Nickname;
            return id;
        }
    }

    bool IChannelAuthority.InRoom(object member, string room) => member is PlayerIdentity { Gone: false } id && id.Room == room;

    // ---- rooms ----

    /// <summary>The loop (or, past the loops, the other server) hosting or about to host a room; -1 when there is none.</summary>
    public int HostOf(string version, string name)
    {
        lock (gate) return rooms.TryGetValue((version, name), out var e) && Live(e) ? e.Loop : -1;
    }

    static bool Live(Entry e) => !e.Removed && (e.Listing is not null || e.Until > NowMs);

    /// <summary>Takes a room's name for <paramref name="loop"/>: false when another room (or another loop's reservation) has it.
    /// With <paramref name="reserveOnly"/> the name is held a short while for a redirected create.</summary>
    public bool Reserve(string version, string name, int loop, bool reserveOnly)
    {
        // Names are the cluster's: it is asked first (a create is rare; nothing relayed waits on it but this loop's next poll).
        if (cluster is not null)
        {
            string server;
            lock (gate)
            {
                if (loop - Loops.Count >= remotes.Count) return false;
                server = loop < Loops.Count ? ServerId : remotes[loop - Loops.Count].Id;
            }
            if (!cluster.Reserve(version, name, server)) return false;
            if (loop >= Loops.Count) return true;
        }
        lock (gate)
        {
            if (rooms.TryGetValue((version, name), out var e) && Live(e) && (e.Listing is not null || e.Loop != loop)) return false;
            bool held = e is not null && Live(e);
            if (e is not null && !e.Removed && !Live(e)) Interlocked.Decrement(ref Loops[e.Loop].rooms);
            rooms[(version, name)] = new Entry(version, name, loop) { Until = reserveOnly ? NowMs + JoinTicket.LifetimeMs : long.MaxValue };
            // A reservation counts as a room of its loop at once, so creates at the same moment spread out.
            if (!held) Interlocked.Increment(ref Loops[loop].rooms);
            return true;
        }
    }

    /// <summary>The loop's room as the lobby should now show it.</summary>
    public void Publish(string version, int loop, ListedRoom listing)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue((version, listing.Name), out var e) || e.Loop != loop || e.Removed) return;
            e.Listing = listing;
            e.Seq = ++seq;
        }
    }

    public void Remove(string version, string name, int loop)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue((version, name), out var e) || e.Loop != loop || e.Removed) return;
            Interlocked.Decrement(ref Loops[loop].rooms);
            e.Removed = true;
            e.Until = NowMs + 60_000;
            e.Seq = ++seq;
        }
    }

    /// <summary>The rooms of a version the lobby lists, as of <paramref name="upTo"/>.</summary>
    public List<ListedRoom> Listed(string version, out long upTo)
    {
        lock (gate)
        {
            upTo = seq;
            return rooms.Values.Where(e => e.Version == version && !e.Removed && e.Listing is { IsVisible: true }).Select(e => e.Listing!).ToList();
        }
    }

    /// <summary>What changed since <paramref name="since"/>: a room's new listing, or null for a room gone (or hidden).</summary>
    public List<(string version, string name, ListedRoom? listing)> ChangesSince(long since, out long upTo)
    {
        lock (gate)
        {
            upTo = seq;
            return rooms.Values.Where(e => e.Seq > since).Select(e => (e.Version, e.Name, e.Removed ? null : e.Listing)).ToList();
        }
    }

    /// <summary>Where a new room goes: the loop (or other server) hosting the fewest rooms, then the fewest players,
    /// <paramref name="preferred"/> on a tie.</summary>
    public int LeastLoaded(int preferred)
    {
        int best = preferred;
        (int rooms, int players) Load(int i) => i < Loops.Count ? (Loops[i].Rooms, Loops[i].Players) : (remotes[i - Loops.Count].Rooms, remotes[i - Loops.Count].Players);
        lock (gate)
            for (int i = 0; i < Loops.Count + remotes.Count; i++)
            {
                var (r, p) = Load(i);
                var (br, bp) = Load(best);
                if (r < br || (r == br && p < bp)) best = i;
            }
        return best;
    }

    // ---- the rest of a cluster ----

    /// <summary>This server's listed rooms, for the cluster's catalog.</summary>
    public List<(string version, ListedRoom room)> LocalRooms()
    {
        lock (gate)
            return rooms.Values.Where(e => e.Loop < Loops.Count && !e.Removed && e.Listing is not null).Select(e => (e.Version, e.Listing!)).ToList();
    }

    static bool Same(ListedRoom a, ListedRoom b) => ReferenceEquals(a, b) ||
        a with { Listed = b.Listed } == b && a.Listed.Count == b.Listed.Count
        && a.Listed.Zip(b.Listed).All(x => x.First.Key == x.Second.Key && Equals(x.First.Value, x.Second.Value));

    /// <summary>Takes the cluster's word on the other servers and their rooms: what it no longer lists leaves the lobby.</summary>
    public void ApplyRemote(IReadOnlyList<(RemoteServer server, IReadOnlyList<(string version, ListedRoom room)> rooms)> others)
    {
        lock (gate)
        {
            remotes.Clear();
            var seen = new HashSet<(string, string)>();
            foreach (var (server, list) in others)
            {
                if (server.Id == ServerId) continue;
                remotes.Add(server);
                int index = Loops.Count + remotes.Count - 1;
                foreach (var (version, room) in list)
                {
                    var key = (version, room.Name);
                    seen.Add(key);
                    if (rooms.TryGetValue(key, out var e) && e.Loop < Loops.Count && Live(e)) continue;
                    if (e is not null && e.Loop == index && !e.Removed && e.Listing is { } was && Same(was, room)) continue;
                    rooms[key] = new Entry(version, room.Name, index) { Listing = room, Until = long.MaxValue, Seq = ++seq };
                }
            }
            foreach (var e in rooms.Values.Where(e => e.Loop >= Loops.Count && !e.Removed && !seen.Contains((e.Version, e.Name))).ToList())
            {
                e.Removed = true;
                e.Until = NowMs + 60_000;
                e.Seq = ++seq;
            }
        }
    }

    internal void Joined(int loop) => Interlocked.Increment(ref Loops[loop].players);
    internal void Left(int loop) => Interlocked.Decrement(ref Loops[loop].players);

    /// <summary>Drops what expired: players a redirect held who never arrived, reservations never used, old tombstones.</summary>
    public void Sweep()
    {
        long now = NowMs;
        lock (gate)
        {
            for (int i = handingOver.Count - 1; i >= 0; i--)
            {
                var id = handingOver[i];
                if (id.Owner is not null) { handingOver.RemoveAt(i); continue; }
                if (id.HandoverUntil > now) continue;
                handingOver.RemoveAt(i);
                Forget(id);
            }
            foreach (var e in rooms.Values.Where(e => (e.Removed || e.Listing is null) && e.Until < now).ToList())
            {
                if (!e.Removed) Interlocked.Decrement(ref Loops[e.Loop].rooms);
                rooms.Remove((e.Version, e.Name));
            }
        }
    }
}
