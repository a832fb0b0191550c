using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Bench;

/// <summary>
/// One load process of the rooms benchmark: its share of the rooms, every player sending poses at 20 Hz and a
/// state record at 30 Hz, against the room service or the bare relay. Setup, then "ready"; on "go" from standard
/// input it runs the warm-up and the measured stretch, writes its latency samples (float milliseconds) to a file
/// and prints "done" with its own CPU time over the measured stretch. Latencies use the machine-wide monotonic clock,
/// so they hold across processes, and are taken as a message is read off its socket.
/// Two kinds of player: "lean" (the default) joins with the real client, then speaks the wire format itself with
/// pre-encoded messages and reads only the stamps it measures, each load thread waiting on all its sockets at once;
/// "real" runs the game's whole client for every player, polled a millisecond apart.
/// </summary>
static class RoomsLoad
{
    public const double PoseHz = 20, StateHz = 30;
    // Sizes the service puts on the wire per message (pose record, and a state record's changed bytes with its header).
    public const int BarePoseBytes = 30, BareStateBytes = 37;
    const string StateMethod = "GetCarData";
    const int StateBytes = 100, StateChanged = 10;
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static double Now => Clock.Elapsed.TotalSeconds;
    static double Ms(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
    static readonly long TicksPerMs = Stopwatch.Frequency / 1000;

    sealed class Player
    {
        public RoomClient? Client;
        public required IClientTransport Transport;
        public NetView? Car;
        public double NextState, NextPose, NextPing;
        public bool Connected;
        public IClientTransportHandler? Bare;
        public ushort PoseSequence, StateSequence;
        public int StatesSent;
    }

    sealed class BareHandler(Player p, List<float> states, List<float> poses, Func<bool> measuring) : IClientTransportHandler
    {
        public void Connected() => p.Connected = true;
        public void Disconnected(DisconnectCause cause, string reason) => p.Connected = false;
        public void Received(ReadOnlySpan<byte> data)
        {
            if (!measuring() || data.Length < 9) return;
            float ms = (float)Ms(BitConverter.ToInt64(data[1..]));
            (data[0] == 12 ? poses : states).Add(ms);
        }
    }

    /// <summary>After setup: reads a relayed pose's or state record's stamp and nothing else.</summary>
    sealed class LeanHandler(Player p, List<float> states, List<float> poses, Func<bool> measuring) : IClientTransportHandler
    {
        public void Connected() => p.Connected = true;
        public void Disconnected(DisconnectCause cause, string reason) => p.Connected = false;
        public void Received(ReadOnlySpan<byte> data)
        {
            long at = Stopwatch.GetTimestamp();
            if (!measuring() || data.Length == 0) return;
            switch ((RoomMessage)data[0])
            {
                // Type, view, then the pose: its sequence number and the sender's clock in whole milliseconds.
                case RoomMessage.PoseRelayed when data.Length >= 5 + PoseCodec.Size:
                    uint sent = BinaryPrimitives.ReadUInt32LittleEndian(data[7..]);
                    poses.Add((float)((uint)(at / TicksPerMs) - sent + (at % TicksPerMs) / (double)TicksPerMs));
                    break;
                // Type, view, sender, sequence numbers, method, unchanged front and back, then the changed bytes: the stamp leads them.
                case RoomMessage.StateRelayed when data.Length > 15:
                {
                    int o = 15 + BinaryPrimitives.ReadUInt16LittleEndian(data[13..]);
                    if (data.Length < o + 6 + 8 || BinaryPrimitives.ReadUInt16LittleEndian(data[o..]) != 0) break;
                    long stamp = BinaryPrimitives.ReadInt64LittleEndian(data[(o + 6)..]);
                    states.Add((float)((at - stamp) * 1000.0 / Stopwatch.Frequency));
                    break;
                }
            }
        }
    }

    public static void Run(string[] args)
    {
        bool bare = args.Contains("bare");
        bool lean = !args.Contains("--real-client");
        int port = (int)RoomsBenchmark.Option(args, "--port", 0);
        int first = (int)RoomsBenchmark.Option(args, "--first", 0), roomCount = (int)RoomsBenchmark.Option(args, "--rooms", 1);
        int perRoom = (int)RoomsBenchmark.Option(args, "--players", 8);
        double warmup = RoomsBenchmark.Option(args, "--warmup", 3), seconds = RoomsBenchmark.Option(args, "--seconds", 20);
        string samplesPath = args[Array.IndexOf(args, "--samples") + 1];
        int drivers = (int)RoomsBenchmark.Option(args, "--threads", 4);
        var stateLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        var poseLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        bool measuring = false;
        bool Measuring() => Volatile.Read(ref measuring);
        IClientTransport Open(int to) => lean || bare ? new LoadTransport(to) : new UdpClientTransport("127.0.0.1", to, manualMode: true);

        var players = new List<Player>();
        for (int r = 0; r < roomCount; r++)
            for (int k = 0; k < perRoom; k++)
            {
                var t = Open(port);
                var p = new Player { Transport = t };
                int d = players.Count % drivers;
                if (bare) p.Bare = new BareHandler(p, stateLat[d], poseLat[d], Measuring);
                else
                {
                    p.Client = new RoomClient(() => t, () => Now) { NickName = $"p{first + r}-{k}", PoseRate = PoseHz };
                    // Rooms live on the service's loops: a join moves the player's connection to its room's.
                    p.Client.RedirectTransport = (_, to) => p.Transport = Open(to);
                    if (lean) p.Bare = new LeanHandler(p, stateLat[d], poseLat[d], Measuring);
                    else
                    {
                        p.Client.CallReceived += (_, from, _, a) =>
                        {
                            if (!Measuring() || from?.IsLocal != false || a is not [byte[] b] || b.Length < 8) return;
                            stateLat[d].Add((float)Ms(BitConverter.ToInt64(b, 0)));
                        };
                        // Pose stamps travel in whole milliseconds: up to 1 ms is the stamp, not the relay.
                        p.Client.PoseReceived += v => { if (Measuring()) poseLat[d].Add((float)((Now - v.PoseTime) * 1000)); };
                    }
                }
                players.Add(p);
            }

        // A few at a time: the service holds only so many connections that have not spoken yet, over all addresses.
        for (int i = 0; i < players.Count; i += 24)
        {
            var batch = players.Skip(i).Take(24).ToList();
            for (int j = 0; j < batch.Count; j++)
            {
                var p = batch[j];
                if (bare) p.Transport.Connect("room" + (first + (i + j) / perRoom), p.Bare!);
                else p.Client!.Connect("bench");
            }
            Drive(players, () => batch.All(p => p.Client is { } c ? c.State >= ClientState.ConnectedToMaster : p.Connected), 60, "connecting");
        }
        if (!bare)
        {
            for (int r = 0; r < roomCount; r++) players[r * perRoom].Client!.CreateRoom("room" + (first + r), new RoomOptions { MaxPlayers = perRoom });
            Drive(players, () => Enumerable.Range(0, roomCount).All(r => players[r * perRoom].Client!.State == ClientState.InRoom), 60, "creating rooms");
            // A room made on another server of a cluster is known here only after the next exchange (half a second):
            // a join refused as "not found" is asked again. A few at a time, as when connecting: a join may open a
            // connection elsewhere, and the service holds only so many that have not spoken yet.
            var retryAt = new double[players.Count];
            Drive(players, () =>
            {
                int joining = players.Count(p => p.Client!.State == ClientState.Joining);
                for (int i = 0; i < players.Count && joining < 24; i++)
                    if (i % perRoom != 0 && players[i].Client!.State is ClientState.ConnectedToMaster or ClientState.InLobby && Now >= retryAt[i])
                    {
                        joining++;
                        retryAt[i] = Now + 0.5;
                        players[i].Client!.JoinRoom("room" + (first + i / perRoom));
                    }
                return players.All(p => p.Client!.State == ClientState.InRoom);
            }, 60, "joining rooms");
            foreach (var p in players) p.Car = p.Client!.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity);
            Drive(players, () => players.All(p => p.Client!.CurrentRoom?.Views.Count == perRoom), 60, "spawning cars");
            // From here on the lean player speaks for itself: the real client hears no more.
            if (lean)
                foreach (var p in players)
                {
                    var t = (LoadTransport)p.Transport;
                    t.Handler = p.Bare;
                    p.Connected = t.IsConnected;
                }
        }
        Console.WriteLine("ready");
        // Keep the connections alive while the others get ready.
        using var stop = new CancellationTokenSource();
        var threads = Enumerable.Range(0, drivers).Select(d =>
        {
            var mine = players.Where((_, i) => i % drivers == d).ToList();
            return new Thread(() => { if (lean || bare) LeanLoad(mine, bare, stop.Token); else Load(mine, stop.Token); }) { IsBackground = true };
        }).ToList();
        threads.ForEach(t => t.Start());
        Console.In.ReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(warmup));
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var pause0 = GC.GetTotalPauseDuration();
        var t0 = Now;
        Volatile.Write(ref measuring, true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, false);
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / (Now - t0);
        double paused = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        stop.Cancel();
        threads.ForEach(t => t.Join(5000));
        int still = bare || lean ? players.Count(p => p.Connected) : players.Count(p => p.Client!.State == ClientState.InRoom);
        using (var f = new BinaryWriter(File.Create(samplesPath)))
        {
            var states = stateLat.SelectMany(x => x).ToArray();
            var poses = poseLat.SelectMany(x => x).ToArray();
            f.Write(states.Length);
            foreach (var v in states) f.Write(v);
            f.Write(poses.Length);
            foreach (var v in poses) f.Write(v);
        }
        foreach (var p in players) { p.Client?.Dispose(); p.Transport.Dispose(); }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done still={still} cpu={cpu:0.000} gc-pause-ms={paused:0.0}"));
    }

    /// <summary>
    /// Lean players (or the bare relay's): one thread waits on all its players' sockets at once, reads only those
    /// with something to read (acknowledging at once), sends what is due, and runs every connection's timers every 10 ms.
    /// </summary>
    static void LeanLoad(List<Player> mine, bool bare, CancellationToken stop)
    {
        var pose = new byte[bare ? BarePoseBytes : 5 + PoseCodec.Size];
        var state = new byte[bare ? BareStateBytes : 1 + 4 + 2 + 2 + 2 + StateMethod.Length + 2 + 2 + 2 + StateBytes];
        var ping = new byte[9];
        var rng = new Random(mine.Count);
        var bySocket = new Dictionary<Socket, Player>();
        foreach (var p in mine)
        {
            (p.NextState, p.NextPose, p.NextPing) = (Now + rng.NextDouble() / StateHz, Now + rng.NextDouble() / PoseHz, Now + rng.NextDouble());
            if (((LoadTransport)p.Transport).Socket is { } s) bySocket[s] = p;
        }
        var ready = new List<Socket>(mine.Count);
        double nextSweep = Now;
        while (!stop.IsCancellationRequested)
        {
            double now = Now, due = nextSweep;
            foreach (var p in mine) due = Math.Min(due, Math.Min(p.NextPose, p.NextState));
            ready.Clear();
            foreach (var s in bySocket.Keys) ready.Add(s);
            int waitUs = (int)Math.Clamp((due - now) * 1e6, 0, 10_000);
            if (ready.Count > 0)
            {
                try { Socket.Select(ready, null, null, waitUs); }
                catch (ObjectDisposedException) { ready.Clear(); }
                foreach (var s in ready) if (bySocket.TryGetValue(s, out var p)) p.Transport.Poll();
                // Busy: let a millisecond's worth gather before the next round, so a round reads many messages, not one.
                if (ready.Count > 0) Thread.Sleep(1);
            }
            else Thread.Sleep(1);
            now = Now;
            foreach (var p in mine)
            {
                var t = (LoadTransport)p.Transport;
                bool sent = false;
                if (now >= p.NextPose)
                {
                    p.NextPose = Next(p.NextPose, now, PoseHz);
                    if (bare) Stamp(pose, 12);
                    else WritePose(pose, p, now);
                    t.Send(pose, Delivery.Unreliable);
                    sent = true;
                }
                if (now >= p.NextState)
                {
                    p.NextState = Next(p.NextState, now, StateHz);
                    if (bare) { Stamp(state, 14); t.Send(state, Delivery.Reliable); }
                    else t.Send(state.AsSpan(0, WriteState(state, p, now)), Delivery.Reliable);
                    sent = true;
                }
                if (!bare && now >= p.NextPing)
                {
                    // The real client's clock sync, once a second.
                    p.NextPing = now + 1;
                    ping[0] = (byte)RoomMessage.Ping;
                    BinaryPrimitives.WriteDoubleLittleEndian(ping.AsSpan(1), now);
                    t.Send(ping, Delivery.Reliable);
                    sent = true;
                }
                if (sent) t.Flush();
            }
            if (now >= nextSweep)
            {
                nextSweep = now + 0.01;
                foreach (var p in mine) ((LoadTransport)p.Transport).Flush();
            }
        }
    }

    /// <summary>A pose as the client sends it, stamped with the machine-wide clock in milliseconds.</summary>
    static void WritePose(byte[] b, Player p, double now)
    {
        b[0] = (byte)RoomMessage.Pose;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), p.Car!.ViewId);
        float t = (float)now;
        var sample = new PoseSample(++p.PoseSequence, (uint)(Stopwatch.GetTimestamp() / TicksPerMs), new Vector3(MathF.Sin(t) * 50, 0, t % 500),
            Quaternion.CreateFromYawPitchRoll(t, 0, 0), Vector3.UnitZ * 20);
        PoseCodec.Write(b.AsSpan(5), sample);
    }

    /// <summary>
    /// A state record as the client sends it: the send time and an engine speed change, the rest as before, so only
    /// the first bytes travel; once a second the whole record.
    /// </summary>
    static int WriteState(byte[] b, Player p, double now)
    {
        bool whole = p.StatesSent++ % (int)StateHz == 0;
        var s = b.AsSpan();
        s[0] = (byte)RoomMessage.State;
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], p.Car!.ViewId);
        BinaryPrimitives.WriteUInt16LittleEndian(s[5..], (ushort)(p.StateSequence + 1));
        BinaryPrimitives.WriteUInt16LittleEndian(s[7..], p.StateSequence);
        p.StateSequence++;
        BinaryPrimitives.WriteUInt16LittleEndian(s[9..], (ushort)StateMethod.Length);
        int o = 11 + System.Text.Encoding.ASCII.GetBytes(StateMethod, s[11..]);
        int changed = whole ? StateBytes : StateChanged;
        BinaryPrimitives.WriteUInt16LittleEndian(s[o..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(s[(o + 2)..], (ushort)(StateBytes - changed));
        BinaryPrimitives.WriteUInt16LittleEndian(s[(o + 4)..], (ushort)changed);
        o += 6;
        s.Slice(o, changed).Clear();
        BinaryPrimitives.WriteInt64LittleEndian(s[o..], Stopwatch.GetTimestamp());
        BinaryPrimitives.WriteUInt16LittleEndian(s[(o + 8)..], (ushort)(500 + 400 * MathF.Sin((float)now)));
        return o + changed;
    }

    /// <summary>The game's whole client for every player, each polled in turn, a millisecond's sleep between rounds.</summary>
    static void Load(List<Player> mine, CancellationToken stop)
    {
        var payload = new byte[StateBytes];
        var rng = new Random(mine.Count);
        foreach (var p in mine) (p.NextState, p.NextPose) = (Now + rng.NextDouble() / StateHz, Now + rng.NextDouble() / PoseHz);
        while (!stop.IsCancellationRequested)
        {
            foreach (var p in mine)
            {
                double now = Now;
                p.Client!.Service();
                if (p.Car is { } car)
                {
                    float t = (float)now;
                    car.SetPose(new Vector3(MathF.Sin(t) * 50, 0, t), Quaternion.CreateFromYawPitchRoll(t, 0, 0), Vector3.UnitZ * 20);
                    if (now >= p.NextState)
                    {
                        p.NextState = Next(p.NextState, now, StateHz);
                        // A state record as the game sends it: the send time and an engine speed change, the rest as before.
                        var data = (byte[])payload.Clone();
                        BitConverter.TryWriteBytes(data, Stopwatch.GetTimestamp());
                        BitConverter.TryWriteBytes(data.AsSpan(8), (ushort)(500 + 400 * MathF.Sin(t)));
                        p.Client.SendState(car, "GetCarData", data);
                    }
                }
                Flush(p.Transport);
            }
            Thread.Sleep(1);
        }
    }

    static void Flush(IClientTransport t)
    {
        if (t is UdpClientTransport u) u.Flush();
        else if (t is LoadTransport l) l.Flush();
    }

    static double Next(double due, double now, double hz) => due + 1 / hz < now ? now + 1 / hz : due + 1 / hz;

    static void Stamp(byte[] b, byte type)
    {
        b[0] = type;
        BitConverter.TryWriteBytes(b.AsSpan(1), Stopwatch.GetTimestamp());
    }

    static void Drive(List<Player> players, Func<bool> done, double timeout, string what)
    {
        var until = Now + timeout;
        while (!done())
        {
            if (Now > until) throw new TimeoutException($"rooms load: timed out {what}");
            if (players.Any(p => p.Client is { State: ClientState.Disconnected } c && c.GameVersion.Length > 0))
                throw new InvalidOperationException($"rooms load: a player was disconnected while {what}");
            foreach (var p in players) { if (p.Client is { } c) c.Service(); else p.Transport.Poll(); Flush(p.Transport); }
            Thread.Sleep(1);
        }
    }
}
