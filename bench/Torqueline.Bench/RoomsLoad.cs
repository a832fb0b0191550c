using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;

namespace Torqueline.Bench;

/// <summary>
/// One load process of the rooms benchmark: its share of the rooms, every player sending poses at 20 Hz and a
/// state record at 30 Hz, against the room service or the bare relay. Setup, then "ready"; on "go" from standard
/// input it runs the warm-up and the measured stretch, writes its latency samples (float milliseconds) to a file
/// and prints "done". Latencies use the machine-wide monotonic clock, so they hold across processes.
/// </summary>
static class RoomsLoad
{
    public const double PoseHz = 20, StateHz = 30;
    // Sizes the service puts on the wire per message (pose record, and a state record's changed bytes with its header).
    public const int BarePoseBytes = 30, BareStateBytes = 37;
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static double Now => Clock.Elapsed.TotalSeconds;
    static double Ms(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;

    sealed class Player
    {
        public RoomClient? Client;
        public required UdpClientTransport Transport;
        public NetView? Car;
        public double NextState, NextPose;
        public bool Connected;
        public IClientTransportHandler? Bare;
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

    public static void Run(string[] args)
    {
        bool bare = args.Contains("bare");
        int port = (int)RoomsBenchmark.Option(args, "--port", 0);
        int first = (int)RoomsBenchmark.Option(args, "--first", 0), roomCount = (int)RoomsBenchmark.Option(args, "--rooms", 1);
        int perRoom = (int)RoomsBenchmark.Option(args, "--players", 8);
        double warmup = RoomsBenchmark.Option(args, "--warmup", 3), seconds = RoomsBenchmark.Option(args, "--seconds", 20);
        string samplesPath = args[Array.IndexOf(args, "--samples") + 1];
        int drivers = 4;
        var stateLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        var poseLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        bool measuring = false;
        bool Measuring() => Volatile.Read(ref measuring);

        var players = new List<Player>();
        for (int r = 0; r < roomCount; r++)
            for (int k = 0; k < perRoom; k++)
            {
                var t = new UdpClientTransport("127.0.0.1", port, manualMode: true);
                var p = new Player { Transport = t };
                int d = players.Count % drivers;
                if (bare) p.Bare = new BareHandler(p, stateLat[d], poseLat[d], Measuring);
                else
                {
                    p.Client = new RoomClient(() => t, () => Now) { NickName = $"p{first + r}-{k}", PoseRate = PoseHz };
                    // Rooms live on the service's loops: a join moves the player's connection to its room's.
                    p.Client.RedirectTransport = (_, to) => p.Transport = new UdpClientTransport("127.0.0.1", to, manualMode: true);
                    p.Client.CallReceived += (_, from, _, a) =>
                    {
                        if (!Measuring() || from?.IsLocal != false || a is not [byte[] b] || b.Length < 8) return;
                        stateLat[d].Add((float)Ms(BitConverter.ToInt64(b, 0)));
                    };
                    // Pose stamps travel in whole milliseconds: up to 1 ms is the stamp, not the relay.
                    p.Client.PoseReceived += v => { if (Measuring()) poseLat[d].Add((float)((Now - v.PoseTime) * 1000)); };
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
                if (p.Bare is { } h) p.Transport.Connect("room" + (first + (i + j) / perRoom), h);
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
        }
        Console.WriteLine("ready");
        // Keep the connections alive while the others get ready.
        using var stop = new CancellationTokenSource();
        var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() => Load(players.Where((_, i) => i % drivers == d).ToList(), bare, stop.Token)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        Console.In.ReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(warmup));
        Volatile.Write(ref measuring, true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, false);
        stop.Cancel();
        threads.ForEach(t => t.Join(5000));
        int still = bare ? players.Count(p => p.Connected) : players.Count(p => p.Client!.State == ClientState.InRoom);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done still={still}"));
    }

    static void Load(List<Player> mine, bool bare, CancellationToken stop)
    {
        var payload = new byte[100];
        var pose = new byte[BarePoseBytes];
        var state = new byte[BareStateBytes];
        var rng = new Random(mine.Count);
        foreach (var p in mine) (p.NextState, p.NextPose) = (Now + rng.NextDouble() / StateHz, Now + rng.NextDouble() / PoseHz);
        while (!stop.IsCancellationRequested)
        {
            foreach (var p in mine)
            {
                double now = Now;
                if (bare)
                {
                    p.Transport.Poll();
                    if (now >= p.NextPose) { p.NextPose = Next(p.NextPose, now, PoseHz); Stamp(pose, 12); p.Transport.Send(pose, Delivery.Unreliable); }
                    if (now >= p.NextState) { p.NextState = Next(p.NextState, now, StateHz); Stamp(state, 14); p.Transport.Send(state, Delivery.Reliable); }
                }
                else
                {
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
                }
                p.Transport.Flush();
            }
            Thread.Sleep(1);
        }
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
            foreach (var p in players) { if (p.Client is { } c) c.Service(); else p.Transport.Poll(); p.Transport.Flush(); }
            Thread.Sleep(1);
        }
    }
}
