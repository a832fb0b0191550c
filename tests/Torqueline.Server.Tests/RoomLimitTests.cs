using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>Members who fill what they may fill, inside their rate budget: the lobby, the room and the master's keys stay usable.</summary>
public class RoomLimitTests
{
    static RoomOptions Listed(params string[] keys) => new()
    {
        CustomProperties = { ["gameType"] = "DriftOnline", ["mapType"] = "City_Night", ["isPassword"] = false },
        LobbyProperties = [.. keys],
    };

    /// <summary>Sets one property per message, as many as the service lets through (the refused ones are dropped).</summary>
    static void Fill(Rig rig, Action<Dictionary<string, object?>> set, string prefix, int count, int bytes)
    {
        for (int i = 0; i < count; i++)
        {
            set(new Dictionary<string, object?> { [prefix + i] = new byte[bytes] });
            rig.Step(0.02);
        }
    }

    [Fact]
    public void Rooms_with_full_tables_keep_the_room_list_and_the_join_small_enough_for_every_client()
    {
        using var rig = new Rig("memory");
        // Four attackers, each with a room that lists eight keys and publishes and stores all it can, 1 KiB at a time.
        var keys = new[] { "gameType", "mapType", "isPassword" }.Concat(Enumerable.Range(0, NetLimits.MaxListedProperties - 3).Select(i => "k" + i)).ToArray();
        var attackers = Enumerable.Range(0, 4).Select(i => rig.Host("evil" + i, "Evil" + i, Listed(keys))).ToList();
        var members = new List<RoomClient>();
        foreach (var a in attackers) Fill(rig, a.SetRoomProperties, "k", 64, 1000);
        for (int i = 0; i < 3; i++) members.Add(rig.Joiner("m" + i, "Evil0"));
        foreach (var m in members.Append(attackers[0])) Fill(rig, m.SetPlayerProperties, "p", 64, 1000);
        rig.Settle();
        Assert.Equal(0, rig.Stats.Kicked); // all of it inside the attackers' budgets

        // Whoever comes to the lobby now gets the list in messages well under a client's limit, and stays.
        var raw = rig.Raw();
        raw.Send(RawPeer.Message(RoomMessage.JoinLobby));
        rig.PumpUntil(() => raw.Received.Any(m => m[0] == (byte)RoomMessage.RoomList), "the list arrives");
        var lists = raw.Received.Where(m => m[0] == (byte)RoomMessage.RoomList).ToList();
        Assert.All(lists, m => Assert.InRange(m.Length, 1, NetLimits.MaxRoomListMessageBytes));
        var newcomer = rig.Client("newcomer");
        rig.Settle();
        Assert.Equal(ClientState.InLobby, newcomer.State);
        Assert.Equal(4, newcomer.RoomList.Count);
        Assert.All(newcomer.RoomList, r => Assert.Equal("DriftOnline", r.CustomProperties["gameType"]));

        // Joining the fullest room: every message of the join fits, and the joiner sees what the members stored.
        var joiner = rig.Raw();
        joiner.Send(RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Evil0"); w.String(""); w.String(""); }));
        rig.PumpUntil(() => joiner.Received.Any(m => m[0] == (byte)RoomMessage.JoinedRoom), "the join answers");
        Assert.All(joiner.Received, m => Assert.True(m.Length <= NetLimits.MaxMessageBytes + 64, $"a {m.Length}-byte message"));
        var guest = rig.Joiner("guest", "Evil0");
        rig.Settle();
        Assert.Equal(ClientState.InRoom, guest.State);
        // (the attacker's own copy also holds what the service refused; a member who joined later holds what it kept)
        Assert.Equal(members[0].CurrentRoom!.CustomProperties.Keys.Order(), guest.CurrentRoom!.CustomProperties.Keys.Order());
        Assert.True(guest.CurrentRoom.CustomProperties.Count > 8);
        int actor = members[0].LocalPlayer!.ActorNumber;
        Assert.Equal(members[1].CurrentRoom!.Players[actor].CustomProperties.Keys.Order(), guest.CurrentRoom.Players[actor].CustomProperties.Keys.Order());
        Assert.NotEmpty(guest.CurrentRoom.Players[actor].CustomProperties);
    }

    [Fact]
    public void Published_property_changes_reach_the_lobby_at_a_bounded_rate_not_once_per_change()
    {
        using var rig = new Rig("memory");
        var attacker = rig.Host("attacker", "Churn", Listed("gameType", "mapType"));
        var watchers = Enumerable.Range(0, 10).Select(i => rig.Client("w" + i)).ToList();
        rig.Settle(200);
        int lists = 0;
        watchers[0].RoomListUpdated += _ => lists++;
        long in0 = rig.Stats.BytesIn, out0 = rig.Stats.BytesOut;

        // Ten seconds of a listed property changing ten times a second, and the master's unchanged table pushed every second.
        const double seconds = 10;
        for (int i = 0; i < seconds * 10; i++)
        {
            attacker.SetRoomProperties(new Dictionary<string, object?> { ["mapType"] = i % 2 == 0 ? "Runway" : "City_Sky" });
            if (i % 10 == 0) attacker.SetRoomProperties(new Dictionary<string, object?>(attacker.CurrentRoom!.CustomProperties));
            for (int k = 0; k < 10; k++) rig.Step(0.01);
        }
        rig.Settle(200);
        long bytesIn = rig.Stats.BytesIn - in0, bytesOut = rig.Stats.BytesOut - out0;
        Assert.Equal(0, rig.Stats.Kicked);

        // One list a second at most, and out: the echo to the room and the pings' answers (about what came in) plus those lists.
        Assert.InRange(lists, 5, (int)seconds + 2);
        long entry = 64 + NetLimits.MaxListedPropertyBytes;
        Assert.True(bytesOut <= 2 * bytesIn + watchers.Count * (seconds + 2) * entry, $"{bytesIn} bytes in, {bytesOut} out");
        Assert.Equal(attacker.CurrentRoom!.CustomProperties["mapType"], watchers[3].RoomList.Single().CustomProperties["mapType"]);
    }

    [Fact]
    public void Asking_for_the_lobby_again_and_again_gets_the_whole_list_once_a_second()
    {
        using var rig = new Rig("memory");
        for (int i = 0; i < 4; i++) rig.Host("h" + i, "Room" + i, Listed("gameType"));
        rig.Settle(150); // the lobby has heard of the new rooms
        var raw = rig.Raw();
        for (int i = 0; i < 200; i++)
        {
            raw.Send(RawPeer.Message(RoomMessage.JoinLobby));
            rig.Step(0.01);
        }
        rig.Settle();
        Assert.Equal(200, raw.Received.Count(m => m[0] == (byte)RoomMessage.LobbyJoined));
        // Two seconds of asking: the list at once, then after one and two seconds.
        Assert.InRange(raw.Received.Count(m => m[0] == (byte)RoomMessage.RoomList), 2, 3);
        Assert.False(raw.Closed);
    }

    [Fact]
    public void A_member_cannot_write_the_masters_keys_or_crowd_them_out()
    {
        using var rig = new Rig("memory");
        var master = rig.Host("master", "Event", Listed("gameType"));
        var other = rig.Joiner("other", "Event");
        var watcher = rig.Joiner("watcher", "Event");
        master.SetRoomProperties(new Dictionary<string, object?> { ["level"] = 2, ["Gtime"] = 120 });
        rig.PumpUntil(() => watcher.CurrentRoom!.CustomProperties.ContainsKey("Gtime"), "the master's first tick");

        // The other member fills every slot it can and forges the master's keys.
        Fill(rig, other.SetRoomProperties, "junk", 64, 100);
        other.SetRoomProperties(new Dictionary<string, object?> { ["Gtime"] = 1, ["level"] = 9, ["Scoreother"] = "00:00:001", ["Scoremaster"] = null });
        rig.Settle();
        Assert.Equal(ClientState.InRoom, other.State);
        Assert.Equal((2, 120), ((int)watcher.CurrentRoom!.CustomProperties["level"]!, (int)watcher.CurrentRoom.CustomProperties["Gtime"]!));
        Assert.False(watcher.CurrentRoom.CustomProperties.ContainsKey("Scoreother"));

        // The master still writes every player's score and the countdown.
        var scores = Enumerable.Range(0, NetLimits.MaxPlayersPerRoom).ToDictionary(i => "Scoreplayer" + i, i => (object?)$"00:{i:00}:000");
        scores["Gtime"] = 119;
        master.SetRoomProperties(scores);
        rig.PumpUntil(() => watcher.CurrentRoom!.CustomProperties.TryGetValue("Gtime", out var t) && (int)t! == 119, "the master's next tick");
        Assert.Equal("00:31:000", watcher.CurrentRoom!.CustomProperties["Scoreplayer31"]);
    }

    [Fact]
    public void Stored_calls_are_bounded_per_player_and_go_with_their_owner()
    {
        using var rig = new Rig("memory");
        var host = rig.Host("host", "Room");
        var car = host.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        host.Call(car, "CarCustomizeData", CallTarget.AllBuffered, new byte[300]);
        var attacker = rig.Joiner("attacker", "Room");
        var junk = attacker.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        // 6 KiB calls, each under its own name so none replaces another: 3 MiB if all were stored.
        // Ten a second keeps the attacker inside its byte budget.
        for (int i = 0; i < 512; i++)
        {
            attacker.Call(junk, "M" + i, CallTarget.AllBuffered, new byte[6000]);
            rig.Step(0.1);
        }
        // The host's look, sent again, replaces its first one.
        host.Call(car, "CarCustomizeData", CallTarget.AllBuffered, new byte[301]);
        rig.Settle();
        Assert.Equal((0L, ClientState.InRoom), (rig.Stats.Kicked, attacker.State));

        var late = rig.Raw();
        late.Send(RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Room"); w.String(""); w.String(""); }));
        rig.PumpUntil(() => late.Received.Any(m => m[0] == (byte)RoomMessage.JoinedRoom), "the late joiner is in");
        rig.Settle();
        var replayed = late.Received.Where(m => m[0] == (byte)RoomMessage.CallRelayed).ToList();
        Assert.InRange(replayed.Sum(m => m.Length), 1, NetLimits.MaxBufferedBytesPerPlayer + 400);
        Assert.Single(replayed, m => BitConverter.ToInt32(m, 1) == car.ViewId);

        // The attacker goes: so do its stored calls, and the next joiner gets the host's look alone.
        attacker.LeaveRoom();
        rig.PumpUntil(() => attacker.CurrentRoom is null, "the attacker leaves");
        var next = rig.Client("next");
        var calls = new List<(int view, int size)>();
        next.CallReceived += (v, _, _, a) => calls.Add((v.ViewId, ((byte[])a[0]!).Length));
        next.JoinRoom("Room");
        rig.PumpUntil(() => next.State == ClientState.InRoom, "next joins");
        rig.Settle();
        Assert.Equal(new[] { (car.ViewId, 301) }, calls);
    }

    [Fact]
    public void Password_guesses_are_throttled_per_address_and_per_room_and_the_right_one_still_gets_in()
    {
        using var rig = new Rig("memory");
        var host = rig.Host("host", "Locked", new RoomOptions { Password = "hunter2" });
        var guessers = Enumerable.Range(0, 16).Select(i => rig.Raw(address: "10.0.0." + i)).ToList();
        int answered = 0, wrong = 0, throttled = 0, kicked = 0;
        byte[] Guess(int n) => RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Locked"); w.String("guess" + n); w.String(""); });

        // Eleven seconds of sixteen addresses guessing as fast as their budget lets them, reconnecting when dropped.
        for (int step = 0; step < 1100; step++)
        {
            for (int g = 0; g < guessers.Count; g++)
            {
                if (guessers[g].Closed)
                {
                    kicked++;
                    rig.Forget(guessers[g]);
                    guessers[g] = rig.Raw(address: "10.0.0." + g);
                }
                guessers[g].Send(Guess(step));
            }
            rig.Step(0.01);
            foreach (var r in guessers)
            {
                foreach (var m in r.Received.Where(m => m[0] == (byte)RoomMessage.JoinFailed))
                {
                    answered++;
                    string reason = new WireReader(m.AsSpan(2)).String(256);
                    if (reason == "Wrong password") wrong++; else throttled++;
                }
                r.Received.Clear();
            }
        }

        // Each address: five guesses, then one every five seconds; together no more than the room allows.
        Assert.InRange(wrong, 16, 16 * 5 + 16 * 3);
        Assert.True(kicked >= 16, $"only {kicked} guessers dropped");
        Assert.True(throttled > 0);
        Assert.Equal(ClientState.InRoom, host.State);
        // A player who knows the password is let in at once, from an address that has not guessed.
        var friend = rig.Raw(address: "192.0.2.7");
        friend.Send(RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Locked"); w.String("hunter2"); w.String(""); }));
        rig.PumpUntil(() => friend.Received.Any(m => m[0] == (byte)RoomMessage.JoinedRoom), "the friend joins");
    }
}
