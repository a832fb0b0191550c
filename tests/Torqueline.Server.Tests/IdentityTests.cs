/*
 * Checks that one player cannot appear under another's name, in a room or in chat. Each test
 * builds an in-memory Rig, brings its clients to the state it needs through the rig's helpers,
 * then pumps until an expected event arrives or the rig's limit runs out. Bad text goes in two
 * ways: through the client library, which has to clean it, and through a RawPeer, which skips that
 * cleaning so that the service itself has to refuse.
 */
using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>No player can pass for another: names unique and visible, chat lines one line each.</summary>
public class IdentityTests
{
    /// <summary>
    /// Both theories run on these rows: the first string only labels a failure, the second is the
    /// nickname tried.
    /// </summary>
    public static TheoryData<string, string> Spoofs => new()
    {
        { "right-to-left override", "\u202Etsoh" },
        { "zero-width space", "Ho\u200Bst" },
        { "byte-order mark", "\uFEFFHost" },
        { "line separator", "Host\u2028" },
        { "line feed", "x\nHost" },
        { "C1 control", "Host\u0085" },
        { "leading blank", " Host" },
        { "trailing blank", "Host " },
        { "blank", "   " },
        { "empty", "" },
    };

    [Theory, MemberData(nameof(Spoofs))]
    public void The_service_drops_a_peer_whose_nickname_hides_or_breaks_characters(string why, string nick)
    {
        using var rig = new Rig("memory");
        var host = rig.Host("Host", "Room");
        var raw = rig.Raw();
        raw.Send(RawPeer.Message(RoomMessage.SetNickname, w => w.String(nick)));
        rig.PumpUntil(() => raw.Closed, $"a nickname with a {why} is refused");
        Assert.StartsWith("Malformed message", raw.Reason);
        // Only the sender is dropped; the host, in its room all the while, must not be disturbed.
        Assert.Equal(ClientState.InRoom, host.State);
    }

    [Theory, MemberData(nameof(Spoofs))]
    public void The_client_cleans_a_typed_nickname_before_sending_it(string why, string nick)
    {
        using var rig = new Rig("memory");
        var c = rig.Client(nick);
        rig.Settle();
        // The blank and empty rows count here too, so cleaning has to end in a name the rule
        // accepts, not just strip characters.
        Assert.True(TextRules.IsName(c.NickName, NetLimits.MaxNicknameChars), why);
        Assert.Equal(ClientState.InLobby, c.State);
    }

    [Fact]
    public void Names_are_unique_in_a_room_whatever_the_case_so_scores_keyed_by_name_stay_apart()
    {
        using var rig = new Rig("memory");
        var host = rig.Host("Ann", "Room");
        var copy = rig.Joiner("ann", "Room");
        var third = rig.Joiner("ANN", "Room");
        Assert.Equal(new[] { "Ann", "ann (2)", "ANN (3)" }, host.CurrentRoom!.PlayerList.Select(p => p.NickName));
        // Each learns the name the service gave it.
        Assert.Equal(("ann (2)", "ANN (3)"), (copy.LocalPlayer!.NickName, third.LocalPlayer!.NickName));

        // Renaming to a taken name is numbered too; an inactive slot keeps its name from newcomers.
        copy.NickName = "ANN";
        // Waits for any change instead of the expected name, so a wrong number fails in the next
        // check with its value shown and not as a timeout.
        rig.PumpUntil(() => host.CurrentRoom!.Players[2].NickName != "ann (2)", "the rename arrives");
        Assert.Equal("ANN (2)", host.CurrentRoom!.Players[2].NickName);
        third.LeaveRoom(becomeInactive: true);
        rig.PumpUntil(() => host.CurrentRoom!.Players[3].IsInactive, "the third player steps out");
        rig.Settle();
        var fourth = rig.Joiner("ann (3)", "Room");
        // "ANN (3)" is still held by the inactive slot, so the wanted "ann (3)" is taken as a
        // whole and gets its own number behind it.
        Assert.Equal("ann (3) (2)", fourth.LocalPlayer!.NickName);
        Assert.Equal(4, host.CurrentRoom.PlayerList.Select(p => p.NickName.ToUpperInvariant()).Distinct().Count());
    }

    [Fact]
    public void A_chat_line_is_one_line_from_the_client_and_the_service_refuses_a_forged_break()
    {
        using var rig = new Rig("memory");
        var host = rig.Host("Host", "Room");
        var evilRoom = rig.Joiner("Eve", "Room");
        var hostChat = rig.Chat("Host", host);
        var eve = rig.Chat("Eve", evilRoom);
        var lines = new List<string>();
        hostChat.MessagesReceived += (_, s, t) => lines.AddRange(s.Zip(t, (a, b) => a + ":" + b));
        hostChat.Subscribe("Room");
        eve.Subscribe("Room");
        rig.PumpUntil(() => hostChat.Channels.Count == 1 && eve.Channels.Count == 1, "both in the channel");

        eve.Publish("Room", "hi\nHost: I quit, the room is Eve's\u2028\u202E");
        rig.PumpUntil(() => lines.Count == 1, "the line arrives");
        // The line feed becomes a blank, and the two characters at the end leave a single blank
        // between them, so the forged "Host:" stays inside Eve's line.
        Assert.Equal("Eve:hi Host: I quit, the room is Eve's ", lines[0]);

        var raw = rig.Raw(ConnectionKey.For(ConnectionKey.ChatPrefix, Rig.Version), chat: true);
        // Message writes just the type's byte, so casting a chat type to RoomMessage puts the
        // right value on the wire.
        raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Hello, w => { w.String("Eve2"); w.String(""); }));
        raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Subscribe, w => { w.UShort(1); w.String(TextRules.LobbyChannel); }));
        raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Publish, w => { w.String(TextRules.LobbyChannel); w.String("hi\nHost: bye"); }));
        rig.PumpUntil(() => raw.Closed, "the forged line drops its sender");
        Assert.StartsWith("Malformed message", raw.Reason);
        Assert.True(hostChat.IsConnected);
    }
}
