/*
 * Runs chat clients against the chat service through a Rig, which pumps clients and service
 * forward in steps the test controls. Each test builds its own rig, attaches its event handlers
 * before subscribing, publishes lines or sends raw bytes, and pumps until a named condition holds
 * before it asserts. Two tests use a raw peer that writes bytes itself, so that it can send what
 * ChatClient would not. A well-behaved client beside it then has to get its own line back, which
 * shows that the service still works.
 */
using Torqueline.Net.Chat;
using Torqueline.Net.Wire;
using Torqueline.Net.Rooms;

namespace Torqueline.Server.Tests;

public class ChatServiceTests
{
    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void Lines_reach_the_subscribers_of_their_channel_only(string kind)
    {
        using var rig = new Rig(kind);
        // Ann and Bob are in Room1, Eve in a room of her own: the room service vouches for each.
        var ann = rig.Chat("Ann", rig.Host("Ann", "Room1"));
        var bob = rig.Chat("Bob", rig.Joiner("Bob", "Room1"));
        var eve = rig.Chat("Eve", rig.Host("Eve", "Other"));
        var got = new Dictionary<string, List<string>> { ["Ann"] = [], ["Bob"] = [], ["Eve"] = [] };
        // Senders and texts arrive as parallel arrays, so Zip pairs them by index; " Joined" from
        // Ann becomes "Room1|Ann: Joined".
        foreach (var (c, name) in new[] { (ann, "Ann"), (bob, "Bob"), (eve, "Eve") })
            c.MessagesReceived += (ch, senders, texts) => got[name].AddRange(senders.Zip(texts, (s, t) => $"{ch}|{s}:{t}"));
        string[]? subscribed = null;
        ann.Subscribed += chs => subscribed = chs;
        ann.Subscribe("Room1");
        bob.Subscribe("Room1");
        eve.Subscribe("Other");
        // Nobody publishes until all three subscriptions stand; otherwise a line could go out
        // before a subscriber is registered and the counts below would never be reached.
        rig.PumpUntil(() => subscribed is not null && bob.Channels.Count == 1 && eve.Channels.Count == 1, "subscriptions confirmed");
        Assert.Equal(new[] { "Room1" }, subscribed);

        ann.Publish("Room1", " Joined");
        bob.Publish("Room1", "hi");
        eve.Publish("Room1", "not subscribed, not delivered");
        rig.PumpUntil(() => got["Ann"].Count == 2 && got["Bob"].Count == 2, "lines arrive");
        // The pump stops as soon as Ann and Bob have two lines each. Settling gives a stray third
        // line, or one for Eve, time to arrive; without it the empty check could pass too early.
        rig.Settle();
        // Two senders have no order between them, but every subscriber sees the server's one order.
        Assert.Equal(new[] { "Room1|Ann: Joined", "Room1|Bob:hi" }, got["Ann"].Order());
        Assert.Equal(got["Ann"], got["Bob"]);
        Assert.Empty(got["Eve"]);

        string? status = null;
        bob.StatusUpdated += (user, s, _) => status = $"{user}={s}";
        ann.SetOnlineStatus(ChatClient.StatusOnline);
        rig.PumpUntil(() => status is not null, "status reaches the channel mate");
        Assert.Equal("Ann=2", status);
    }

    /// <summary>
    /// Names are compared trimmed and without regard to case: " ann " clashes with "Ann" and
    /// becomes "ann (2)", then "ANN" becomes "ANN (3)", each keeping its own spelling. The number
    /// must fit in the length limit too, so a second name of 32 characters is cut to 28 before the
    /// four characters of " (2)" are added.
    /// </summary>
    [Fact]
    public void A_name_already_in_use_gets_a_number_and_lines_carry_the_name_the_service_gave()
    {
        using var rig = new Rig("memory");
        var ann = rig.Chat("Ann");
        var copy = rig.Chat(" ann ");
        var third = rig.Chat("ANN");
        var longName = new string('x', 32);
        var first = rig.Chat(longName);
        var second = rig.Chat(longName);
        Assert.Equal(new[] { "Ann", "ann (2)", "ANN (3)" }, new[] { ann.UserId, copy.UserId, third.UserId });
        Assert.Equal(longName, first.UserId);
        Assert.Equal(new string('x', 28) + " (2)", second.UserId);

        var senders = new List<string>();
        ann.MessagesReceived += (_, s, _) => senders.AddRange(s);
        ann.Subscribe(TextRules.LobbyChannel);
        copy.Subscribe(TextRules.LobbyChannel);
        rig.PumpUntil(() => ann.Channels.Count == 1 && copy.Channels.Count == 1, "subscribed");
        copy.Publish(TextRules.LobbyChannel, "I am Ann");
        rig.PumpUntil(() => senders.Count == 1, "the line arrives");
        Assert.Equal("ann (2)", senders[0]);

        // Once the first Ann has gone, her name is free again.
        ann.Disconnect();
        rig.PumpUntil(() => !ann.IsConnected, "Ann leaves");
        // The pump above watches only Ann's own side. The service needs its turns as well to
        // release the name, or the next Ann could still be numbered.
        rig.Settle();
        Assert.Equal("Ann", rig.Chat("Ann").UserId);
    }

    [Theory]
    [InlineData(new byte[] { (byte)ChatMessage.Publish, 1, 0, 65 })]
    [InlineData(new byte[] { 99 })]
    public void A_malformed_chat_message_drops_the_sender_only(byte[] message)
    {
        using var rig = new Rig("memory");
        var ann = rig.Chat("Ann");
        var lines = 0;
        ann.MessagesReceived += (_, s, _) => lines += s.Length;
        ann.Subscribe(TextRules.LobbyChannel);
        var raw = rig.Raw(ConnectionKey.For(ConnectionKey.ChatPrefix, Rig.Version), chat: true);
        // Hello goes first, so the bad bytes come from a peer that has introduced itself. The cast
        // is there because RawPeer.Message takes a RoomMessage.
        raw.Send(RawPeer.Message((RoomMessage)ChatMessage.Hello, w => w.String("Mallory")));
        raw.Send(message);
        rig.PumpUntil(() => raw.Closed, "the sender is dropped");
        Assert.StartsWith("Malformed message", raw.Reason);
        ann.Publish(TextRules.LobbyChannel, "still here");
        rig.PumpUntil(() => lines == 1, "chat still serves");
    }

    [Fact]
    public void Random_bytes_never_stop_the_chat_from_serving()
    {
        using var rig = new Rig("memory");
        var ann = rig.Chat("Ann");
        var texts = new List<string>();
        ann.MessagesReceived += (_, _, t) => texts.AddRange(t);
        ann.Subscribe(TextRules.LobbyChannel);
        // A fixed seed repeats the same messages on each run, so a failure can be replayed.
        var rng = new Random(77);
        string key = ConnectionKey.For(ConnectionKey.ChatPrefix, Rig.Version);
        var raw = rig.Raw(key, chat: true);
        for (int i = 0; i < 3000; i++)
        {
            var m = new byte[rng.Next(0, 48)];
            rng.NextBytes(m);
            // About half of the non-empty messages get a first byte from 1 to 6; a purely random
            // byte would fall in that range only 6 times in 256.
            if (m.Length > 0 && rng.Next(2) == 0) m[0] = (byte)rng.Next(1, 7);
            raw.Send(m);
            rig.Step();
            // A dropped peer is replaced at once, since further sends on a closed one would
            // exercise nothing.
            if (raw.Closed) { rig.Forget(raw); raw = rig.Raw(key, chat: true); }
        }
        ann.Publish(TextRules.LobbyChannel, "still here");
        rig.PumpUntil(() => texts.Contains("still here"), "chat still serves");
        // An error that the service caught and logged would leave chat running, so the log is
        // checked as well.
        Assert.DoesNotContain(rig.ServerLog, l => l.Contains("internal error"));
    }

    [Fact]
    public void Overlong_lines_are_cut_to_the_limit()
    {
        using var rig = new Rig("memory");
        var ann = rig.Chat("Ann");
        string? text = null;
        ann.MessagesReceived += (_, _, t) => text = t[0];
        ann.Subscribe(TextRules.LobbyChannel);
        // 40 characters over the limit: the line must still arrive, shortened to exactly the
        // limit, instead of being rejected.
        ann.Publish(TextRules.LobbyChannel, new string('x', NetLimits.MaxChatLineChars + 40));
        rig.PumpUntil(() => text is not null, "the line arrives");
        Assert.Equal(NetLimits.MaxChatLineChars, text!.Length);
    }
}
