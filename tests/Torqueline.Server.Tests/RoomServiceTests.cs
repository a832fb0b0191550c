/*
 * Drives several room clients against a room server through one Rig per test and checks what each
 * client ends up seeing. A test opens clients, hooks their events, acts through one client, then
 * calls PumpUntil with a condition and a label until the effect shows on the others. Settle
 * follows where the absence of further traffic matters, because a wait on a count alone would miss
 * a surplus message. Actor numbers follow join order from 1, so the tests address players by
 * number.
 */
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;
using Torqueline.Server.Rooms;

namespace Torqueline.Server.Tests;

/// <summary>Lobby, rooms, properties, master client, objects, calls and poses, over both transports.</summary>
public class RoomServiceTests
{
    /// <summary>
    /// Each name is handed to the Rig constructor as its transport kind, so a theory using this
    /// list runs once per kind; the plain facts run on memory alone.
    /// </summary>
    public static TheoryData<string> Transports => new() { "memory", "udp", "loops" };

    /// <summary>
    /// Builds a room with four custom properties of which three are published. "secret" is left out
    /// of LobbyProperties on purpose, so a test can tell published keys from private ones.
    /// isPassword is true exactly when the password is not empty.
    /// </summary>
    static RoomOptions Options(int max = 8, string password = "") => new()
    {
        MaxPlayers = max,
        Password = password,
        CustomProperties = { ["gameType"] = "DriftOnline", ["mapType"] = "City_Night", ["isPassword"] = password.Length > 0, ["secret"] = 7 },
        LobbyProperties = ["gameType", "mapType", "isPassword"],
    };

    /// <summary>
    /// Follows one room of two seats from the lobby: 1 of 2, then 2 of 2 with a third player
    /// refused, then 1 of 2 again once the host leaves.
    /// </summary>
    [Theory, MemberData(nameof(Transports))]
    public void Lobby_lists_new_rooms_with_published_keys_only_and_follows_them_filling_up(string kind)
    {
        using var rig = new Rig(kind);
        var watcher = rig.Client("watcher");
        var lists = new List<IReadOnlyList<RoomListing>>();
        // Hooked before the room exists, so the last assertion can prove that the event fired as
        // well as the RoomList property changing.
        watcher.RoomListUpdated += lists.Add;

        var host = rig.Host("host", "Duo", Options(max: 2, password: "pw"));
        rig.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "Duo"), "the lobby lists the room");
        var listed = watcher.RoomList.Single(r => r.Name == "Duo");
        Assert.Equal((1, 2, true), (listed.PlayerCount, listed.MaxPlayers, listed.HasPassword));
        // The keys are sorted because their order in a listing is not part of the check; "secret"
        // must be missing.
        Assert.Equal(new[] { "gameType", "isPassword", "mapType" }, listed.CustomProperties.Keys.Order());
        Assert.Equal("DriftOnline", listed.CustomProperties["gameType"]);

        rig.Joiner("second", "Duo", "pw");
        rig.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "Duo" && r.PlayerCount == 2), "the lobby sees the room full");

        var third = rig.Client("third");
        string? refused = null;
        third.JoinRoomFailed += r => refused = r;
        third.JoinRoom("Duo", "pw");
        rig.PumpUntil(() => refused is not null, "the full room refuses");
        Assert.Equal("Room is full", refused);
        // A refused join costs the client nothing but the attempt: it is still in the lobby and
        // could try another room.
        Assert.Equal(ClientState.InLobby, third.State);

        // The second player keeps the room alive, so the listing drops from 2 players to 1 instead
        // of vanishing.
        host.LeaveRoom();
        rig.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "Duo" && r.PlayerCount == 1), "the lobby sees a seat free again");
        Assert.NotEmpty(lists);
    }

    /// <summary>
    /// The cases cover a wrong password, none at all, and the right password for a room that does
    /// not exist. "Pw" against "pw" shows that the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("memory", "secret", "Room", "Wrong password")]
    [InlineData("memory", "", "Room", "Wrong password")]
    [InlineData("memory", "pw", "Nowhere", "Room not found")]
    [InlineData("udp", "Pw", "Room", "Wrong password")]
    public void Join_is_refused_with_a_reason(string kind, string password, string room, string reason)
    {
        using var rig = new Rig(kind);
        rig.Host("host", "Room", Options(password: "pw"));
        var c = rig.Client("guest");
        string? got = null;
        c.JoinRoomFailed += r => got = r;
        c.JoinRoom(room, password);
        rig.PumpUntil(() => got is not null, "the join is refused");
        Assert.Equal(reason, got);
        Assert.Null(c.CurrentRoom);
    }

    [Fact]
    public void Closed_rooms_and_taken_names_are_refused()
    {
        using var rig = new Rig("memory");
        var o = Options();
        o.IsOpen = false;
        rig.Host("host", "Shut", o);
        var c = rig.Client("guest");
        var reasons = new List<string>();
        // Both failure events feed one list, so the final comparison checks the reasons and their
        // order together.
        c.JoinRoomFailed += reasons.Add;
        c.CreateRoomFailed += reasons.Add;
        c.JoinRoom("Shut");
        rig.PumpUntil(() => reasons.Count == 1, "closed room refuses");
        // A closed room still holds its name, so creating another "Shut" fails although nobody can
        // join the first.
        c.CreateRoom("Shut", Options());
        rig.PumpUntil(() => reasons.Count == 2, "taken name refuses");
        Assert.Equal(new[] { "Room is closed", "A room with this name exists" }, reasons);
    }

    [Fact]
    public void Another_game_version_never_sees_the_room()
    {
        using var rig = new Rig("memory");
        rig.Host("host", "Room");
        // Only the version differs from the host's. The refusal is the same "Room not found" that
        // a missing room gives, so the client cannot tell that the room exists.
        var other = rig.Client("other", version: "2.0");
        string? reason = null;
        other.JoinRoomFailed += r => reason = r;
        other.JoinRoom("Room");
        rig.PumpUntil(() => reason is not null, "the other version is refused");
        Assert.Equal("Room not found", reason);
        Assert.Empty(other.RoomList);
    }

    [Theory, MemberData(nameof(Transports))]
    public void Properties_reach_every_member_and_published_ones_reach_the_lobby(string kind)
    {
        using var rig = new Rig(kind);
        var host = rig.Host("host", "Room", Options());
        var guest = rig.Joiner("guest", "Room");
        var watcher = rig.Client("watcher");
        rig.PumpUntil(() => watcher.RoomList.Count == 1, "lobby list");

        // One change covers three cases: a published key gets a new value, an unpublished key is
        // added, and a null value removes its key.
        guest.SetRoomProperties(new Dictionary<string, object?> { ["mapType"] = "Runway", ["round"] = 90, ["secret"] = null });
        // Checked with no pumping in between: the client that sets a property sees it in its own
        // copy at once.
        Assert.Equal("Runway", guest.CurrentRoom!.CustomProperties["mapType"]);
        // "round" is absent until the change arrives, hence TryGetValue. The other two keys came
        // in the same call, so they are asserted without another wait.
        rig.PumpUntil(() => host.CurrentRoom!.CustomProperties.TryGetValue("round", out var t) && (int)t! == 90, "host sees the change");
        Assert.Equal("Runway", host.CurrentRoom!.CustomProperties["mapType"]);
        Assert.False(host.CurrentRoom.CustomProperties.ContainsKey("secret"));
        rig.PumpUntil(() => (string?)watcher.RoomList.Single().CustomProperties["mapType"] == "Runway", "lobby sees the published change");
        // "round" is not among the room's LobbyProperties, so it must stay out of the listing even
        // after the published part of the same change got there.
        Assert.False(watcher.RoomList.Single().CustomProperties.ContainsKey("round"));

        RoomPlayer? changed = null;
        host.PlayerPropertiesUpdated += (p, _) => changed = p;
        guest.SetPlayerProperties(new Dictionary<string, object?> { ["car"] = "WWGOLF" });
        rig.PumpUntil(() => changed is not null, "player property arrives");
        Assert.Equal(("guest", "WWGOLF"), (changed!.NickName, changed.CustomProperties["car"]));
    }

    /// <summary>
    /// Actor numbers are a = 1, b = 2 and c = 3. The master goes 1 to 3 on request, then 3 to 1
    /// when c leaves, since 1 is the lowest number remaining.
    /// </summary>
    [Theory, MemberData(nameof(Transports))]
    public void Master_passes_on_request_and_to_the_lowest_number_on_departure(string kind)
    {
        using var rig = new Rig(kind);
        var a = rig.Host("a", "Room");
        var b = rig.Joiner("b", "Room");
        var c = rig.Joiner("c", "Room");
        Assert.True(a.IsMasterClient);

        var switched = new List<string>();
        c.MasterClientSwitched += p => switched.Add(p.NickName);
        a.SetMasterClient(c.CurrentRoom!.Players[3]);
        // Waits for all three clients to agree, because each learns of the switch through its own
        // connection.
        rig.PumpUntil(() => c.IsMasterClient && !a.IsMasterClient && b.CurrentRoom!.MasterClientId == 3, "c becomes master on request");

        b.SetMasterClient(b.CurrentRoom!.Players[2]); // not the master: ignored
        c.LeaveRoom();
        rig.PumpUntil(() => a.IsMasterClient && b.CurrentRoom!.MasterClientId == 1, "the lowest-numbered player takes over");
        Assert.False(b.IsMasterClient);
        // Only c's own promotion is recorded. Had b's request been honoured, "b" would be here
        // too; a's takeover is absent because c had already left.
        Assert.Equal(new[] { "c" }, switched);
    }

    [Theory, MemberData(nameof(Transports))]
    public void A_late_joiner_gets_every_object_and_every_stored_call(string kind)
    {
        using var rig = new Rig(kind);
        var a = rig.Host("a", "Room");
        var b = rig.Joiner("b", "Room");
        var carA = a.Instantiate("Online/WWGOLF", new Vector3(1, 2, 3), Quaternion.Identity)!;
        var carB = b.Instantiate("Online/Drifter", Vector3.Zero, Quaternion.Identity)!;
        var gone = a.Instantiate("Online/Cone", Vector3.Zero, Quaternion.Identity)!;
        // AllBuffered calls are kept for later joiners, while the All call below reaches only
        // those present. Of the four calls made here, two must replay: one for carA and one for
        // carB.
        a.Call(carA, "CarCustomizeData", CallTarget.AllBuffered, new byte[] { 1, 2, 3 });
        b.Call(carB, "CarCustomizeData", CallTarget.AllBuffered, new byte[] { 9 });
        a.Call(carA, "GetCarData", CallTarget.All, new byte[] { 5 });
        // This call is stored as well, but destroying its object must discard it, or a late joiner
        // would get a call for an object it does not have.
        a.Call(gone, "CarCustomizeData", CallTarget.AllBuffered, new byte[] { 0 });
        a.Destroy(gone);
        rig.Settle();

        var late = rig.Client("late");
        var calls = new List<(int view, string sender, string method, byte[] data)>();
        // Hooked before JoinRoom, since the stored calls arrive as part of joining and would
        // otherwise be missed.
        late.CallReceived += (v, from, m, args) => calls.Add((v.ViewId, from?.NickName ?? "?", m, (byte[])args[0]!));
        late.JoinRoom("Room");
        rig.PumpUntil(() => calls.Count >= 2, "stored calls replay");
        // The wait above ends at two calls; settling gives a wrongly stored third one time to show
        // up.
        rig.Settle();

        // Sorted by view number, which puts a's car ahead of b's, so views[0] is the object placed
        // at (1, 2, 3).
        var views = late.CurrentRoom!.Views.Values.OrderBy(v => v.ViewId).ToList();
        Assert.Equal(new[] { ("Online/WWGOLF", 1), ("Online/Drifter", 2) }, views.Select(v => (v.Path, v.OwnerActor)));
        Assert.Equal(new Vector3(1, 2, 3), views[0].Position);
        Assert.All(views, v => Assert.False(v.IsMine));
        // Calls of different senders have no order between them; each arrives once.
        Assert.Equal(new[] { (carA.ViewId, "a", "CarCustomizeData", new byte[] { 1, 2, 3 }), (carB.ViewId, "b", "CarCustomizeData", new byte[] { 9 }) }, calls.OrderBy(c => c.view));

        // The owner leaving for good takes its object and stored call with it.
        b.LeaveRoom();
        rig.PumpUntil(() => !late.CurrentRoom.Views.ContainsKey(carB.ViewId), "b's car goes with b");
        var later = rig.Client("later");
        int replayed = 0;
        later.CallReceived += (_, _, _, _) => replayed++;
        later.JoinRoom("Room");
        rig.PumpUntil(() => later.State == ClientState.InRoom, "later joins");
        rig.Settle();
        // Two calls were stored and b's went with b, so one is left for this client.
        Assert.Equal(1, replayed);
        Assert.Equal(new[] { carA.ViewId }, later.CurrentRoom!.Views.Keys);
    }

    [Theory, MemberData(nameof(Transports))]
    public void Calls_reach_their_targets(string kind)
    {
        using var rig = new Rig(kind);
        var master = rig.Host("m", "Room");
        var b = rig.Joiner("b", "Room");
        var c = rig.Joiner("c", "Room");
        var car = b.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        // The calls below name this car, so the other two clients must know it before any call is
        // sent.
        rig.PumpUntil(() => master.CurrentRoom!.Views.ContainsKey(car.ViewId) && c.CurrentRoom!.Views.ContainsKey(car.ViewId), "car everywhere");
        var got = new Dictionary<string, List<string>> { ["m"] = [], ["b"] = [], ["c"] = [] };
        // Each entry is the method name joined to its first argument, for example "Ping" and "o"
        // give "Pingo".
        master.CallReceived += (_, _, m, a) => got["m"].Add(m + a[0]);
        b.CallReceived += (_, _, m, a) => got["b"].Add(m + a[0]);
        c.CallReceived += (_, _, m, a) => got["c"].Add(m + a[0]);

        b.Call(car, "SetScoreMaster", CallTarget.MasterClient, "1:02:003", "b");
        b.Call(car, "GetCarData", CallTarget.All, "x");
        b.Call(car, "Ping", CallTarget.Others, "o");
        // m expects all three calls and c only two, as c is not the master. Settling afterwards
        // lets a call delivered to the wrong client appear before the lists are compared.
        rig.PumpUntil(() => got["m"].Count == 3 && got["c"].Count == 2, "calls arrive");
        rig.Settle();
        Assert.Equal(new[] { "SetScoreMaster1:02:003", "GetCarDatax", "Pingo" }, got["m"]);
        // The sender gets its own call for All, but not for Others, nor for MasterClient since it
        // is not the master. The lists also prove that calls from one sender keep their order.
        Assert.Equal(new[] { "GetCarDatax" }, got["b"]);
        Assert.Equal(new[] { "GetCarDatax", "Pingo" }, got["c"]);
    }

    [Theory, MemberData(nameof(Transports))]
    public void Poses_stream_from_the_owner_to_the_others(string kind)
    {
        using var rig = new Rig(kind);
        var a = rig.Host("a", "Room");
        var b = rig.Joiner("b", "Room");
        var car = a.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        rig.PumpUntil(() => b.CurrentRoom!.Views.ContainsKey(car.ViewId), "car reaches b");
        var remote = b.CurrentRoom!.Views[car.ViewId];
        int poses = 0;
        b.PoseReceived += _ => poses++;
        // Every target differs from the last, from (1, 0, 2) up to (5, 0, 10), so an earlier pose
        // can never satisfy a later wait.
        for (int i = 1; i <= 5; i++)
        {
            var pos = new Vector3(i, 0, 2 * i);
            // Poses are unreliable: keep streaming until this one lands.
            rig.PumpUntil(() =>
            {
                // Positions travel in 2 mm steps.
                bool there = Vector3.Distance(remote.Position, pos) < 2e-3f;
                if (!there) car.SetPose(pos, Quaternion.CreateFromYawPitchRoll(0.1f * i, 0, 0), new Vector3(0, 0, 10));
                return there;
            }, $"pose {i} arrives");
        }
        Assert.Equal(new Vector3(0, 0, 10), remote.Velocity);
        // The last yaw sent is 0.1 * 5 = 0.5. The dot product of two equal unit quaternions is 1,
        // so a value just below it allows for rounding on the way.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), remote.Rotation) > 0.99999f);
        // Five targets need at least five poses; repeats sent while waiting may add more, so no
        // exact count is possible.
        Assert.True(poses >= 5);
        // Only the owner may pose an object; b holds a's car as a remote view.
        Assert.Throws<InvalidOperationException>(() => remote.SetPose(Vector3.One, Quaternion.Identity, Vector3.Zero));
    }

    [Fact]
    public void Leaving_inactive_keeps_the_slot_for_a_rejoin_until_it_expires()
    {
        using var rig = new Rig("memory");
        // With two seats, b's inactive slot is what keeps the room full when c tries to join
        // below.
        var a = rig.Host("a", "Room", Options(max: 2));
        var b = rig.Joiner("b", "Room");
        var car = b.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        b.PoseRate = 1000; // a pose every round, so the count runs well ahead before b leaves
        for (int i = 0; i < 150; i++) { car.SetPose(new Vector3(1, 0, i), Quaternion.Identity, Vector3.Zero); rig.Step(); }
        rig.Settle();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 149), a.CurrentRoom!.Views[car.ViewId].Position) < 2e-3f);
        b.LeaveRoom(becomeInactive: true);
        rig.PumpUntil(() => a.CurrentRoom!.Players[2].IsInactive, "b's slot turns inactive");
        Assert.True(a.CurrentRoom!.Views.ContainsKey(car.ViewId));

        var c = rig.Client("c");
        string? refused = null;
        c.JoinRoomFailed += r => refused = r;
        c.JoinRoom("Room");
        rig.PumpUntil(() => refused is not null, "the inactive slot still holds its seat");
        Assert.Equal("Room is full", refused);

        b.RejoinRoom("Room");
        rig.PumpUntil(() => b.State == ClientState.InRoom, "b rejoins");
        // The same actor number as before, which is why the car is still b's own after the rejoin.
        Assert.Equal(2, b.LocalPlayer!.ActorNumber);
        Assert.True(b.CurrentRoom!.Views[car.ViewId].IsMine);
        rig.PumpUntil(() => !a.CurrentRoom.Players[2].IsInactive, "a sees b back");

        // Back in, b streams its old car and makes a new one without clashing numbers.
        var again = b.CurrentRoom.Views[car.ViewId];
        var cone = b.Instantiate("Online/Cone", Vector3.Zero, Quaternion.Identity)!;
        Assert.NotEqual(car.ViewId, cone.ViewId);
        b.PoseRate = 20;
        // If a took these poses for older than the 150 sent before leaving, the car would stay
        // near (1, 0, 149) and the distance check below would fail.
        for (int i = 0; i < 60; i++) { again.SetPose(new Vector3(4, 0, 4), Quaternion.Identity, Vector3.Zero); rig.Step(); }
        Assert.True(a.CurrentRoom.Views.ContainsKey(cone.ViewId));
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), a.CurrentRoom.Views[car.ViewId].Position) < 2e-3f);

        b.LeaveRoom(becomeInactive: true);
        rig.PumpUntil(() => a.CurrentRoom.Players[2].IsInactive, "inactive again");
        // Advances in fifths of the time limit, at most 7 of them or 1.4 times the limit, and
        // stops as soon as the slot is gone. The car must go with it.
        for (int i = 0; i < 7 && a.CurrentRoom.Players.ContainsKey(2); i++) rig.Step(RoomServer.DefaultInactiveTtl / 5);
        rig.Settle();
        Assert.False(a.CurrentRoom.Players.ContainsKey(2));
        Assert.False(a.CurrentRoom.Views.ContainsKey(car.ViewId));
    }
}
