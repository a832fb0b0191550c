/*
 * Sets raw peers and a fake server against the room service and RoomClient to check who loses the
 * connection and why. Most tests build a Scene, in which a hosts a room with a car and b joins,
 * then let a raw peer misbehave, and finally call StillServing to prove that a call from a still
 * reaches b. Three kinds of misconduct are told apart: broken format and flooding end the
 * connection with a reason, while well-formed requests without the right to make them are ignored.
 * The last test turns the roles round and feeds garbage to the client.
 */
using System.Numerics;
using System.Text;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>Clients that lie, break the format or flood: they lose their connection, nobody else notices.</summary>
public class HostileClientTests
{
    /// <summary>A room of two honest players, a car owned by the first, and a hostile peer inside the room.</summary>
    sealed class Scene : IDisposable
    {
        public readonly Rig Rig;
        public readonly RoomClient A, B;
        public readonly NetView Car;
        public readonly List<string> BCalls = new();

        public Scene(string kind)
        {
            Rig = new Rig(kind);
            A = Rig.Host("a", "Room");
            B = Rig.Joiner("b", "Room");
            Car = A.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
            // Entries read like "a:GetCarData", so a test can see who was heard and with what; a
            // caller without a player leaves the part before the colon empty.
            B.CallReceived += (_, from, m, _) => BCalls.Add(from?.NickName + ":" + m);
            // Without this wait StillServing could call on a car that b does not have yet.
            Rig.PumpUntil(() => B.CurrentRoom!.Views.ContainsKey(Car.ViewId), "the car reaches b");
        }

        /// <summary>
        /// Joins through raw messages, so none of RoomClient's own checks stand between a test and
        /// the server. It returns only once a JoinedRoom message has come back, which makes the
        /// peer a full member of the room.
        /// </summary>
        public RawPeer Intruder()
        {
            var raw = Rig.Raw();
            raw.Send(RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Room"); w.String(""); w.String(""); }));
            Rig.PumpUntil(() => raw.Received.Any(m => m[0] == (byte)RoomMessage.JoinedRoom), "the intruder joins");
            return raw;
        }

        /// <summary>The honest players still talk to each other.</summary>
        public void StillServing()
        {
            // Counting from the current number lets a test call this as often as it likes,
            // whatever b has heard before.
            int before = BCalls.Count;
            A.Call(Car, "GetCarData", CallTarget.Others, new byte[] { 1 });
            Rig.PumpUntil(() => BCalls.Count > before, "a's call reaches b");
            Assert.Equal(ClientState.InRoom, A.State);
            Assert.Equal(ClientState.InRoom, B.State);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Takes ints so that enum values and plain numbers mix in one list; the cast keeps only the
    /// low eight bits, and the values used here all fit.
    /// </summary>
    static byte[] Bytes(params int[] b) => b.Select(x => (byte)x).ToArray();

    /// <summary>
    /// Each row breaks one rule of the format, and its label goes into the timeout message. Where a
    /// case needs bytes that the writer would not produce, Bytes spells them out.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed()
    {
        var d = new TheoryData<string, byte[]>();
        void Add(string why, byte[] m) => d.Add(why, m);
        Add("empty", []);
        Add("unknown type", Bytes(200, 1, 2, 3));
        Add("server-only type", RawPeer.Message(RoomMessage.Welcome, w => w.Int(1)));
        Add("truncated pose", RawPeer.Message(RoomMessage.Pose, w => w.Int(1001)));
        // The length 50, low byte first, is followed by only two characters.
        Add("truncated string", Bytes((int)RoomMessage.SetNickname, 50, 0, 65, 65));
        Add("oversized", RawPeer.Message(RoomMessage.Ping, w => w.Raw(new byte[NetLimits.MaxMessageBytes + 10])));
        // A ping is complete after its double, so the extra zero is left over; a reader that
        // ignored leftovers would let this pass.
        Add("trailing bytes", RawPeer.Message(RoomMessage.Ping, w => { w.Double(1); w.Byte(0); }));
        // 7 is neither 0 nor 1.
        Add("bad boolean", Bytes((int)RoomMessage.LeaveRoom, 7));
        Add("nickname over its limit", RawPeer.Message(RoomMessage.SetNickname, w => w.String(new string('n', NetLimits.MaxNicknameChars + 1))));
        Add("control characters", RawPeer.Message(RoomMessage.SetNickname, w => w.String("a\u0007b")));
        // Two bytes as announced, but 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot
        // continue one.
        Add("invalid text", Bytes((int)RoomMessage.SetNickname, 2, 0, 0xC3, 0x28));
        Add("not a number", RawPeer.Message(RoomMessage.Ping, w => w.Double(double.NaN)));
        // One property with the key "k" is announced, and 99 stands where the type of its value
        // belongs.
        Add("unknown value type", RawPeer.Message(RoomMessage.SetRoomProperties, w => { w.UShort(1); w.String("k"); w.Byte(99); }));
        Add("too many properties", RawPeer.Message(RoomMessage.SetRoomProperties, w => { w.UShort(NetLimits.MaxPropertiesPerTable + 1); }));
        Add("unknown call target", RawPeer.Message(RoomMessage.Call, w => { w.Int(1001); w.Byte(9); w.String("m"); w.UShort(0); }));
        return d;
    }

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_message_disconnects_its_sender_only(string why, byte[] message)
    {
        using var s = new Scene("memory");
        var raw = s.Intruder();
        raw.Send(message);
        s.Rig.PumpUntil(() => raw.Closed, $"the sender of a message with {why} is dropped");
        Assert.Equal(DisconnectCause.ServerClosed, raw.Cause);
        Assert.StartsWith("Malformed message", raw.Reason);
        Assert.Contains(s.Rig.ServerLog, l => l.Contains("disconnecting peer") && l.Contains("Malformed"));
        // a learns of the departure by a message of its own, which may come after the intruder's
        // connection has closed, hence the wait.
        s.Rig.PumpUntil(() => s.A.CurrentRoom!.PlayerCount == 2, "the intruder's slot is freed");
        s.StillServing();
    }

    [Fact]
    public void Over_udp_a_malformed_message_disconnects_its_sender_with_the_reason()
    {
        using var s = new Scene("udp");
        var raw = s.Intruder();
        raw.Send(Bytes((int)RoomMessage.Pose, 1, 2));
        s.Rig.PumpUntil(() => raw.Closed, "the sender is dropped");
        // Only two bytes follow the pose type. The whole text is compared here, to show that the
        // reason crosses a real connection intact.
        Assert.Equal("Malformed message: truncated message", raw.Reason);
        s.StillServing();
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void Nobody_speaks_for_an_object_it_does_not_own(string kind)
    {
        using var s = new Scene(kind);
        var raw = s.Intruder();
        var poses = 0;
        s.B.PoseReceived += _ => poses++;
        int id = s.Car.ViewId;
        // Position 9, 9, 9 differs from the car's zero, so an accepted pose would show both in the
        // event count and in b's copy.
        raw.Send(RawPeer.Message(RoomMessage.Pose, w => { w.Int(id); PoseCodec.Write(w, new PoseSample(99, 0, new Vector3(9, 9, 9), Quaternion.Identity, Vector3.Zero)); }), Delivery.Unreliable);
        raw.Send(RawPeer.Message(RoomMessage.State, w => { w.Int(id); w.UShort(1); w.UShort(0); w.String("GetCarData"); w.UShort(0); w.UShort(0); w.Bytes([7]); }));
        // Sent as a buffered call because the server would replay it to later arrivals; the late
        // client below checks that nothing was stored.
        raw.Send(RawPeer.Message(RoomMessage.Call, w => { w.Int(id); w.Byte((byte)CallTarget.AllBuffered); w.String("CarCustomizeData"); w.UShort(0); }));
        raw.Send(RawPeer.Message(RoomMessage.Destroy, w => w.Int(id)));
        raw.Send(RawPeer.Message(RoomMessage.Instantiate, w => { w.Int(1005); w.String("Online/Fake"); w.Vector(Vector3.Zero); w.Rotation(Quaternion.Identity); }));
        raw.Send(RawPeer.Message(RoomMessage.SetMaster, w => w.Int(3)));
        // The library refuses to stream for a copy it does not own, and the server ignores its calls.
        s.B.Call(s.B.CurrentRoom!.Views[id], "GetCarData", CallTarget.Others, new byte[] { 1 });
        // The expected outcome is that nothing happens, so there is no condition to pump for;
        // settling gives a wrongly relayed message time to arrive.
        s.Rig.Settle();

        Assert.Equal(0, poses);
        Assert.Equal(Vector3.Zero, s.B.CurrentRoom!.Views[id].Position);
        Assert.DoesNotContain(s.B.CurrentRoom.Views.Keys, k => k != id);
        Assert.True(s.B.CurrentRoom.Views.ContainsKey(id));
        Assert.Empty(s.BCalls);
        Assert.Equal(1, s.B.CurrentRoom.MasterClientId);
        // All these messages are well formed, and lacking the right to send them does not cost the
        // connection.
        Assert.False(raw.Closed);

        var late = s.Rig.Client("late");
        var replayed = 0;
        // Attached before joining, because buffered calls would arrive together with the room.
        late.CallReceived += (_, _, _, _) => replayed++;
        late.JoinRoom("Room");
        s.Rig.PumpUntil(() => late.State == ClientState.InRoom, "late joins");
        s.Rig.Settle();
        Assert.Equal(0, replayed);
        Assert.Equal(new[] { id }, late.CurrentRoom!.Views.Keys);
        s.StillServing();
    }

    [Fact]
    public void Fuzzing_with_random_and_mangled_messages_leaves_the_room_serving()
    {
        using var s = new Scene("memory");
        var rng = new Random(1234);
        // Templates for mangling. They get past the first format checks far more often than random
        // bytes, and the JoinRoom one can bring the peer, which starts outside, into the room.
        var valid = new List<byte[]>
        {
            RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Room"); w.String(""); w.String(""); }),
            RawPeer.Message(RoomMessage.SetRoomProperties, w => WireValues.WriteTable(w, new Dictionary<string, object?> { ["k"] = 1, ["s"] = "v" })),
            RawPeer.Message(RoomMessage.Call, w => { w.Int(s.Car.ViewId); w.Byte(1); w.String("GetCarData"); WireValues.WriteArgs(w, [new byte[] { 1, 2 }, 3, "x"]); }),
            RawPeer.Message(RoomMessage.Pose, w => { w.Int(3001); PoseCodec.Write(w, new PoseSample(1, 0, Vector3.One, Quaternion.Identity, Vector3.Zero)); }),
            RawPeer.Message(RoomMessage.State, w => { w.Int(s.Car.ViewId); w.UShort(2); w.UShort(1); w.String("GetCarData"); w.UShort(1); w.UShort(1); w.Bytes([1, 2]); }),
            RawPeer.Message(RoomMessage.CreateRoom, w => { w.String("Fz"); w.Byte(4); w.Bool(true); w.Bool(true); w.String(""); w.UShort(0); w.UShort(0); }),
            RawPeer.Message(RoomMessage.Instantiate, w => { w.Int(3001); w.String("Online/X"); w.Vector(Vector3.Zero); w.Rotation(Quaternion.Identity); }),
        };
        var raw = s.Rig.Raw();
        int sent = 0, kicked = 0;
        for (; sent < 10_000; sent++)
        {
            byte[] m;
            // A third of the messages are random bytes, up to 79 of them. A third are a template
            // with one byte overwritten, and the rest are a template cut anywhere from nothing to
            // its full length, so an intact one goes out now and then.
            switch (rng.Next(3))
            {
                case 0:
                    m = new byte[rng.Next(0, 80)];
                    rng.NextBytes(m);
                    break;
                case 1:
                    // Cloned, since overwriting a byte in place would spoil the template for all
                    // later rounds.
                    m = (byte[])valid[rng.Next(valid.Count)].Clone();
                    if (m.Length > 0) m[rng.Next(m.Length)] = (byte)rng.Next(256);
                    break;
                default:
                    var v = valid[rng.Next(valid.Count)];
                    m = v[..rng.Next(v.Length + 1)];
                    break;
            }
            raw.Send(m, rng.Next(2) == 0 ? Delivery.Reliable : Delivery.Unreliable);
            s.Rig.Step();
            if (raw.Closed)
            {
                kicked++;
                s.Rig.Forget(raw);
                raw = s.Rig.Raw();
            }
            // True at 999, 1999 and so on, so the honest players are tested after each thousand
            // messages and not just at the end.
            if (sent % 1000 == 999) s.StillServing();
        }
        Assert.Equal(10_000, sent);
        // Guards the test itself: few kicks would mean that the messages hardly reached the format
        // checks.
        Assert.True(kicked > 1000, $"only {kicked} kicks");
        Assert.DoesNotContain(s.Rig.ServerLog, l => l.Contains("internal error"));
        s.StillServing();
        // a, b and the current raw peer make three; the upper bound leaves room for one more.
        Assert.InRange(s.Rig.MemoryServer!.PeerCount, 3, 4);
        // The raw peer may have joined through a template, so only the first two active players
        // are compared.
        Assert.Equal(new[] { "a", "b" }, s.A.CurrentRoom!.PlayerList.Where(p => !p.IsInactive).Select(p => p.NickName).Take(2));
    }

    [Fact]
    public void A_flood_breaks_the_budget_and_drops_the_sender()
    {
        using var s = new Scene("memory");
        var raw = s.Intruder();
        var ping = RawPeer.Message(RoomMessage.Ping, w => w.Double(1));
        // Sent without a step in between, so the whole burst falls into one moment of the rig's
        // clock. Each ping is valid, which leaves the number of messages as the only ground for
        // the drop.
        for (int i = 0; i < NetLimits.MessagesPerSecond + 50; i++) raw.Send(ping);
        s.Rig.PumpUntil(() => raw.Closed, "the flood is cut off");
        Assert.Equal("Rate limit exceeded", raw.Reason);
        s.StillServing();
    }

    [Fact]
    public void Room_churn_reaches_the_lobby_at_a_bounded_rate_and_ends_up_right()
    {
        using var rig = new Rig("memory");
        var watcher = rig.Client("watcher");
        var churner = rig.Client("churner", lobby: false);
        int lists = 0;
        watcher.RoomListUpdated += _ => lists++;
        rig.Settle();
        // Lists that came while the watcher entered the lobby do not count towards the churn.
        lists = 0;
        for (int i = 0; i < 20; i++)
        {
            // Creates or leaves according to the state reached, with two steps per round; 20
            // rounds make 40 steps, or 0.4 s.
            if (churner.CurrentRoom is null) churner.CreateRoom("Churn", new RoomOptions());
            else churner.LeaveRoom();
            rig.Step();
            rig.Step();
        }
        // The churn may end on a leave, so the room is opened once more to give the last list a
        // known content. While a create is still under way, a second one is not sent.
        if (churner.CurrentRoom is null && churner.State != ClientState.Joining) churner.CreateRoom("Churn", new RoomOptions());
        rig.Settle();
        Assert.InRange(lists, 1, 6); // 0.4 s of churn at one list per 0.1 s at most
        Assert.Contains(watcher.RoomList, r => r.Name == "Churn" && !r.RemovedFromList);
    }

    /// <summary>
    /// The keys are a foreign name, the chat key offered to the room service, and a room prefix
    /// without a version. The cause must be Refused, unlike the ServerClosed that a peer gets when
    /// it is dropped after being let in.
    /// </summary>
    [Theory]
    [InlineData("memory", "someone-else/1/1.0")]
    [InlineData("memory", ConnectionKey.ChatPrefix + Rig.Version)]
    [InlineData("memory", ConnectionKey.RoomPrefix)]
    [InlineData("udp", "someone-else/1/1.0")]
    public void A_foreign_connection_key_is_refused(string kind, string key)
    {
        using var rig = new Rig(kind);
        var raw = rig.Raw(key);
        Assert.True(raw.Closed);
        Assert.Equal(DisconnectCause.Refused, raw.Cause);
    }

    [Fact]
    public void A_silent_half_open_peer_times_out_while_pinging_clients_stay()
    {
        using var s = new Scene("memory");
        var raw = s.Intruder();
        // The intruder sends nothing after its join, while each step also services a and b, whose
        // pings keep them connected. The loop ends early once the peer is closed, and the
        // assertion below catches the case where 40 steps were not enough.
        for (int i = 0; i < 40 && !raw.Closed; i++) s.Rig.Step(1);
        s.Rig.Settle();
        Assert.True(raw.Closed);
        Assert.Equal("Timed out", raw.Reason);
        s.StillServing();
        Assert.Equal(2, s.A.CurrentRoom!.PlayerCount);
        Assert.True(s.A.RoundTripTime >= 0);
    }

    [Fact]
    public void The_client_library_drops_a_server_that_breaks_the_format()
    {
        // A fake server that answers the connection with garbage.
        var net = new InMemoryNetwork();
        var server = net.CreateServer();
        var garbage = new GarbageServer(server);
        server.Start(garbage);
        var c = new RoomClient(net.CreateClient);
        DisconnectCause cause = DisconnectCause.None;
        string reason = "";
        c.Disconnected += (k, r) => (cause, reason) = (k, r);
        c.Connect("1.0");
        // This works only because Connect has already moved the state away from Disconnected;
        // otherwise the loop would end before its first turn.
        for (int i = 0; i < 20 && c.State != ClientState.Disconnected; i++) { server.Poll(); c.Service(); }
        Assert.Equal(ClientState.Disconnected, c.State);
        // The client ends this connection itself, so the cause is NetworkError and not
        // ServerClosed.
        Assert.Equal(DisconnectCause.NetworkError, cause);
        Assert.StartsWith("Malformed message from server", reason);
    }

    sealed class GarbageServer(IServerTransport t) : IServerTransportHandler
    {
        public bool Accept(string key) => true;
        /// <summary>
        /// Sent as soon as the client is connected, in place of a welcome; the byte 0x40, "@",
        /// lands where the message type belongs.
        /// </summary>
        public void Connected(int peer, string key) => t.Send(peer, Encoding.UTF8.GetBytes("\u0040hello"), Delivery.Reliable);
        public void Received(int peer, ReadOnlySpan<byte> data) { }
        public void Disconnected(int peer, string reason) { }
    }
}
