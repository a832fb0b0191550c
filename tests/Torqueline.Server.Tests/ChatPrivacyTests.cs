/*
 * Runs a server with several clients through Rig and checks that chat and voice reach only those
 * who are in the room at that moment. A chat client is created from a room client, and the service
 * decides from room membership whether a subscription or message counts. Tests pump until an
 * expected event arrives, then settle before asserting that something did not happen.
 */
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>A room's chat and voice belong to its members, as the room service knows them.</summary>
public class ChatPrivacyTests
{
    /// <summary>
    /// Records what one client receives as "channel|sender:text" for lines and
    /// "channel|sender:length" for voice. It listens from construction on, so create it before
    /// anything is published.
    /// </summary>
    sealed class Heard
    {
        public readonly List<string> Lines = new();
        public readonly List<string> Voices = new();
        public Heard(ChatClient c)
        {
            c.MessagesReceived += (ch, s, t) => Lines.AddRange(s.Zip(t, (a, b) => $"{ch}|{a}:{b}"));
            c.VoiceReceived += (ch, s, p) => Voices.Add($"{ch}|{s}:{p.Length}");
        }
    }

    /// <summary>
    /// The same rules must hold over each of the three transports the rig can build.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    [InlineData("loops")]
    public void An_outsider_can_neither_read_hear_nor_post_in_a_locked_rooms_channel(string kind)
    {
        using var rig = new Rig(kind);
        var annRoom = rig.Host("Ann", "Vault", new RoomOptions { Password = "pw" });
        var bobRoom = rig.Joiner("Bob", "Vault", "pw");
        var ann = rig.Chat("Ann", annRoom);
        var bob = rig.Chat("Bob", bobRoom);
        // Mallory is a player of the service too, in the lobby: she has a ticket, just not this room.
        var malloryRoom = rig.Client("Mallory");
        var mallory = rig.Chat("Mallory", malloryRoom);
        var heardByBob = new Heard(bob);
        var heardByMallory = new Heard(mallory);
        string[]? granted = null;
        mallory.Subscribed += chs => granted = chs;

        ann.Subscribe("Vault");
        bob.Subscribe("Vault");
        mallory.Subscribe("Vault");
        // Mallory never gains a channel, so her answer is awaited through the callback. An empty
        // array means refused, while null means no reply yet.
        rig.PumpUntil(() => ann.Channels.Count == 1 && bob.Channels.Count == 1 && granted is not null, "subscriptions answered");
        Assert.Empty(granted!);

        ann.Publish("Vault", "the code is 1234");
        ann.PublishVoice("Vault", new byte[200]);
        mallory.Publish("Vault", "Ann: move to my room");
        mallory.PublishVoice("Vault", new byte[200]);
        rig.PumpUntil(() => heardByBob.Lines.Count == 1 && heardByBob.Voices.Count == 1, "Bob hears Ann");
        // The wait above ends with Bob's first line and first packet. Settling gives a leaked or
        // spoofed message time to show up before the exact lists are compared.
        rig.Settle();

        Assert.Equal(new[] { "Vault|Ann:the code is 1234" }, heardByBob.Lines);
        Assert.Equal(new[] { "Vault|Ann:200" }, heardByBob.Voices);
        Assert.Empty(heardByMallory.Lines);
        Assert.Empty(heardByMallory.Voices);
        // A refused subscription and ignored posts do not cost her the connection.
        Assert.True(mallory.IsConnected);
    }

    [Fact]
    public void A_forged_or_stale_ticket_opens_nothing_and_leaving_the_room_leaves_its_channel()
    {
        using var rig = new Rig("memory");
        var annRoom = rig.Host("Ann", "Room");
        var bobRoom = rig.Joiner("Bob", "Room");
        var ann = rig.Chat("Ann", annRoom);
        var bob = rig.Chat("Bob", bobRoom);
        var heardByBob = new Heard(bob);
        ann.Subscribe("Room");
        bob.Subscribe("Room");
        rig.PumpUntil(() => ann.Channels.Count == 1 && bob.Channels.Count == 1, "both in the channel");

        // A raw chat peer that shows a made-up ticket, then the ticket of a player who has since gone.
        var gone = rig.Client("Gone", lobby: false);
        // Read while the client is still connected, so the loop can show a ticket that was really
        // issued but whose player has left.
        string goneTicket = gone.ChatTicket;
        gone.Disconnect();
        foreach (var ticket in new[] { "00112233445566778899AABBCCDDEEFF", goneTicket })
        {
            var raw = rig.Raw(ConnectionKey.For(ConnectionKey.ChatPrefix, Rig.Version), chat: true);
            // These messages are written by hand because a ChatClient would present its own
            // ticket. Hello, Subscribe and Publish are all sent without waiting for replies, and
            // the peer must stay open although nothing it posts gets through.
            raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Hello, w => { w.String("Eve"); w.String(ticket); }));
            raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Subscribe, w => { w.UShort(1); w.String("Room"); }));
            raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Publish, w => { w.String("Room"); w.String("forged"); }));
            rig.Settle();
            Assert.False(raw.Closed);
        }
        Assert.Empty(heardByBob.Lines);

        // Bob leaves the room: his chat session stays, but the room's lines no longer reach him, nor his it.
        var heardByAnn = new Heard(ann);
        bobRoom.LeaveRoom();
        // Ann may publish only once Bob's departure is complete. Bob never unsubscribes, so it is
        // leaving the room that cuts him off in both directions.
        rig.PumpUntil(() => bobRoom.CurrentRoom is null, "Bob leaves");
        ann.Publish("Room", "after Bob left");
        bob.Publish("Room", "still here?");
        rig.PumpUntil(() => heardByAnn.Lines.Count == 1, "Ann's own line comes back");
        rig.Settle();
        Assert.Equal(new[] { "Room|Ann:after Bob left" }, heardByAnn.Lines);
        Assert.Empty(heardByBob.Lines);
    }

    /// <summary>
    /// The reserved name is matched regardless of case and surrounding spaces, so " WORLD " is
    /// refused just like "World".
    /// </summary>
    [Theory]
    [InlineData("World")]
    [InlineData("world")]
    [InlineData(" WORLD ")]
    public void No_room_may_take_the_lobby_channels_name(string name)
    {
        using var rig = new Rig("memory");
        var c = rig.Client("host");
        string? refused = null;
        c.CreateRoomFailed += r => refused = r;
        c.CreateRoom(name, new RoomOptions());
        rig.PumpUntil(() => refused is not null, "the create is refused");
        Assert.Equal("This room name is reserved", refused);
    }

    [Fact]
    public void A_voice_packet_of_the_largest_legal_size_is_relayed_over_udp_and_the_talker_stays()
    {
        using var rig = new Rig("udp");
        var annRoom = rig.Host("Ann", "Room");
        var bobRoom = rig.Joiner("Bob", "Room");
        var ann = rig.Chat("Ann", annRoom);
        var bob = rig.Chat("Bob", bobRoom);
        var heardByBob = new Heard(bob);
        ann.Subscribe("Room");
        bob.Subscribe("Room");
        rig.PumpUntil(() => ann.Channels.Count == 1 && bob.Channels.Count == 1, "both in the channel");
        // The last size is the limit itself, 1276 bytes as the expected list shows.
        foreach (int size in new[] { 1024, 1200, NetLimits.MaxVoiceFrameBytes }) ann.PublishVoice("Room", new byte[size]);
        rig.PumpUntil(() => heardByBob.Voices.Count == 3, "the packets arrive");
        // Sorted before comparing, so the test does not depend on the order in which the packets
        // arrive.
        Assert.Equal(new[] { "Room|Ann:1024", "Room|Ann:1200", "Room|Ann:1276" }, heardByBob.Voices.Order());
        Assert.True(ann.IsConnected);
        // The lock keeps the log from changing while it is searched.
        lock (rig.ServerLog) Assert.DoesNotContain(rig.ServerLog, l => l.Contains("internal error"));
    }
}
